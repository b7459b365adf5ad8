using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Hingeblade.Engine.Physics;

/// <summary>Moves vectors across the solver boundary; game code only ever sees System.Numerics.</summary>
internal static class VectorConversions
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    public static float Dot(AVector2 a, AVector2 b) => a.X * b.X + a.Y * b.Y;

    public static float DistanceSquared(AVector2 a, AVector2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy;
    }

    /// <summary>The angle about z, in radians, of a rotation that is (near enough) a pure z rotation.</summary>
    public static float AngleZ(Quaternion q) => 2f * PortableMath.Atan2(q.Z, q.W);

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = PortableMath.Cos(radians), s = PortableMath.Sin(radians);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    /// <summary>Wraps an angle difference into (-pi, pi].</summary>
    public static float WrapPi(float radians)
    {
        radians %= MathF.Tau;
        if (radians > MathF.PI) radians -= MathF.Tau;
        else if (radians <= -MathF.PI) radians += MathF.Tau;
        return radians;
    }
}
