/*
 * Exercises the world's spatial queries (ray and circle casts, point overlap, collider bounds and
 * closest point) against scenes whose answers can be worked out by hand. Most scenes are static
 * and are queried without running a step; steps are run where a body has to settle or fall first.
 * For circle casts the expected distance is the travel of the circle's centre, so a flat face is
 * met one radius early.
 */
using System.Numerics;
using Hingeblade.Engine.Physics;
using static Hingeblade.Engine.Tests.Physics.PhysicsRig;

namespace Hingeblade.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Walls from the rig are found under this mask, while balls sit on the Player layer, so a cast
    /// that starts inside a body does not report that body.
    /// </summary>
    private static readonly int DefaultMask = Layers.Mask("Default");

    [Fact]
    public void Ground_circle_cast_from_a_standing_body_finds_the_ground_with_point_normal_and_distance()
    {
        var world = TestWorlds.Create();
        var ground = Wall(world, new Vector2(0f, -0.5f), new Vector2(20f, 1f), "Ground");
        // The body's origin is at its feet, as an actor's is.
        var body = Ball(world, new Vector2(0f, 0f), radius: 0.5f);
        // Lifts the circle by its own radius, so its lowest point coincides with the object's
        // origin.
        body.GetComponent<CircleCollider2D>()!.Offset = new Vector2(0f, 0.5f);
        Steps(world, 30);

        var origin = body.Transform.Position.XY() + new Vector2(0f, 0.5f);
        var hit = world.Physics.CircleCast(origin, 0.25f, -Vector2.UnitY, 0.65f, DefaultMask);

        Assert.Same(ground.GetComponent<BoxCollider2D>(), hit.Collider);
        // From a centre near y = 0.5, a circle of radius 0.25 meets the ground when its centre is
        // at 0.25, so it travels about 0.25.
        Assert.Equal(origin.Y - 0.25f, hit.Distance, tolerance: 0.02f);
        Assert.Equal(0f, hit.Point.Y, tolerance: 1e-4f);
        Assert.Equal(Vector2.UnitY, hit.Normal);
        // Repeats the cast with the ground still in reach, so only the mask can make it miss.
        Assert.False(world.Physics.CircleCast(origin, 0.25f, -Vector2.UnitY, 0.65f, Layers.Mask("Enemy")).Hit);
    }

    [Fact]
    public void Circle_cast_skips_listed_colliders_and_reports_what_lies_beyond()
    {
        var world = TestWorlds.Create();
        var platform = OneWayPlatform(world, new Vector2(0f, 0f), new Vector2(4f, 0.2f)).GetComponent<BoxCollider2D>()!;
        var ground = Wall(world, new Vector2(0f, -1.5f), new Vector2(20f, 1f), "Ground").GetComponent<BoxCollider2D>()!;
        var dropping = new HashSet<Collider2D> { platform };

        // The platform's top is at 0.1, so the circle meets it after 0.25. The ground's top is at
        // -1, which takes 1.35 of travel: beyond a reach of 0.65 but within 5.
        var plain = world.Physics.CircleCast(new Vector2(0f, 0.6f), 0.25f, -Vector2.UnitY, 0.65f, DefaultMask);
        var skipping = world.Physics.CircleCast(new Vector2(0f, 0.6f), 0.25f, -Vector2.UnitY, 0.65f, DefaultMask, ignore: dropping);
        var further = world.Physics.CircleCast(new Vector2(0f, 0.6f), 0.25f, -Vector2.UnitY, 5f, DefaultMask, ignore: dropping);

        Assert.Same(platform, plain.Collider);
        Assert.False(skipping.Hit);
        Assert.Same(ground, further.Collider);
    }

    [Theory]
    [InlineData(false, "Wall")]
    [InlineData(true, "Zone")]
    public void Casts_pass_through_triggers_unless_asked(bool hitTriggers, string expected)
    {
        var world = TestWorlds.Create();
        Wall(world, new Vector2(5f, 0f), new Vector2(1f, 4f), "Wall");
        Wall(world, new Vector2(2f, 0f), new Vector2(1f, 4f), "Zone").GetComponent<BoxCollider2D>()!.IsTrigger = true;

        var ray = world.Physics.Raycast(Vector2.Zero, Vector2.UnitX, 10f, hitTriggers: hitTriggers);
        var circle = world.Physics.CircleCast(Vector2.Zero, 0.3f, Vector2.UnitX, 10f, hitTriggers: hitTriggers);

        Assert.Equal(expected, ray.Collider?.Name);
        Assert.Equal(expected, circle.Collider?.Name);
        // These are the near faces: 5 - 0.5 for the wall and 2 - 0.5 for the zone. The circle's
        // centre stops 0.3 short of them.
        float face = expected == "Wall" ? 4.5f : 1.5f;
        Assert.Equal(face, ray.Distance, 4);
        Assert.Equal(face - 0.3f, circle.Distance, 4);
        Assert.Equal(-Vector2.UnitX, circle.Normal);
    }

    [Fact]
    public void Circle_cast_all_lists_each_collider_once_nearest_first_and_counts_start_overlaps_at_zero()
    {
        var world = TestWorlds.Create();
        // Two boxes in one collider must give one hit, at the nearer box. They are added far one
        // first, so taking the first box in order would fail: the near face at 2.5 less the radius
        // gives 2.25.
        var composite = world.CreateObject("Level").AddComponent<CompositeCollider2D>();
        composite.AddBox(new Vector2(6f, 0f), new Vector2(1f, 1f));
        composite.AddBox(new Vector2(3f, 0f), new Vector2(1f, 1f));
        Wall(world, new Vector2(0f, 0f), new Vector2(1f, 1f), "Under");
        Wall(world, new Vector2(4.5f, 0.2f), new Vector2(0.5f, 0.5f), "Middle");
        var hits = new List<RaycastHit2D>();

        int count = world.Physics.CircleCastAll(Vector2.Zero, 0.25f, Vector2.UnitX, 10f, hits);

        Assert.Equal(3, count);
        Assert.Equal(new[] { "Under", "Level", "Middle" }, hits.Select(h => h.Collider!.Name));
        // The circle starts inside this box, which counts as a hit at zero distance and therefore
        // sorts first.
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(2.25f, hits[1].Distance, 4);
    }

    [Fact]
    public void Circle_cast_meets_rounded_corners_and_circles_exactly()
    {
        var world = TestWorlds.Create();
        Wall(world, new Vector2(0f, 0f), new Vector2(2f, 2f), "Box");
        var ball = world.CreateObject("Round");
        ball.Transform.Position = new Vector3(0f, 10f, 0f);
        ball.AddComponent<CircleCollider2D>(c => c.Radius = 1f);

        // Passing the box's corner (-1, 1) at a height where only the circle's rim touches it.
        var corner = world.Physics.CircleCast(new Vector2(-5f, 1.3f), 0.5f, Vector2.UnitX, 10f);
        var round = world.Physics.CircleCast(new Vector2(0f, 5f), 0.5f, Vector2.UnitY, 10f);

        // The centre passes 0.3 above the corner, so with radius 0.5 it is sqrt(0.25 - 0.09) = 0.4
        // to the left at contact: x = -1.4 after 3.6 of travel. The normal runs from corner to
        // centre, (-0.4, 0.3) / 0.5, hence X = -0.8.
        float centreAtHit = -1f - MathF.Sqrt(0.25f - 0.09f);
        Assert.Equal(centreAtHit + 5f, corner.Distance, 4);
        Assert.Equal(new Vector2(-1f, 1f), corner.Point);
        Assert.Equal(-0.8f, corner.Normal.X, 4);
        // The centres are 5 apart and touch at 0.5 + 1, leaving 3.5 of travel. The point is the
        // lowest on the target's rim, 10 - 1 = 9.
        Assert.Equal(3.5f, round.Distance, 4);
        Assert.Equal(9f, round.Point.Y, 4);
    }

    [Fact]
    public void Bounds_and_closest_point_follow_the_shape()
    {
        var world = TestWorlds.Create();
        var go = Wall(world, new Vector2(2f, 1f), new Vector2(2f, 4f));
        // A quarter turn makes the 2 by 4 box 4 wide and 2 high, covering x 0 to 4 and y 0 to 2.
        go.Transform.Rotation = MathEx.RotationZ(90f);
        var box = go.GetComponent<BoxCollider2D>()!;
        Steps(world, 1);

        Assert.Equal(new Vector2(2f, 1f), Round(box.Bounds.Center));
        Assert.Equal(new Vector2(2f, 1f), Round(box.Bounds.Extents));
        Assert.Equal(new Vector2(0f, 0f), Round(box.Bounds.Min));
        // From outside, x is pulled back from 9 to the edge at 4 while y is kept. A point already
        // inside comes back unchanged.
        Assert.Equal(new Vector2(4f, 0.5f), Round(box.ClosestPoint(new Vector2(9f, 0.5f))));
        Assert.Equal(new Vector2(1f, 1f), box.ClosestPoint(new Vector2(1f, 1f)));
    }

    [Fact]
    public void Layer_matrix_and_masks_filter_contacts_and_queries()
    {
        var world = TestWorlds.Create();
        world.Physics.SetLayerCollision(Layers.Player, Layers.Enemy, false);
        var floor = Wall(world, new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        floor.Layer = Layers.Enemy;
        var ball = Ball(world, new Vector2(0f, 1f));

        Steps(world, 60);
        // The floor spans y = -1 to 0 and would hold the ball at 0.5, so a centre below -1 means
        // it fell through.
        Assert.True(ball.Transform.Position.Y < -1f, "Player does not collide with Enemy");
        // The floor moved to the Enemy layer, so the point at its centre is found only with that
        // layer in the mask.
        Assert.Null(world.Physics.OverlapPoint(new Vector2(0f, -0.5f), Layers.Mask("Default")));
        Assert.NotNull(world.Physics.OverlapPoint(new Vector2(0f, -0.5f), Layers.Mask("Enemy")));
    }

    /// <summary>
    /// Three decimals absorb the float error of the rotation, so vectors can be compared for
    /// equality.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
