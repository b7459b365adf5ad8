/*
 * Checks which trigger and contact callbacks a physics step sends, to whom and how often. Each
 * test builds a small scene from the PhysicsRig helpers, attaches CallbackLog components to the
 * objects of interest, steps the world and counts log entries by their text. An entry reads as a
 * kind, the other object's name and, after an @, the step number. Logs are attached before the
 * steps they are meant to record.
 */
using System.Numerics;
using Hingeblade.Engine.Physics;
using static Hingeblade.Engine.Tests.Physics.PhysicsRig;

namespace Hingeblade.Engine.Tests.Physics;

public class CallbackTests
{
    [Fact]
    public void Trigger_enter_fires_once_per_entering_collider_and_exit_once_when_it_leaves()
    {
        var world = TestWorlds.Create();
        var zone = Wall(world, new Vector2(0f, 0f), new Vector2(2f, 2f), "Zone");
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        var log = zone.AddComponent<CallbackLog>();
        // A body with two colliders is two entering colliders.
        var ball = Ball(world, new Vector2(-4f, 0f), radius: 0.3f, name: "Ball");
        ball.GameObject.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.2f, 0.2f));
        ball.GravityScale = 0f;
        // The ball must cross the zone completely, from x = -1 to x = 1, within the 150 steps, or
        // there would be no exits to count.
        ball.Velocity = new Vector2(4f, 0f);

        Steps(world, 150);

        Assert.Equal(2, log.Count("enter Ball"));
        Assert.Equal(2, log.Count("exit Ball"));
        // A trigger reports enter and exit only; a begin here would mean the zone had been treated
        // as a solid contact.
        Assert.Equal(0, log.Count("begin"));
        // A log added after the ball has left stays empty: past callbacks are not replayed to a
        // new component.
        var ballLog = ball.GameObject.AddComponent<CallbackLog>();
        Assert.Empty(ballLog.Events);
    }

    [Fact]
    public void Contact_begins_once_stays_every_step_and_ends_with_the_first_point_on_the_surfaces()
    {
        var world = TestWorlds.Create();
        Wall(world, new Vector2(0f, -0.5f), new Vector2(20f, 1f), "Ground");
        // The ball starts with its lowest point half a unit above the ground, so contact begins
        // some steps into the run.
        var ball = Ball(world, new Vector2(0f, 1f), radius: 0.5f);
        var log = ball.GameObject.AddComponent<CallbackLog>();

        Steps(world, 60);
        int begin = log.Count("begin Ground");
        int stays = log.Count("stay Ground");
        // The first entry is the begin, and the number after its @ is the step it happened in.
        int firstStep = int.Parse(log.Events[0].Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal(1, begin);
        // The begin step itself sends no stay: a contact begun at step 20 would stay for steps 21
        // to 60, which is 40 calls.
        Assert.Equal(60 - firstStep, stays);
        var point = log.FirstPoints[0];
        Assert.Equal(0f, point.Point.Y, tolerance: 0.02f);
        Assert.Equal(0f, point.Point.X, tolerance: 0.02f);
        Assert.Equal(Vector2.UnitY, point.Normal);

        // Thrown upwards, the ball leaves the ground, and twenty steps are too few for it to land
        // again, so the begin count stays at one.
        ball.Velocity = new Vector2(0f, 8f);
        Steps(world, 20);
        Assert.Equal(1, log.Count("end Ground"));
        Assert.Equal(1, log.Count("begin Ground"));
    }

    [Fact]
    public void Callbacks_reach_the_body_object_and_see_the_contact_from_their_own_side()
    {
        var world = TestWorlds.Create();
        var ground = Wall(world, new Vector2(0f, -0.5f), new Vector2(20f, 1f), "Ground");
        var groundLog = ground.AddComponent<CallbackLog>();
        // The body's own circle reaches down only to y = 0.4, so it is the child's larger circle
        // that touches the ground at y = 0.
        var ball = Ball(world, new Vector2(0f, 0.5f), radius: 0.1f, name: "Body");
        var foot = world.CreateObject("Foot", ball.Transform);
        foot.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f);
        var bodyLog = ball.GameObject.AddComponent<CallbackLog>();

        Steps(world, 30);

        // The body's object hears a contact made by its child's collider, while the ground is told
        // the name of the collider's object, Foot, and not Body. Each side's normal points towards
        // itself, so the two are opposite.
        Assert.Equal(1, bodyLog.Count("begin Ground"));
        Assert.Equal(1, groundLog.Count("begin Foot"));
        Assert.Equal(Vector2.UnitY, bodyLog.FirstPoints[0].Normal);
        Assert.Equal(-Vector2.UnitY, groundLog.FirstPoints[0].Normal);
    }

    [Fact]
    public void A_callback_may_deactivate_and_destroy_objects_and_the_rest_carry_on()
    {
        var world = TestWorlds.Create();
        var zone = Wall(world, new Vector2(0f, 0f), new Vector2(4f, 4f), "Zone");
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        // Both balls start inside the zone and a full unit apart, more than their radii add up to,
        // so they enter together and don't touch each other.
        var first = Ball(world, new Vector2(0f, 0.5f), radius: 0.3f, name: "First");
        var second = Ball(world, new Vector2(0f, -0.5f), radius: 0.3f, name: "Second");
        first.GravityScale = second.GravityScale = 0f;
        var zoneLog = zone.AddComponent<CallbackLog>();
        var secondLog = second.GameObject.AddComponent<CallbackLog>();
        // This runs from inside the zone's callbacks, while the step's other calls may still be
        // waiting, so the dispatch has to cope with objects vanishing under it.
        zoneLog.OnAny = log =>
        {
            first.GameObject.SetActive(false);
            world.Destroy(second.GameObject);
        };

        Steps(world, 3);

        // Both entered in the same step; deactivating First mid-dispatch stops its calls, Second still hears its own.
        Assert.Equal(2, zoneLog.Count("enter"));
        Assert.Equal(1, secondLog.Count("enter Zone"));
        Assert.True(second.GameObject.IsDestroyed);
        // Removal still closes each pair: the zone hears one exit per ball although neither moved
        // out of it.
        Assert.Equal(1, zoneLog.Count("exit First"));
        Assert.Equal(1, zoneLog.Count("exit Second"));
    }

    [Fact]
    public void A_crowd_on_one_floor_keeps_each_contact_once_and_the_ones_that_leave_end_while_the_rest_stay()
    {
        var world = TestWorlds.Create();
        var floor = Wall(world, new Vector2(0f, -0.5f), new Vector2(80f, 1f), "Floor");
        var floorLog = floor.AddComponent<CallbackLog>();
        var balls = new List<Rigidbody2D>();
        // Spaced 1.5 apart with radius 0.5, the balls don't touch, and they start resting on the
        // floor's top at y = 0. The floor's log therefore holds one pair for each ball.
        for (int i = 0; i < 40; i++) balls.Add(Ball(world, new Vector2(-30f + i * 1.5f, 0.5f), radius: 0.5f, name: $"Ball {i}"));
        Steps(world, 30);

        // Every other ball jumps off: their pairs end in the same step, among pairs that go on.
        for (int i = 0; i < balls.Count; i += 2) balls[i].Velocity = new Vector2(0f, 12f);
        // Dropping the landing entries leaves only the ten steps after the jump, so any begin
        // found below would be a contact wrongly started anew.
        floorLog.Events.Clear();
        Steps(world, 10);

        for (int i = 0; i < balls.Count; i++)
        {
            // The closing @ ends the name, so that Ball 1 does not also count Ball 10 to Ball 19.
            int stayed = floorLog.Count($"stay Ball {i} @");
            if (i % 2 == 0)
            {
                Assert.Equal(1, floorLog.Count($"end Ball {i} @"));
                Assert.True(stayed < 10, $"ball {i} left but stayed {stayed} steps");
            }
            else
            {
                Assert.Equal(0, floorLog.Count($"end Ball {i} @"));
                Assert.Equal(10, stayed);
            }
            Assert.Equal(0, floorLog.Count($"begin Ball {i} @"));
        }
    }
}
