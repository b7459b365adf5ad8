using System.Numerics;
using Hingeblade.Engine.Physics;
using static Hingeblade.Engine.Tests.Physics.PhysicsRig;

namespace Hingeblade.Engine.Tests.Physics;

// A step only visits the awake bodies and skips its sync passes while nothing moved: these check that a body at
// rest is still woken by the solver, and moved by its transform.
public sealed class SleepingBodyTests
{
    private static Rigidbody2D Box(GameWorld world, Vector2 position)
    {
        var go = world.CreateObject("Box");
        go.Transform.Position = new Vector3(position, 0f);
        go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.8f, 0.8f));
        return go.AddComponent<Rigidbody2D>();
    }

    private static void StepUntilAsleep(GameWorld world, Rigidbody2D body)
    {
        for (int i = 0; i < 600 && body.IsAwake; i++) world.RunFrame();
        Assert.False(body.IsAwake);
    }

    [Fact]
    public void A_resting_body_struck_by_a_falling_one_wakes_and_is_moved()
    {
        var world = TestWorlds.Create();
        Wall(world, new Vector2(0f, -1f), new Vector2(20f, 2f));
        var resting = Box(world, new Vector2(0f, 0.4f));
        StepUntilAsleep(world, resting);

        // Dropped off-centre onto the sleeper: the solver wakes it inside a step and it is shoved aside.
        var falling = Box(world, new Vector2(0.5f, 3f));
        falling.Velocity = new Vector2(0f, -10f);
        Steps(world, 40);

        Assert.NotEqual(0f, resting.Transform.Position.X);
        Assert.Equal(resting.Position.X, resting.Transform.Position.X);
    }

    [Fact]
    public void A_sleeping_body_follows_its_transform_after_quiet_steps()
    {
        var world = TestWorlds.Create();
        Wall(world, new Vector2(0f, -1f), new Vector2(20f, 2f));
        var box = Box(world, new Vector2(0f, 0.4f));
        StepUntilAsleep(world, box);
        Steps(world, 5);

        box.Transform.Position = new Vector3(4f, 0.4f, 0f);
        world.RunFrame();
        Assert.Equal(4f, box.Position.X, 3);

        // Moved again while awake from the teleport, then left alone: it rests where it was put.
        box.Transform.Position = new Vector3(-3f, 0.4f, 0f);
        StepUntilAsleep(world, box);
        Steps(world, 5);
        Assert.Equal(-3f, box.Position.X, 3);
        Assert.Equal(box.Position.X, box.Transform.Position.X);
    }
}
