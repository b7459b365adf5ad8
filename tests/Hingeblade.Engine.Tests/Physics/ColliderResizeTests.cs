/*
 * Shrinks colliders a little each frame and checks that the resize allocates nothing and leaves
 * the physics right. The crate test runs two separate worlds, one with a box and one with a
 * polygon of the same corners, for the same number of steps, and then compares their states
 * exactly. The capsule test has no twin and checks its resting height instead. ShrinkStep drives
 * both, with a counter the caller keeps so that shrinking carries on from one batch to the next.
 */
using System.Numerics;
using Hingeblade.Engine.Physics;
using static Hingeblade.Engine.Tests.Physics.PhysicsRig;

namespace Hingeblade.Engine.Tests.Physics;

// A dying raider shrinks for half a second: its collider is resized every frame and must neither make garbage nor
// move any differently from one built anew.
public class ColliderResizeTests
{
    private static readonly Vector2[] UnitSquare = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    // A crate with a knob: two fixtures on one body, so the order they sit in on the body shows in the solver.
    private static Rigidbody2D Crate(GameWorld world, bool asPolygon)
    {
        // Turned by 17 degrees, the unit square reaches about 0.62 below its centre. From y = 0.6
        // its lowest corner is therefore just under the floor's top at y = 0, and contact is there
        // from the start.
        Wall(world, new Vector2(0f, -1f), new Vector2(20f, 2f));
        var go = world.CreateObject("Crate");
        go.Layer = Layers.Player;
        go.Transform.Position = new Vector3(0f, 0.6f, 0f);
        go.Transform.RotateZ(17f);
        // Both variants add this shape first, then the circle, then the body. The order must stay
        // the same in both, or the results could differ for reasons other than resizing.
        if (asPolygon) go.AddComponent<PolygonCollider2D>(p => p.SetPoints(UnitSquare));
        else go.AddComponent<BoxCollider2D>(b => b.Size = Vector2.One);
        go.AddComponent<CircleCollider2D>(c => { c.Radius = 0.3f; c.Offset = new Vector2(0.6f, 0f); });
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Velocity = new Vector2(2f, 0f);
        rb.AngularVelocity = 90f;
        return rb;
    }

    private static void ShrinkStep(GameWorld world, Rigidbody2D body, ref int step)
    {
        // Scale falls by 0.004 a step: 0.92 after 20 steps, 0.8 after 50. It would reach zero at
        // step 250, so a test must stay below that in total.
        step++;
        body.Transform.LocalScale = new Vector3(1f - step * 0.004f);
        // The new scale is set before the frame runs, so that frame's physics already works with
        // the smaller shape.
        world.RunFrame();
    }

    [Fact]
    public void A_box_resized_every_step_allocates_nothing_and_moves_bit_for_bit_as_a_rebuilt_polygon()
    {
        var boxWorld = TestWorlds.Create();
        var box = Crate(boxWorld, asPolygon: false);
        var rebuiltWorld = TestWorlds.Create();
        var rebuilt = Crate(rebuiltWorld, asPolygon: true);
        int boxSteps = 0, rebuiltSteps = 0;

        void ShrinkBox() { for (int i = 0; i < 20; i++) ShrinkStep(boxWorld, box, ref boxSteps); }
        ShrinkBox();
        // Steady decides how often the batch runs, so the second world is stepped until it has
        // caught up with boxSteps, not for a fixed count.
        long allocated = Allocations.Steady(ShrinkBox);
        while (rebuiltSteps < boxSteps) ShrinkStep(rebuiltWorld, rebuilt, ref rebuiltSteps);

        Assert.Equal(0, allocated);
        Assert.Single(box.GetComponent<BoxCollider2D>()!._fixtures);
        // These comparisons have no tolerance: a difference in the last bit fails, as does a
        // difference in the state hash of the whole physics world.
        Assert.Equal(rebuilt.Mass, box.Mass);
        Assert.Equal(rebuilt.Transform.Position, box.Transform.Position);
        Assert.Equal(rebuilt.Transform.Rotation, box.Transform.Rotation);
        Assert.Equal(rebuilt.Velocity, box.Velocity);
        Assert.Equal(rebuilt.AngularVelocity, box.AngularVelocity);
        Assert.Equal(rebuiltWorld.Physics.StateHash(), boxWorld.Physics.StateHash());
        // Guards against an empty match: two crates that had not been moved by the solver would
        // agree as well.
        Assert.NotEqual(new Vector2(2f, 0f), box.Velocity);
    }

    [Theory]
    [InlineData(CapsuleDirection2D.Vertical)]
    [InlineData(CapsuleDirection2D.Horizontal)]
    public void A_capsule_resized_every_step_keeps_its_three_pieces_and_allocates_nothing(CapsuleDirection2D direction)
    {
        var world = TestWorlds.Create();
        Wall(world, new Vector2(0f, -1f), new Vector2(20f, 2f));
        var go = world.CreateObject("Capsule");
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        bool vertical = direction == CapsuleDirection2D.Vertical;
        var capsule = go.AddComponent<CapsuleCollider2D>(c =>
        {
            c.Size = vertical ? new Vector2(0.6f, 1.6f) : new Vector2(1.6f, 0.6f);
            c.Direction = direction;
        });
        var rb = go.AddComponent<Rigidbody2D>();
        int steps = 0;

        void Shrink() { for (int i = 0; i < 20; i++) ShrinkStep(world, rb, ref steps); }
        Shrink();
        long allocated = Allocations.Steady(Shrink);
        // The size no longer changes during these steps, which lets the capsule settle before its
        // height is read.
        Steps(world, 60);

        Assert.Equal(0, allocated);
        Assert.Equal(3, capsule._fixtures.Count);
        float scale = 1f - steps * 0.004f;
        // Half the height as it lies, 1.6 / 2 upright or 0.6 / 2 on its side, times the final
        // scale. After 100 steps the scale is 0.6, so an upright capsule would rest with its
        // centre at 0.48 above the floor's top at y = 0.
        float restingHalfHeight = (vertical ? 0.8f : 0.3f) * scale;
        Assert.Equal(restingHalfHeight, rb.Transform.Position.Y, tolerance: 0.03f);
    }
}
