using System.Numerics;

namespace Hingeblade.Presentation;

/// <summary>Stateless vector helpers. Angles are in radians, except <see cref="AngleToRing"/> which takes degrees.</summary>
public static class MathUtils
{
    /// <summary>(r, azimuth, elevation) to (x, y, z), with y up.</summary>
    public static Vector3 SphericalToCartesian(Vector3 spherical)
    {
        float r = spherical.X, a = spherical.Y, e = spherical.Z;
        float cosE = PortableMath.Cos(e);
        return new Vector3(r * cosE * PortableMath.Cos(a), r * PortableMath.Sin(e), r * cosE * PortableMath.Sin(a));
    }

    /// <summary>(x, y, z) to (r, azimuth, elevation); the azimuth gains π when x is negative.</summary>
    public static Vector3 CartesianToSpherical(Vector3 cartesian)
    {
        float x = cartesian.X == 0f ? float.Epsilon : cartesian.X;
        float r = cartesian.Length();
        float a = PortableMath.Atan(cartesian.Z / x);
        if (x < 0f) a += MathF.PI;
        float e = PortableMath.Asin(cartesian.Y / r);
        return new Vector3(r, a, e);
    }

    /// <summary>A point on a horizontal ring at height <paramref name="y"/>; 0 degrees points along -z.</summary>
    public static Vector3 AngleToRing(float angle, float y, float radius)
    {
        float t = (angle - 90f) * MathF.PI / 180f;
        return new Vector3(radius * PortableMath.Cos(t), y, radius * PortableMath.Sin(t));
    }

    /// <summary>Scales <paramref name="pos"/> onto the sphere of radius <paramref name="radius"/> + <paramref name="offset"/>.</summary>
    public static Vector3 SnapToWorld(Vector3 pos, float radius, float offset)
    {
        float length = pos.Length();
        if (length <= 0.00001f) return Vector3.Zero;
        return pos / length * (radius + offset);
    }

    /// <summary>The rotation looking along <paramref name="forward"/> flattened onto the sphere's tangent plane at <paramref name="pos"/>, up along <paramref name="pos"/>.</summary>
    public static Quaternion GetSphericalOrientation(Vector3 forward, Vector3 pos)
    {
        float s = pos.LengthSquared();
        var d = s < float.Epsilon ? forward : forward - pos * (Vector3.Dot(forward, pos) / s);
        return LookRotation(d, pos);
    }

    /// <summary>The quadratic curve through start (t = 0), middle (t = 0.5) and end (t = 1).</summary>
    public static Vector3 ThreePointLerp(Vector3 start, Vector3 middle, Vector3 end, float t)
    {
        var a = start + t * 2f * (middle - start);
        var mirrored = end + 2f * (middle - end);
        var b = mirrored + t * (end - mirrored);
        return a + Math.Clamp(t, 0f, 1f) * (b - a);
    }

    /// <summary>Clamps each coordinate: below min gives min, else above max gives max.</summary>
    public static Vector3 ClampVector(Vector3 value, Vector3 min, Vector3 max) =>
        new(Clamp(value.X, min.X, max.X), Clamp(value.Y, min.Y, max.Y), Clamp(value.Z, min.Z, max.Z));

    private static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;

    /// <summary>The rotation whose forward (z) axis points along <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Up parallel to forward: any perpendicular will do.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
