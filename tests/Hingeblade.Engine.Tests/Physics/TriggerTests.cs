/*
 * Checks that trigger colliders report bodies going in and out without pushing them or adding
 * mass. Scenes are built with the Wall and Ball helpers, advanced with Steps, and read back
 * through a CallbackLog whose entries are counted by text such as "enter Ball". Where a mover must
 * pass untouched, the same scene runs with and without the trigger and the end states are compared
 * exactly, so both runs have to be set up alike. Other tests cover a crate at rest, mass, a
 * trigger turned solid, and allocations while a body stays inside.
 */
using System.Numerics;
using Hingeblade.Engine.Physics;
using static Hingeblade.Engine.Tests.Physics.PhysicsRig;

namespace Hingeblade.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The first three pairings vary which side is the trigger. The last two use the same solid
    /// mover and trigger box as the first, so the silence expected of them can come only from the
    /// layer filter or the ignored pair.
    /// </summary>
    public enum Pairing
    {
        MoverThroughStaticTrigger,
        TriggerMoverThroughStaticWall,
        TriggerMoverThroughStaticTrigger,
        KinematicTriggerThroughStaticWall,
        LayersThatDoNotMeet,
        IgnoredPair,
    }

    /// <summary>
    /// A mover crosses a box standing at the origin. Which pairs hear of each other, and the mover comes out on the far
    /// side exactly where it would be had the box not been there.
    /// </summary>
    [Theory]
    [InlineData(Pairing.MoverThroughStaticTrigger, 1)]
    [InlineData(Pairing.TriggerMoverThroughStaticWall, 1)]
    [InlineData(Pairing.TriggerMoverThroughStaticTrigger, 1)]
    [InlineData(Pairing.KinematicTriggerThroughStaticWall, 0)]
    [InlineData(Pairing.LayersThatDoNotMeet, 0)]
    [InlineData(Pairing.IgnoredPair, 0)]
    public void Triggers_pair_as_the_layers_allow_and_never_touch_the_mover(Pairing pairing, int expected)
    {
        // The run without the box gives the reference path. It has no log, since the log sits on
        // the box.
        var (mover, _) = Cross(pairing, withBox: false);
        var (moverWithBox, log) = Cross(pairing, withBox: true);

        Assert.Equal(expected, log!.Count("enter Mover"));
        Assert.Equal(expected, log.Count("exit Mover"));
        Assert.Equal(0, log.Count("begin"));
        // Compared without a tolerance: the same steps from the same start must give the same
        // floats, so even a tiny correction from the solver would show.
        Assert.Equal(mover.Position, moverWithBox.Position);
        Assert.Equal(mover.Velocity, moverWithBox.Velocity);
        // Guards against a mover that stopped early in both runs. It is clear of the box from x =
        // 0.8 (half width 0.5 plus radius 0.3), so 2 is well past it.
        Assert.True(moverWithBox.Position.X > 2f);
    }

    /// <summary>
    /// Builds a fresh world for one pairing, sends the mover through the origin and returns it with
    /// the box's log, or null when there is no box.
    /// </summary>
    private static (Rigidbody2D Mover, CallbackLog? BoxLog) Cross(Pairing pairing, bool withBox)
    {
        var world = TestWorlds.Create();
        CallbackLog? log = null;
        Collider2D? box = null;
        if (withBox)
        {
            var go = Wall(world, Vector2.Zero, new Vector2(1f, 2f), "Box");
            box = go.GetComponent<BoxCollider2D>()!;
            // In the two wall pairings the box stays solid and the mover's own collider is the
            // trigger.
            box.IsTrigger = pairing is not (Pairing.TriggerMoverThroughStaticWall or Pairing.KinematicTriggerThroughStaticWall);
            log = go.AddComponent<CallbackLog>();
        }
        var mover = Ball(world, new Vector2(-3f, 0f), radius: 0.3f, name: "Mover");
        var collider = mover.GameObject.GetComponent<CircleCollider2D>()!;
        collider.IsTrigger = pairing is not (Pairing.MoverThroughStaticTrigger or Pairing.LayersThatDoNotMeet or Pairing.IgnoredPair);
        // A kinematic trigger overlaps the static wall just as the dynamic one does, yet the pair
        // is expected to stay silent.
        if (pairing == Pairing.KinematicTriggerThroughStaticWall) mover.BodyType = RigidbodyType2D.Kinematic;
        if (pairing == Pairing.LayersThatDoNotMeet) world.Physics.SetLayerCollision(Layers.Player, Layers.Default, false);
        // Ignoring needs both colliders, so the run without a box skips it.
        if (pairing == Pairing.IgnoredPair && box is not null) world.Physics.IgnoreCollision(collider, box);
        mover.GravityScale = 0f;
        // At 5 units a second the mover touches the box from x = -0.8 to 0.8, that is from 0.44 s
        // to 0.76 s, while y climbs from 0.22 to 0.38. That is well inside the box's half height
        // of 1, so it leaves through the far side and not over the top.
        mover.Velocity = new Vector2(5f, 0.5f);
        mover.AngularVelocity = 90f;

        Steps(world, 80);
        return (mover, log);
    }

    /// <summary>
    /// Up to 60 units a second the bullet overlaps the sheet at the end of some sub-step. At 300 it jumps the sheet
    /// between sub-steps and is caught by the solver's sweep, which must then let it carry on untouched.
    /// </summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    [InlineData(300f)]
    public void A_fast_bullet_passes_a_thin_trigger_unchanged_and_is_reported_in_and_out(float speed)
    {
        (Rigidbody2D Ball, CallbackLog Log) Shoot(bool withTrigger)
        {
            var world = TestWorlds.Create();
            // The bullet touches the sheet only while its centre is within 0.125 of x = 0 (half
            // the sheet's 0.05 plus the radius 0.1). A sub-step longer than that 0.25 unit window
            // can jump it.
            var sheet = Wall(world, Vector2.Zero, new Vector2(0.05f, 3f), "Sheet");
            sheet.GetComponent<BoxCollider2D>()!.IsTrigger = true;
            // The sheet is built and then switched off, so both runs create the same objects in
            // the same order.
            if (!withTrigger) sheet.SetActive(false);
            var ball = Ball(world, new Vector2(-4.2f, 0f), radius: 0.1f, name: "Bullet");
            ball.GravityScale = 0f;
            // Asks for the sweep that the 300 case depends on.
            ball.Continuous = true;
            ball.Velocity = new Vector2(speed, 0f);
            var log = ball.GameObject.AddComponent<CallbackLog>();
            // Must be long enough for the slowest bullet to leave again: 4.325 units at 20 a
            // second is about 0.22 s.
            Steps(world, 20);
            return (ball, log);
        }

        var (free, _) = Shoot(withTrigger: false);
        var (shot, log) = Shoot(withTrigger: true);

        // Exactly one of each: the sweep and the overlap test must not both report the same
        // crossing.
        Assert.Equal(1, log.Count("enter Sheet"));
        Assert.Equal(1, log.Count("exit Sheet"));
        Assert.Equal(free.Position, shot.Position);
        Assert.Equal(free.Velocity, shot.Velocity);
    }

    [Fact]
    public void A_trigger_sweeping_through_a_crate_at_rest_leaves_it_where_it_lies()
    {
        var world = TestWorlds.Create();
        // The ground's top is at y = 0, so the crate, 1 unit high and centred at 0.5, starts
        // already lying on it.
        Wall(world, new Vector2(0f, -0.5f), new Vector2(20f, 1f), "Ground");
        var crate = world.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        crate.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(1f, 1f));
        var body = crate.AddComponent<Rigidbody2D>();
        Steps(world, 120);
        // Taken after settling, because the solver may rest the crate slightly off the 0.5 it was
        // placed at.
        var restingAt = body.Position;
        float restingAngle = body.Rotation;

        // The sweeper comes in after the resting pose is recorded. Its lowest point is y = 0.2, so
        // it clears the ground and meets just the crate.
        var sweeper = Ball(world, new Vector2(-3f, 0.5f), radius: 0.3f, name: "Sweeper");
        sweeper.GameObject.GetComponent<CircleCollider2D>()!.IsTrigger = true;
        sweeper.GravityScale = 0f;
        sweeper.Velocity = new Vector2(3f, 0f);
        var log = crate.AddComponent<CallbackLog>();
        Steps(world, 200);

        Assert.Equal(1, log.Count("enter Sweeper"));
        Assert.Equal(1, log.Count("exit Sweeper"));
        // The solver wakes both bodies of a pair that starts or stops touching; woken, the crate settles again at once.
        Assert.Equal(restingAt.X, body.Position.X, tolerance: 1e-5f);
        Assert.Equal(restingAt.Y, body.Position.Y, tolerance: 1e-5f);
        Assert.Equal(restingAngle, body.Rotation, tolerance: 1e-3f);
        // The sweeper must not be slowed either; with gravity off, its velocity stays exactly as
        // set.
        Assert.Equal(new Vector2(3f, 0f), sweeper.Velocity);
    }

    [Fact]
    public void A_trigger_adds_no_mass_and_a_collider_turned_trigger_stops_adding_its_own()
    {
        var world = TestWorlds.Create();
        world.Physics.Gravity = Vector2.Zero;
        // Makes a body of mass 2 with the reference's circle plus an offset box, either trigger or
        // solid. The heights used (-20, 20 and 40) keep the bodies from meeting.
        Rigidbody2D Body(float y, bool trigger)
        {
            var go = world.CreateObject("Body");
            go.Transform.Position = new Vector3(0f, y, 0f);
            go.AddComponent<CircleCollider2D>(c => c.Radius = 0.3f);
            // Far off to one side and large: as solid it would move the centre and the inertia a long way.
            go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(2f, 2f); c.Offset = new Vector2(3f, 0f); c.IsTrigger = trigger; });
            return go.AddComponent<Rigidbody2D>(rb => rb.Mass = 2f);
        }
        var plain = world.CreateObject("Plain");
        plain.Transform.Position = new Vector3(0f, -20f, 0f);
        plain.AddComponent<CircleCollider2D>(c => c.Radius = 0.3f);
        var reference = plain.AddComponent<Rigidbody2D>(rb => rb.Mass = 2f);
        var withTrigger = Body(20f, trigger: true);
        var turned = Body(40f, trigger: false);
        // Shows that the box does count while solid. Without this, the later zero would prove
        // nothing about the switch.
        Assert.NotEqual(Vector2.Zero, turned.CenterOfMass);

        // The body already exists here, so its mass data has to be worked out again without the
        // box.
        turned.GameObject.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        foreach (var rb in new[] { reference, withTrigger, turned })
        {
            rb.AddTorque(3f);
            // With the centre of mass at the body's position, 4 up at 1 to the right is a torque
            // of 4, 7 with the one above. A shifted centre or a larger inertia would give a
            // different spin.
            rb.AddForceAtPosition(new Vector2(0f, 4f), rb.Position + new Vector2(1f, 0f));
        }
        Steps(world, 10);

        foreach (var rb in new[] { withTrigger, turned })
        {
            Assert.Equal(Vector2.Zero, rb.CenterOfMass);
            Assert.Equal(reference.AngularVelocity, rb.AngularVelocity, tolerance: 1e-4f);
            Assert.Equal(reference.Velocity, rb.Velocity);
        }
    }

    [Fact]
    public void A_collider_turned_solid_while_inside_leaves_the_trigger_and_pushes()
    {
        var world = TestWorlds.Create();
        var zone = Wall(world, new Vector2(0f, 0f), new Vector2(4f, 1f), "Zone");
        var box = zone.GetComponent<BoxCollider2D>()!;
        box.IsTrigger = true;
        var log = zone.AddComponent<CallbackLog>();
        var ball = Ball(world, new Vector2(0f, 1f), radius: 0.3f, name: "Ball");

        Steps(world, 30);
        Assert.Equal(1, log.Count("enter Ball"));
        // The zone's top is at 0.5, so the ball's centre is inside: it fell in and was not held at
        // the surface.
        Assert.True(ball.Position.Y < 0.5f);

        // Lifted clear, the zone made solid, then the ball dropped on it: it must land, not stay inside.
        ball.Transform.Position = new Vector3(0f, 1.5f, 0f);
        ball.Velocity = Vector2.Zero;
        // No step runs between the lift and this switch, so the trigger pair is still open when
        // the zone turns solid. The next steps must close it with one exit before the landing
        // begins a contact.
        box.IsTrigger = false;
        Steps(world, 60);

        Assert.Equal(1, log.Count("exit Ball"));
        Assert.Equal(1, log.Count("begin Ball"));
        // Landed on top: the zone's half height 0.5 plus the radius 0.3.
        Assert.Equal(0.8f, ball.Position.Y, tolerance: 0.03f);
    }

    /// <summary>
    /// Says which side is the trigger: the zone, the ball's colliders, or both.
    /// </summary>
    public enum Rest { BodyInStaticTrigger, TriggerBodyOverStaticWall, TriggerBodyInStaticTrigger }

    /// <summary>Awake and overlapping every step: drifting slowly, never long enough still to fall asleep.</summary>
    [Theory]
    [InlineData(Rest.BodyInStaticTrigger)]
    [InlineData(Rest.TriggerBodyOverStaticWall)]
    [InlineData(Rest.TriggerBodyInStaticTrigger)]
    public void A_body_staying_inside_a_trigger_allocates_nothing_per_step(Rest rest)
    {
        var world = TestWorlds.Create();
        var zone = Wall(world, Vector2.Zero, new Vector2(30f, 4f), "Zone");
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = rest != Rest.TriggerBodyOverStaticWall;
        var log = zone.AddComponent<CallbackLog>();
        var ball = Ball(world, new Vector2(-10f, 0f), radius: 0.3f, name: "Ball");
        // A second collider on the same body, so two pairs stay open at once. Both share the same
        // trigger setting.
        ball.GameObject.AddComponent<BoxCollider2D>(b => { b.Size = new Vector2(0.4f, 0.4f); b.IsTrigger = rest != Rest.BodyInStaticTrigger; });
        ball.GameObject.GetComponent<CircleCollider2D>()!.IsTrigger = rest != Rest.BodyInStaticTrigger;
        ball.GravityScale = 0f;
        ball.Continuous = true;
        // The zone reaches from x = -15 to 15, so from -10 at half a unit a second the ball needs
        // about 50 s to reach the far edge.
        ball.Velocity = new Vector2(0.5f, 0f);

        // Gets the enter callbacks and the first steps out of the way before allocations are
        // measured.
        Steps(world, 30);
        long allocated = Allocations.Steady(() => Steps(world, 60));

        // A sleeping ball would make the zero below meaningless.
        Assert.True(ball.IsAwake);
        // One enter for each of the ball's two colliders.
        Assert.Equal(2, log.Count("enter Ball"));
        Assert.Equal(0, log.Count("exit"));
        Assert.Equal(0, allocated);
    }
}
