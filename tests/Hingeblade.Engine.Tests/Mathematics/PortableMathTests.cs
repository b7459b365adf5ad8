/*
 * Compares the engine's own maths with the platform's Math and System.Numerics, which serve as the
 * reference. Ranges supplies a function name and an interval, Pair turns the name into the two
 * implementations, and the theory feeds both the same random arguments. A second test walks
 * through zeros, infinities, NaN and a subnormal, and a third checks quaternions and matrices
 * through the Near helpers. The random generators have fixed seeds, so a failure repeats with the
 * same arguments.
 */
using System.Numerics;
using Hingeblade.Engine;

namespace Hingeblade.Engine.Tests.Mathematics;

/// <summary>
/// The simulation's own transcendentals and rotations: within a few units in the last place of a double of the
/// platform's (powers within 64), with the same answers at the edges.
/// </summary>
public class PortableMathTests
{
    /// <summary>
    /// The bounds keep the platform's answers finite: Tan stops at 1.5, short of π/2 (about 1.571),
    /// and Exp at 700, below its overflow near 709.8. For Pow2 the range is the exponent, and for
    /// Atan2 the angle of the point.
    /// </summary>
    public static TheoryData<string, double, double> Ranges => new()
    {
        { "Sin", -200, 200 }, { "Cos", -200, 200 }, { "Tan", -1.5, 1.5 }, { "Atan", -50, 50 }, { "Asin", -1, 1 },
        { "Acos", -1, 1 }, { "Exp", -700, 700 }, { "Log", 1e-300, 1e300 }, { "Pow2", -60, 60 }, { "Atan2", -Math.PI, Math.PI },
    };

