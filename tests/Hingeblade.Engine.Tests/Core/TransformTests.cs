/*
 * Checks how a transform combines its local placement with its parent's, how reparenting treats
 * that placement, and how Euler angles map to rotations. The tests set local or world values on
 * objects in a fresh world and read the derived values back directly, with no frame run in
 * between.
 */
using System.Numerics;
using Hingeblade.Engine;

namespace Hingeblade.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotated values carry float rounding errors that exact equality
    /// would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_rotation_scale_and_position()
    {
        var world = TestWorlds.Create();
        var parent = world.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = MathEx.RotationZ(90);
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = world.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale, then rotation, then position: (1,0,0) doubles to (2,0,0), turns 90 degrees to
        // (0,2,0) and shifts to (10,2,0). Right keeps length 1, so scale does not reach it.
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(0, 1, 0), child.Right);
        Assert.Equal(90f, child.EulerAngles.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_either_the_world_or_the_local_placement(bool keepWorld)
    {
        var world = TestWorlds.Create();
        var parent = world.CreateObject("parent").Transform;
        parent.Position = new Vector3(5, 5, 0);
        parent.Rotation = MathEx.RotationZ(45);
        var item = world.CreateObject("item").Transform;
        item.Position = new Vector3(1, 2, 0);

        item.SetParent(parent, keepWorld);
        // With keepWorld false the local value stays (1,2,0), and the parent's 45 degree turn and
        // offset move the item to about (4.29, 7.12) in the world.
        if (keepWorld) Near(new Vector3(1, 2, 0), item.Position);
        else Near(new Vector3(1, 2, 0), item.LocalPosition);

        item.SetParent(null, keepWorld: true);
        Assert.Null(item.Parent);
        Assert.Contains(item.GameObject, world.Scenes.ActiveScene.RootObjects);
    }

    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(0, 180, 0)]
    [InlineData(20, 40, 60)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var world = TestWorlds.Create();
        var t = world.CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        var again = MathEx.FromEulerDegrees(back);
        // Compares rotations because different angle triples can describe the same one. Abs is
        // needed as q and -q are the same rotation; 0.9999 allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.LocalRotation)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void A_turn_of_180_degrees_about_y_mirrors_the_right_axis()
    {
        var world = TestWorlds.Create();
        var t = world.CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 180, 0);
        Near(new Vector3(-1, 0, 0), t.Right);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var world = TestWorlds.Create();
        var a = world.CreateObject("a").Transform;
        var b = world.CreateObject("b", a).Transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
