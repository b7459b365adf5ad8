/*
 * Checks the MathUtils vector helpers against points worked out by hand. Cases calls the helpers
 * while the table is being built, so a row already holds a finished result beside the expected
 * point, and the theory only compares the two through Near. The orientation test stands apart,
 * because a rotation is judged by where it sends the axes.
 */
using System.Numerics;
using Hingeblade.Presentation;

namespace Hingeblade.Game.Tests.Presentation;

public class MathUtilsTests
{
    /// <summary>
    /// Compares by distance, because sines and cosines of a rounded pi leave tiny residues that
    /// exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Rows give the actual point before the expected one, the reverse of Near. In "snap up" the
    /// length 2 is dropped and 10 + 1 = 11 is laid along the direction; with crossed bounds the
    /// lower one, 6, wins.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Cases => new()
    {
        { "spherical (2,0,0)", MathUtils.SphericalToCartesian(new Vector3(2, 0, 0)), new Vector3(2, 0, 0) },
        { "spherical up", MathUtils.SphericalToCartesian(new Vector3(2, 0, MathF.PI / 2)), new Vector3(0, 2, 0) },
        { "cartesian -x", MathUtils.CartesianToSpherical(new Vector3(-1, 0, 0)), new Vector3(1, MathF.PI, 0) },
        { "ring 0", MathUtils.AngleToRing(0, 5, 3), new Vector3(0, 5, -3) },
        { "ring 90", MathUtils.AngleToRing(90, 5, 3), new Vector3(3, 5, 0) },
        { "snap zero", MathUtils.SnapToWorld(Vector3.Zero, 10, 1), Vector3.Zero },
        { "snap up", MathUtils.SnapToWorld(new Vector3(0, 2, 0), 10, 1), new Vector3(0, 11, 0) },
        { "curve middle", MathUtils.ThreePointLerp(Vector3.Zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0), 0.5f), new Vector3(1, 2, 0) },
        { "curve end", MathUtils.ThreePointLerp(Vector3.Zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0), 1f), new Vector3(2, 0, 0) },
        { "curve start", MathUtils.ThreePointLerp(Vector3.Zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0), 0f), Vector3.Zero },
        { "clamp", MathUtils.ClampVector(new Vector3(-5, 5, 0), Vector3.Zero, new Vector3(10, 3, 0)), new Vector3(0, 3, 0) },
        { "clamp crossed bounds", MathUtils.ClampVector(new Vector3(5, 0, 0), new Vector3(6, 0, 0), new Vector3(4, 0, 0)), new Vector3(6, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Vector_operations_give_the_expected_points(string name, Vector3 actual, Vector3 expected)
    {
        Assert.False(string.IsNullOrEmpty(name));
        Near(expected, actual);
    }

    [Fact]
    public void Spherical_orientation_looks_along_the_tangent_with_the_position_as_up()
    {
        // The upward part of (1,1,0) has to be removed, leaving +X as forward.
        var rotation = MathUtils.GetSphericalOrientation(new Vector3(1, 1, 0), new Vector3(0, 5, 0));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, rotation));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, rotation));
    }
}