    /// <summary>
    /// Atan2 has no arm of its own and lands in the default, so a new name added to Ranges needs an
    /// arm here or it would be tested as Atan2.
    /// </summary>
    private static (Func<double, double> Mine, Func<double, double> Platform) Pair(string name) => name switch
    {
        "Sin" => (PortableMath.Sin, Math.Sin),
        "Cos" => (PortableMath.Cos, Math.Cos),
        "Tan" => (PortableMath.Tan, Math.Tan),
        "Atan" => (PortableMath.Atan, Math.Atan),
        "Asin" => (PortableMath.Asin, Math.Asin),
        "Acos" => (PortableMath.Acos, Math.Acos),
        "Exp" => (PortableMath.Exp, Math.Exp),
        // Arguments spread evenly over the exponents, from tiny to huge.
        "Log" => (x => PortableMath.Log(x), Math.Log),
        "Pow2" => (x => PortableMath.Pow(2.0, x), x => Math.Pow(2.0, x)),
        // A point on a circle of radius 3 at angle x, in every quadrant.
        _ => (x => PortableMath.Atan2(3 * Math.Sin(x), 3 * Math.Cos(x)), x => Math.Atan2(3 * Math.Sin(x), 3 * Math.Cos(x))),
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Each_function_agrees_with_the_platform_to_a_few_units_in_the_last_place(string name, double from, double to)
    {
        var (mine, platform) = Pair(name);
        var random = new Random(7);
        bool logScale = name == "Log";
        for (int i = 0; i < 20000; i++)
        {
            // Log's arguments are drawn evenly in the logarithm: a draw of 0.5 gives about 1,
            // halfway between 1e-300 and 1e300. An even draw over the plain interval would put
            // about nine in ten above 1e299 and practically none below 1.
            double x = logScale ? Math.Exp(Math.Log(from) + random.NextDouble() * (Math.Log(to) - Math.Log(from))) : from + random.NextDouble() * (to - from);
            double a = mine(x), b = platform(x);
            // The gap from the platform's magnitude to the next larger double. For an answer of 1
            // it is about 2.2e-16, so four units allow about 8.9e-16. Abs keeps the gap the same
            // for negative answers.
            double ulp = Math.BitIncrement(Math.Abs(b)) - Math.Abs(b);
            // Powers go through e^(y·ln x), whose error grows with y·ln x; still far inside a float's last bit.
            Assert.True(Math.Abs(a - b) <= (name == "Pow2" ? 64 : 4) * ulp, $"{name}({x:R}) = {a:R}, the platform says {b:R}");
        }
    }

    [Fact]
    public void The_edges_answer_as_the_platform_does()
    {
        double[] specials = [0.0, -0.0, double.PositiveInfinity, double.NegativeInfinity, double.NaN, 1e-310];
        foreach (double y in specials)
        {
            // The signs of zero choose the side of the cut: Atan2(0, -1) is π while Atan2(-0, -1)
            // is -π. Adding 1 and -1 to the specials brings such cases in.
            foreach (double x in (double[])[.. specials, 1.0, -1.0]) Assert.Equal(Math.Atan2(y, x), PortableMath.Atan2(y, x));
            Assert.Equal(Math.Exp(y), PortableMath.Exp(y));
            Assert.Equal(Math.Log(y), PortableMath.Log(y));
            // Sine has no value at an infinity or NaN, so NaN is written out as the expected
            // answer there.
            Assert.Equal(double.IsFinite(y) ? Math.Sin(y) : double.NaN, PortableMath.Sin(y));
        }
        // Whole powers come out exact, signs and all.
        Assert.Equal((-8.0, 0.01, 1024.0, double.NegativeInfinity, double.NaN), (PortableMath.Pow(-2.0, 3.0), PortableMath.Pow(10.0, -2.0), PortableMath.Pow(2.0, 10.0), PortableMath.Pow(-0.0, -3.0), PortableMath.Pow(-8.0, 1.0 / 3)));
    }

    [Fact]
    public void Rotations_and_matrices_match_System_Numerics_to_rounding()
    {
        var random = new Random(3);
        // Components run from -2 up to 2, so scales include mirrored axes and ones close to zero.
        float R() => (float)(random.NextDouble() * 4 - 2);
        for (int i = 0; i < 500; i++)
        {
            // Only a unit quaternion is a pure rotation, so both are normalised before the two
            // libraries are compared.
            var q = Quaternion.Normalize(new Quaternion(R(), R(), R(), R()));
            var p = Quaternion.Normalize(new Quaternion(R(), R(), R(), R()));
            var v = new Vector3(R(), R(), R());
            var s = new Vector3(R(), R(), R());
            Near(Vector3.Transform(v, q), PortableGeometry.Rotate(v, q));
            Near(Quaternion.Concatenate(q, p), PortableGeometry.Concatenate(q, p));
            // Vectors are rows here, so the leftmost matrix acts first: scale, then rotate, then
            // translate. ScaleRotateTranslate must give the same order.
            var m = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(v);
            var mine = PortableGeometry.ScaleRotateTranslate(s, q, v);
            // Squaring the matrix tests Multiply and Transform together, since the point goes
            // through the whole placement twice.
            Near(Vector3.Transform(v, m * m), PortableGeometry.Transform(v, PortableGeometry.Multiply(mine, mine)));
            Assert.True(PortableGeometry.Invert(mine, out var inverse));
            // There and back must return the starting point. The tolerance is ten times wider
            // because a random scale near zero makes the inverse large and magnifies rounding.
            Near(v, PortableGeometry.Transform(PortableGeometry.Transform(v, mine), inverse), 1e-3f);
        }
        float angle = 1.234f;
        Near(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle), PortableGeometry.RotationZ(angle));
        Near(Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 2.2f), PortableGeometry.FromYawPitchRoll(0.3f, -1.1f, 2.2f));
        // A zero scale flattens space to a point and has no inverse, so Invert must return false
        // and hand back NaN rather than a usable-looking matrix.
        Assert.False(PortableGeometry.Invert(Matrix4x4.CreateScale(0f), out var none));
        Assert.True(float.IsNaN(none.M11));
    }

    /// <summary>
    /// The tolerance grows with the expected length but not below length 1: a vector of length 10
    /// may be off by 0.001, one of length 0.1 by 0.0001.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * Math.Max(1f, expected.Length()), $"{actual} is not {expected}");

    /// <summary>
    /// Signs must match as well. q and -q are the same rotation, yet they would fail here, since
    /// the sum of differences for unit quaternions is at least 2.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(expected.X - actual.X) + MathF.Abs(expected.Y - actual.Y) + MathF.Abs(expected.Z - actual.Z) + MathF.Abs(expected.W - actual.W) <= 1e-5f, $"{actual} is not {expected}");
}
