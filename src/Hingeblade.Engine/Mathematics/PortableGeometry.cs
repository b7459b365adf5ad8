using System.Numerics;

namespace Hingeblade.Engine;

/// <summary>
/// Rotations, matrices and transforms of points in plain float arithmetic, every sum in a fixed order. The
/// System.Numerics versions of these take a fused multiply-add where the CPU has one and separate steps where it has
/// not, so the same frame could round differently on two machines. The formulas are the usual ones, term for term
/// as System.Numerics documents them, so only the last bit can differ from it.
/// </summary>
public static class PortableGeometry
{
    /// <summary>A rotation of <paramref name="radians"/> about the z axis (counter-clockwise seen from +z).</summary>
    public static Quaternion RotationZ(float radians)
    {
        float half = radians * 0.5f;
        return new Quaternion(0f, 0f, PortableMath.Sin(half), PortableMath.Cos(half));
    }

    /// <summary>As <see cref="Quaternion.CreateFromAxisAngle"/>: <paramref name="radians"/> about the unit vector <paramref name="axis"/>.</summary>
    public static Quaternion FromAxisAngle(Vector3 axis, float radians)
    {
        float half = radians * 0.5f;
        float s = PortableMath.Sin(half);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, PortableMath.Cos(half));
    }

    /// <summary>As <see cref="Quaternion.CreateFromYawPitchRoll"/>: roll about z first, then pitch about x, then yaw about y.</summary>
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        float sr = PortableMath.Sin(roll * 0.5f), cr = PortableMath.Cos(roll * 0.5f);
        float sp = PortableMath.Sin(pitch * 0.5f), cp = PortableMath.Cos(pitch * 0.5f);
        float sy = PortableMath.Sin(yaw * 0.5f), cy = PortableMath.Cos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>As <see cref="Quaternion.Concatenate"/>: the rotation <paramref name="first"/>, then <paramref name="then"/>.</summary>
    public static Quaternion Concatenate(Quaternion first, Quaternion then) => Multiply(then, first);

    /// <summary>The Hamilton product <paramref name="a"/>·<paramref name="b"/>: <paramref name="b"/> applied first.</summary>
    public static Quaternion Multiply(Quaternion a, Quaternion b)
    {
        float cx = a.Y * b.Z - a.Z * b.Y;
        float cy = a.Z * b.X - a.X * b.Z;
        float cz = a.X * b.Y - a.Y * b.X;
        float dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z;
        return new Quaternion(
            a.X * b.W + b.X * a.W + cx,
            a.Y * b.W + b.Y * a.W + cy,
            a.Z * b.W + b.Z * a.W + cz,
            a.W * b.W - dot);
    }

    /// <summary>The unit quaternion along <paramref name="q"/>.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float inverse = 1f / MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);
        return new Quaternion(q.X * inverse, q.Y * inverse, q.Z * inverse, q.W * inverse);
    }

    /// <summary>As <see cref="Quaternion.Inverse"/>: the conjugate over the squared length.</summary>
    public static Quaternion Inverse(Quaternion q)
    {
        float lengthSquared = q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;
        return new Quaternion(-q.X / lengthSquared, -q.Y / lengthSquared, -q.Z / lengthSquared, q.W / lengthSquared);
    }

    /// <summary>As <see cref="Vector3.Transform(Vector3, Quaternion)"/>: <paramref name="v"/> turned by <paramref name="q"/>.</summary>
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
        float wx2 = q.W * x2, wy2 = q.W * y2, wz2 = q.W * z2;
        float xx2 = q.X * x2, xy2 = q.X * y2, xz2 = q.X * z2;
        float yy2 = q.Y * y2, yz2 = q.Y * z2, zz2 = q.Z * z2;
        return new Vector3(
            v.X * (1f - yy2 - zz2) + v.Y * (xy2 - wz2) + v.Z * (xz2 + wy2),
            v.X * (xy2 + wz2) + v.Y * (1f - xx2 - zz2) + v.Z * (yz2 - wx2),
            v.X * (xz2 - wy2) + v.Y * (yz2 + wx2) + v.Z * (1f - xx2 - yy2));
    }

    /// <summary>Scale, then rotation, then translation, as one matrix (row vectors, as System.Numerics has them).</summary>
    public static Matrix4x4 ScaleRotateTranslate(Vector3 scale, Quaternion q, Vector3 translation)
    {
        var r = FromQuaternion(q);
        return new Matrix4x4(
            scale.X * r.M11, scale.X * r.M12, scale.X * r.M13, 0f,
            scale.Y * r.M21, scale.Y * r.M22, scale.Y * r.M23, 0f,
            scale.Z * r.M31, scale.Z * r.M32, scale.Z * r.M33, 0f,
            translation.X, translation.Y, translation.Z, 1f);
    }

    /// <summary>As <see cref="Matrix4x4.CreateFromQuaternion"/>.</summary>
    public static Matrix4x4 FromQuaternion(Quaternion q)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, wz = q.Z * q.W, xz = q.Z * q.X;
        float wy = q.Y * q.W, yz = q.Y * q.Z, wx = q.X * q.W;
        return new Matrix4x4(
            1f - 2f * (yy + zz), 2f * (xy + wz), 2f * (xz - wy), 0f,
            2f * (xy - wz), 1f - 2f * (zz + xx), 2f * (yz + wx), 0f,
            2f * (xz + wy), 2f * (yz - wx), 1f - 2f * (yy + xx), 0f,
            0f, 0f, 0f, 1f);
    }

    /// <summary>The product <paramref name="a"/>·<paramref name="b"/>: <paramref name="a"/> applied first to a row vector.</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41,
        a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42,
        a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43,
        a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41,
        a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42,
        a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43,
        a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41,
        a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42,
        a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43,
        a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44,
        a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41,
        a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42,
        a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43,
        a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44);

    /// <summary>As <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>: the point <paramref name="v"/> through <paramref name="m"/>.</summary>
    public static Vector3 Transform(Vector3 v, in Matrix4x4 m) => new(
        v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31 + m.M41,
        v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + m.M42,
        v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33 + m.M43);

    /// <summary>As <see cref="Vector2.Transform(Vector2, Matrix3x2)"/>.</summary>
    public static Vector2 Transform(Vector2 v, in Matrix3x2 m) => new(
        v.X * m.M11 + v.Y * m.M21 + m.M31,
        v.X * m.M12 + v.Y * m.M22 + m.M32);

    /// <summary>As <see cref="Matrix4x4.Invert"/>, by cofactors; false (and a matrix of NaN) when it has no inverse.</summary>
    public static bool Invert(in Matrix4x4 matrix, out Matrix4x4 result)
    {
        float a = matrix.M11, b = matrix.M12, c = matrix.M13, d = matrix.M14;
        float e = matrix.M21, f = matrix.M22, g = matrix.M23, h = matrix.M24;
        float i = matrix.M31, j = matrix.M32, k = matrix.M33, l = matrix.M34;
        float m = matrix.M41, n = matrix.M42, o = matrix.M43, p = matrix.M44;

        float kpLo = k * p - l * o, jpLn = j * p - l * n, joKn = j * o - k * n;
        float ipLm = i * p - l * m, ioKm = i * o - k * m, inJm = i * n - j * m;
        float a11 = f * kpLo - g * jpLn + h * joKn;
        float a12 = -(e * kpLo - g * ipLm + h * ioKm);
        float a13 = e * jpLn - f * ipLm + h * inJm;
        float a14 = -(e * joKn - f * ioKm + g * inJm);
        float det = a * a11 + b * a12 + c * a13 + d * a14;
        if (MathF.Abs(det) < float.Epsilon)
        {
            result = new Matrix4x4(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN,
                float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
            return false;
        }
        float inv = 1f / det;

        float gpHo = g * p - h * o, fpHn = f * p - h * n, foGn = f * o - g * n;
        float epHm = e * p - h * m, eoGm = e * o - g * m, enFm = e * n - f * m;
        float glHk = g * l - h * k, flHj = f * l - h * j, fkGj = f * k - g * j;
        float elHi = e * l - h * i, ekGi = e * k - g * i, ejFi = e * j - f * i;
        result = new Matrix4x4(
            a11 * inv, -(b * kpLo - c * jpLn + d * joKn) * inv, (b * gpHo - c * fpHn + d * foGn) * inv, -(b * glHk - c * flHj + d * fkGj) * inv,
            a12 * inv, (a * kpLo - c * ipLm + d * ioKm) * inv, -(a * gpHo - c * epHm + d * eoGm) * inv, (a * glHk - c * elHi + d * ekGi) * inv,
            a13 * inv, -(a * jpLn - b * ipLm + d * inJm) * inv, (a * fpHn - b * epHm + d * enFm) * inv, -(a * flHj - b * elHi + d * ejFi) * inv,
            a14 * inv, (a * joKn - b * ioKm + c * inJm) * inv, -(a * foGn - b * eoGm + c * enFm) * inv, (a * fkGj - b * ekGi + c * ejFi) * inv);
        return true;
    }
}
