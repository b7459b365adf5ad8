/*
 * Covers one-way platforms: a body passes from below or from the side, lands on top, and drops
 * through while the collision is ignored. Each test builds its own world, runs a fixed number of
 * steps and judges the result by where the ball is. A resting ball's expected height is platform
 * centre + half thickness + radius, as in 2 + 0.15 + 0.4 = 2.55.
 */
using System.Numerics;
using Hingeblade.Engine.Physics;
using static Hingeblade.Engine.Tests.Physics.PhysicsRig;

namespace Hingeblade.Engine.Tests.Physics;

public class OneWayPlatformTests
{
    [Fact]
    public void A_body_jumping_up_through_passes_then_lands_on_top()
    {
        var world = TestWorlds.Create();
        Wall(world, new Vector2(0f, -0.5f), new Vector2(20f, 1f), "Ground");
        OneWayPlatform(world, new Vector2(0f, 2f), new Vector2(6f, 0.3f));
        var ball = Ball(world, new Vector2(0f, 0.5f), radius: 0.4f);
        // Lets the ball settle on the ground, so the jump starts from rest.
        Steps(world, 10);

        ball.Velocity = new Vector2(0f, 9f);
        float highest = 0f;
        for (int i = 0; i < 150; i++)
        {
            Steps(world, 1);
            // The peak has to be recorded on the way, because the ball has come back down to 2.55
            // by the time it is checked.
            highest = MathF.Max(highest, ball.Transform.Position.Y);
        }

        Assert.True(highest > 2.55f, $"rose through the platform (top at {highest})");
        Assert.Equal(2.15f + 0.4f, ball.Transform.Position.Y, tolerance: 0.03f);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_body_arriving_from_the_side_passes(float side)
    {
        var world = TestWorlds.Create();
        OneWayPlatform(world, new Vector2(0f, 0.5f), new Vector2(2f, 1f));
        var ball = Ball(world, new Vector2(side * 4f, 0.4f), radius: 0.4f);
        ball.GravityScale = 0f;
        // For side = -1 the ball starts at x = -4 and moves right, reaching about 2 after one
        // second; multiplied by side that is -2, so one check serves both directions.
        ball.Velocity = new Vector2(-side * 6f, 0f);

        Steps(world, 60);

        Assert.True(ball.Transform.Position.X * side < -1.5f, $"went through from the side (x = {ball.Transform.Position.X})");
    }

    [Fact]
    public void Ignoring_the_platform_drops_a_standing_body_and_lifting_the_ignore_lets_it_land_again()
    {
        var world = TestWorlds.Create();
        // The ground's top is at y = -10, so a ball that misses the lower platform ends far from
        // the expected -3.45.
        Wall(world, new Vector2(0f, -10.5f), new Vector2(20f, 1f), "Ground");
        var upper = OneWayPlatform(world, new Vector2(0f, 2f), new Vector2(6f, 0.3f)).GetComponent<Collider2D>()!;
        var lower = OneWayPlatform(world, new Vector2(0f, -4f), new Vector2(6f, 0.3f)).GetComponent<Collider2D>()!;
        var ball = Ball(world, new Vector2(0f, 2.6f), radius: 0.4f);
        var collider = ball.GetComponent<Collider2D>()!;
        Steps(world, 30);
        Assert.Equal(2.55f, ball.Transform.Position.Y, tolerance: 0.03f);

        world.Physics.IgnoreCollision(collider, upper);
        world.Physics.IgnoreCollision(collider, lower);
        Steps(world, 20);
        float y = ball.Transform.Position.Y;
        // The platform spans 1.85 to 2.15, so a ball of radius 0.4 overlaps it while its centre is
        // between 1.45 and 2.55. This range proves the ignore is lifted during the overlap.
        Assert.True(y < 2.3f && y > 1.6f, $"sinking into the upper platform (y = {y})");

        // Lifted while still inside the upper platform: it keeps falling through that one, and lands on the lower.
        world.Physics.IgnoreCollision(collider, upper, false);
        world.Physics.IgnoreCollision(collider, lower, false);
        Steps(world, 90);
        Assert.Equal(-4f + 0.15f + 0.4f, ball.Transform.Position.Y, tolerance: 0.03f);

        // Dropped from above again, the ball must land on the same platform it was just allowed to
        // fall through.
        ball.Transform.Position = new Vector3(0f, 4f, 0f);
        Steps(world, 90);
        Assert.Equal(2.55f, ball.Transform.Position.Y, tolerance: 0.03f);
    }

    [Fact]
    public void With_one_way_off_the_platform_is_solid_from_below()
    {
        var world = TestWorlds.Create();
        var platform = OneWayPlatform(world, new Vector2(0f, 2f), new Vector2(6f, 0.3f));
        platform.GetComponent<PlatformEffector2D>()!.UseOneWay = false;
        var ball = Ball(world, new Vector2(0f, 0f), radius: 0.4f);
        ball.GravityScale = 0f;
        ball.Velocity = new Vector2(0f, 8f);

        Steps(world, 60);

        // Unhindered, the ball would reach y = 8; a solid underside at 1.85 stops its centre near
        // 1.45.
        Assert.True(ball.Transform.Position.Y < 1.5f);
    }
}
