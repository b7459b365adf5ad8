/*
 * Runs dynamic and kinematic bodies in a live world and checks what the physics step does to their
 * velocity, transform, mass and colliders. Each test creates its own world, places balls and walls
 * with the shared rig, changes properties, advances with Steps and reads the result back, so the
 * tests share no state. Expected values are worked out by hand from a step of 1/60 s, which makes
 * 60 steps one second, and from a ball mass of 1 where none is given. The allocation tests run
 * their scene before measuring it, so first-time costs stay out of the count.
 */
using System.Numerics;
using Hingeblade.Engine.Physics;
using static Hingeblade.Engine.Tests.Physics.PhysicsRig;

namespace Hingeblade.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(2.5f)]
    public void Gravity_scale_multiplies_the_fall_exactly_including_zero_and_negative(float scale)
    {
        var world = TestWorlds.Create();
        var ball = Ball(world, new Vector2(0f, 100f));
        ball.GravityScale = scale;

        Steps(world, 60);

        // Sixty steps make one second, hence the factor 1: at scale 2.5 the final speed is 2.5
        // times gravity, at -1 the ball rises as fast as it would have fallen.
        float expected = world.Physics.Gravity.Y * scale * 1f;
        Assert.Equal(expected, ball.Velocity.Y, 3);
        Assert.Equal(0f, ball.Velocity.X);
        // Compared without tolerance: at zero scale even a tiny drift from the starting height
        // counts as a failure.
        if (scale == 0f) Assert.Equal(100f, ball.Transform.Position.Y);
    }

    [Fact]
    public void A_set_mass_survives_adding_and_resizing_colliders()
    {
        var world = TestWorlds.Create();
        var ball = Ball(world, Vector2.Zero, radius: 0.5f, mass: 2f);
        var circle = ball.GetComponent<CircleCollider2D>()!;

        // Both shape changes alter the body's area, so a mass worked out from area would no longer
        // be 2 afterwards.
        circle.Radius = 3f;
        ball.GameObject.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(4f, 4f));

        Assert.Equal(2f, ball.Mass);
        // 120 N on 2 kg for 1/60 s gives 1 unit per second. This proves the solver itself uses the
        // set mass, which reading the property back would not show.
        ball.AddForce(new Vector2(2f, 0f) * 60f);
        ball.GravityScale = 0f;
        Steps(world, 1);
        Assert.Equal(1f, ball.Velocity.X, 4);
    }

    [Fact]
    public void A_set_centre_of_mass_survives_shape_changes_and_a_trip_through_kinematic()
    {
        var world = TestWorlds.Create();
        var ball = Ball(world, Vector2.Zero);
        // Off the circle's own centre on purpose: a centre recomputed from the shape would come
        // out at zero and be noticed.
        ball.CenterOfMass = new Vector2(0f, 1.25f);

        ball.GetComponent<CircleCollider2D>()!.Radius = 0.8f;
        ball.BodyType = RigidbodyType2D.Kinematic;
        ball.BodyType = RigidbodyType2D.Dynamic;

        Assert.Equal(new Vector2(0f, 1.25f), ball.CenterOfMass);
        Assert.Equal(1f, ball.Mass);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_falls_again_once_dynamic()
    {
        var world = TestWorlds.Create();
        var ball = Ball(world, new Vector2(0f, 10f));
        ball.BodyType = RigidbodyType2D.Kinematic;
        ball.Velocity = Vector2.Zero;

        // Half a second as a kinematic body must leave the height exactly as it was.
        Steps(world, 30);
        Assert.Equal(10f, ball.Transform.Position.Y);

        ball.BodyType = RigidbodyType2D.Dynamic;
        // Half a second of free fall covers roughly an eighth of the gravity figure, so the
        // one-unit margin relies on gravity of about 8 or more.
        Steps(world, 30);
        Assert.True(ball.Transform.Position.Y < 9f);
    }

    [Fact]
    public void Force_acts_over_one_step_and_impulse_at_once()
    {
        var world = TestWorlds.Create();
        var pushed = Ball(world, new Vector2(0f, 0f));
        // Set five units away, and both end up at the same speed in the same direction, so no
        // contact disturbs either velocity.
        var kicked = Ball(world, new Vector2(5f, 0f));
        pushed.GravityScale = kicked.GravityScale = 0f;

        pushed.AddForce(new Vector2(60f, 0f));
        kicked.AddForce(new Vector2(1f, 0f), ForceMode2D.Impulse);
        // Read before any step has run: 1 N·s on 1 kg has to show as 1 unit per second straight
        // away.
        Assert.Equal(1f, kicked.Velocity.X, 5);
        Steps(world, 2);

        // 60 N on 1 kg for 1/60 s, once: the force does not linger into the second step.
        Assert.Equal(1f, pushed.Velocity.X, 4);
        Assert.Equal(1f, kicked.Velocity.X, 4);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_the_solver_writes_back()
    {
        var world = TestWorlds.Create();
        var ball = Ball(world, new Vector2(0f, 0f));
        ball.GravityScale = 0f;
        ball.Velocity = new Vector2(6f, 0f);
        Steps(world, 10);
        // 6 units per second for 10/60 s is 1 unit, written back from the body to the transform.
        Assert.Equal(1f, ball.Transform.Position.X, 3);

        // Position and rotation are set between steps, and the velocity is left alone. The next
        // ten steps therefore add another unit in x, from -20 to -19, and the turn does not change
        // the direction of travel.
        ball.Transform.Position = new Vector3(-20f, 3f, 0f);
        ball.Transform.Rotation = MathEx.RotationZ(90f);
        Steps(world, 10);

        Assert.Equal(-19f, ball.Transform.Position.X, 3);
        Assert.Equal(3f, ball.Transform.Position.Y, 3);
        Assert.Equal(90f, ball.Rotation, 2);
    }

    [Fact]
    public void Deactivating_takes_body_and_colliders_out_and_destroying_removes_them()
    {
        var world = TestWorlds.Create();
        // One unit high and centred at -0.5, so its top lies at y = 0, five units below the ball's
        // centre.
        var ground = Wall(world, new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var ball = Ball(world, new Vector2(0f, 5f));

        ball.GameObject.SetActive(false);
        Steps(world, 60);
        Assert.Equal(5f, ball.Transform.Position.Y);

        // The ground goes before the ball returns, so two seconds of falling can carry the ball
        // past y = -5 only if the wall's collider has really left the simulation.
        ground.SetActive(false);
        ball.GameObject.SetActive(true);
        Steps(world, 120);
        Assert.True(ball.Transform.Position.Y < -5f, "with the ground deactivated the ball falls through");

        world.Destroy(ball.GameObject);
        Steps(world, 1);
        // The ground object still exists but is switched off, and the count is expected to be zero
        // all the same.
        Assert.Equal(0, world.Physics.BodyCount);
        // The destroyed ball's transform is still read here, to look for a leftover collider at
        // the last place it had.
        Assert.Null(world.Physics.OverlapPoint(ball.Transform.Position.XY()));
    }

    [Fact]
    public void Child_colliders_move_with_the_body_and_follow_its_scale()
    {
        var world = TestWorlds.Create();
        var ball = Ball(world, new Vector2(0f, 0f));
        ball.GravityScale = 0f;
        var blade = world.CreateObject("Blade", ball.Transform);
        blade.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        blade.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.2f, 1f));

        // Turning by -90° carries the child's offset (0, 2) to (2, 0), so the collider's bounds
        // must be centred there although only the parent was touched.
        ball.Transform.Rotation = MathEx.RotationZ(-90f);
        Steps(world, 1);
        var bounds = blade.GetComponent<BoxCollider2D>()!.Bounds;
        Assert.Equal(2f, bounds.Center.X, 3);
        Assert.Equal(0f, bounds.Center.Y, 3);

        // The blade's local y axis now lies along world x, so scaling y by 3 makes the bounds 1 ×
        // 3 = 3 wide, not high.
        blade.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        Steps(world, 1);
        Assert.Equal(3f, blade.GetComponent<BoxCollider2D>()!.Bounds.Size.X, 3);
        // The child's box must not add to the mass of the body it hangs on.
        Assert.Equal(1f, ball.Mass);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Only_a_continuous_body_is_swept_against_the_level(bool continuous, bool passesThrough)
    {
        var world = TestWorlds.Create();
        // Covers x from 4.95 to 5.05, so a final x above 5 means the ball got through.
        Wall(world, new Vector2(5f, 0f), new Vector2(0.1f, 4f));
        var ball = Ball(world, Vector2.Zero, radius: 0.05f);
        ball.GravityScale = 0f;
        ball.Continuous = continuous;
        // Far more than the wall's thickness in one sub-step.
        ball.Velocity = new Vector2(200f, 0f);

        Steps(world, 10);

        Assert.Equal(passesThrough, ball.Transform.Position.X > 5f);
    }

    [Fact]
    public void A_slow_body_resting_on_the_level_allocates_nothing_per_step()
    {
        var world = TestWorlds.Create();
        Wall(world, new Vector2(0f, -1f), new Vector2(20f, 2f));
        // Centre at 0.3 with radius 0.3 puts the ball exactly on the ground's top at y = 0, so it
        // starts out resting.
        var box = Ball(world, new Vector2(0f, 0.3f), radius: 0.3f);
        box.Continuous = false;
        // Pushed along, so it stays awake on the ground.
        box.Velocity = new Vector2(0.5f, 0f);

        Steps(world, 30);
        // Only x is renewed; y stays as the solver left it, so that resetting the speed does not
        // disturb the contact with the ground.
        long allocated = Allocations.Steady(() => { box.Velocity = new Vector2(0.5f, box.Velocity.Y); Steps(world, 60); });

        // Guards the measurement: a step does little for a sleeping body, so zero allocations
        // would mean nothing if it had dozed off.
        Assert.True(box.IsAwake);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_swept_body_striking_and_sliding_on_the_level_allocates_nothing_per_step()
    {
        var world = TestWorlds.Create();
        Wall(world, new Vector2(0f, -1f), new Vector2(20f, 2f));
        // The near face is at x = 5.95. At 120 units per second the ball covers 2 units a step and
        // its edge meets the wall in about the third of the 20 steps.
        Wall(world, new Vector2(6f, 1f), new Vector2(0.1f, 2f));
        var ball = Ball(world, new Vector2(0f, 0.3f), radius: 0.3f);
        ball.Continuous = true;

        // Thrown at the thin wall again and again: the sweep finds an impact and solves it every time.
        void Throw() { ball.Transform.Position = new Vector3(0f, 0.3f, 0f); ball.Velocity = new Vector2(120f, 0f); Steps(world, 20); }
        // One throw outside the measurement, so whatever the first impact has to set up is not
        // counted.
        Throw();
        long allocated = Allocations.Steady(() => { for (int i = 0; i < 5; i++) Throw(); });

        // Shows that the wall did stop the ball, so the measured throws really included impacts.
        Assert.True(ball.Transform.Position.X < 6f);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_pooled_body_switched_off_and_on_collides_as_before_and_allocates_nothing()
    {
        var world = TestWorlds.Create();
        Wall(world, new Vector2(0f, -1f), new Vector2(20f, 2f));
        var ball = Ball(world, new Vector2(0f, 3f), radius: 0.25f);
        var go = ball.GameObject;

        // Back in the pool and out again at the top, over and over: it still lands on the ground each time.
        void Cycle()
        {
            // The order matters: the body is moved while it is out of the simulation, switched on
            // at the new place, and only then stopped, so no speed from the last fall carries
            // over.
            go.SetActive(false);
            go.Transform.Position = new Vector3(0f, 3f, 0f);
            go.SetActive(true);
            ball.Velocity = Vector2.Zero;
            Steps(world, 60);
        }
        Cycle();
        long allocated = Allocations.Steady(Cycle);

        Assert.Equal(0, allocated);
        // Resting height equals the radius, 0.25. Below 0.2 the ball would have sunk into the
        // ground, above 0.3 it would not have landed.
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void A_ball_shrinking_frame_by_frame_rests_on_its_new_radius_and_allocates_nothing()
    {
        var world = TestWorlds.Create();
        Wall(world, new Vector2(0f, -1f), new Vector2(20f, 2f));
        var ball = Ball(world, new Vector2(0f, 0.5f), radius: 0.5f);
        Steps(world, 30);

        // As a pick-up's scale tween does: a new scale every frame, each one rebuilding the circle.
        float scale = 1f;
        void Shrink() { for (int i = 0; i < 10; i++) { scale -= 0.01f; ball.Transform.LocalScale = new Vector3(scale); Steps(world, 1); } }
        // Ten frames from scale 1 to 0.9 as a warm-up. Each further run takes off another 0.1, so
        // the scale stays above zero for at most nine runs in all, this one included.
        Shrink();
        long allocated = Allocations.Steady(Shrink);
        Steps(world, 60);

        Assert.Equal(0, allocated);
        // A rebuild has to replace the old fixture; if they piled up, the ball would go on resting
        // on its largest circle.
        Assert.Single(ball.GameObject.GetComponent<CircleCollider2D>()!._fixtures);
        // The captured scale holds its last value here: at 0.8, for example, the centre should
        // rest at 0.4.
        Assert.Equal(0.5f * scale, ball.Transform.Position.Y, tolerance: 0.02f);
    }

    [Fact]
    public void A_shape_changed_while_switched_off_is_the_new_shape_when_back_on()
    {
        var world = TestWorlds.Create();
        var ball = Ball(world, Vector2.Zero, radius: 0.25f);
        ball.GravityScale = 0f;
        var circle = ball.GameObject.GetComponent<CircleCollider2D>()!;
        // One step with the old radius first, so there is an old shape that could wrongly come
        // back.
        Steps(world, 1);

        ball.GameObject.SetActive(false);
        circle.Radius = 1f;
        ball.GameObject.SetActive(true);
        Steps(world, 1);

        // Twice the new radius of 1; the old shape would measure 0.5.
        Assert.Equal(2f, circle.Bounds.Size.X, 3);
    }
}
