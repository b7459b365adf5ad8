// The physics library builds this file too, without implicit usings.
using System;

namespace Hingeblade.Engine;

/// <summary>
/// The transcendental functions the simulation needs, computed from +, -, *, / and square roots alone, so every
/// machine and runtime gets the same bits. <see cref="Math"/> and <see cref="MathF"/> hand these to the operating
/// system's C library, which is not required to round them correctly, so Windows, macOS and Linux may answer a last
/// bit apart, and a replay drifts from that bit on. The polynomials are the classic minimax ones of the freely
/// distributed fdlibm; results are within about one unit in the last place of the true value in double, and well
/// inside that once rounded to float. Each operation is written out in full so the compiler has nothing to fuse.
/// </summary>
#if PORTABLE_MATH_INTERNAL
// The physics library compiles this same file for itself (it cannot see the engine); there the class stays internal.
internal
#else
public
#endif
static class PortableMath
{
    public const double PI = 3.14159265358979311600e+00;

    // π/2 in three parts: the first two have their low bits zero, so k times them is exact for |k| < 2^20.
    private const double InvPio2 = 6.36619772367581382433e-01;
    private const double Pio2Part1 = 1.57079632673412561417e+00;
    private const double Pio2Part2 = 6.07710050630396597660e-11;
    private const double Pio2Part3 = 2.02226624879595063154e-21;

    private const double S1 = -1.66666666666666324348e-01, S2 = 8.33333333332248946124e-03, S3 = -1.98412698298579493134e-04,
        S4 = 2.75573137070700676789e-06, S5 = -2.50507602534068634195e-08, S6 = 1.58969099521155010221e-10;

    private const double C1 = 4.16666666666666019037e-02, C2 = -1.38888888888741095749e-03, C3 = 2.48015872894767294178e-05,
        C4 = -2.75573143513906633035e-07, C5 = 2.08757232129817482790e-09, C6 = -1.13596475577881948265e-11;

    public static double Sin(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        int quadrant = Reduce(x, out double r);
        return (quadrant & 3) switch
        {
            0 => SinKernel(r),
            1 => CosKernel(r),
            2 => -SinKernel(r),
            _ => -CosKernel(r),
        };
    }

    public static double Cos(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        int quadrant = Reduce(x, out double r);
        return (quadrant & 3) switch
        {
            0 => CosKernel(r),
            1 => -SinKernel(r),
            2 => -CosKernel(r),
            _ => SinKernel(r),
        };
    }

    public static double Tan(double x) => Sin(x) / Cos(x);

    public static float Sin(float x) => (float)Sin((double)x);
    public static float Cos(float x) => (float)Cos((double)x);
    public static float Tan(float x) => (float)Tan((double)x);

    // x = k·π/2 + r with |r| ≤ about π/4; returns k (its low two bits pick the quadrant).
    private static int Reduce(double x, out double r)
    {
        if (Math.Abs(x) <= 0.7853981633974483)
        {
            r = x;
            return 0;
        }
        double k = Math.Round(x * InvPio2);
        r = ((x - k * Pio2Part1) - k * Pio2Part2) - k * Pio2Part3;
        // Angles beyond 2^31 quarter turns lose their fraction anyway; the quadrant still comes out the same everywhere.
        return (int)(long)(k % 4.0);
    }

    private static double SinKernel(double x)
    {
        if (Math.Abs(x) < 7.450580596923828e-09) return x; // sin x is x to the last bit, and keeps the sign of -0
        double z = x * x;
        double v = z * x;
        double r = S2 + z * (S3 + z * (S4 + z * (S5 + z * S6)));
        return x + v * (S1 + z * r);
    }

    private static double CosKernel(double x)
    {
        double z = x * x;
        double r = z * (C1 + z * (C2 + z * (C3 + z * (C4 + z * (C5 + z * C6)))));
        double half = 0.5 * z;
        double w = 1.0 - half;
        // 1 - z/2 + z·r, with the rounding of 1 - z/2 carried so the small terms are not lost.
        return w + (((1.0 - w) - half) + z * r);
    }

    private static readonly double[] AtanHi = [4.63647609000806093515e-01, 7.85398163397448278999e-01, 9.82793723247329054082e-01, 1.57079632679489655800e+00];
    private static readonly double[] AtanLo = [2.26987774529616870924e-17, 3.06161699786838301793e-17, 1.39033110312309984516e-17, 6.12323399573676603587e-17];

    private const double AT0 = 3.33333333333329318027e-01, AT1 = -1.99999999998764832476e-01, AT2 = 1.42857142725034663711e-01,
        AT3 = -1.11111104054623557880e-01, AT4 = 9.09088713343650656196e-02, AT5 = -7.69187620504482999495e-02,
        AT6 = 6.66107313738753120669e-02, AT7 = -5.83357013379057348645e-02, AT8 = 4.97687799461593236017e-02,
        AT9 = -3.65315727442169155270e-02, AT10 = 1.62858201153657823623e-02;

    public static double Atan(double x)
    {
        if (double.IsNaN(x)) return x;
        double ax = Math.Abs(x);
        if (ax >= 7.378697629483821e19) return x > 0 ? AtanHi[3] + AtanLo[3] : -AtanHi[3] - AtanLo[3];
        int id;
        if (ax < 0.4375)
        {
            if (ax < 3.725290298461914e-09) return x;
            id = -1;
        }
        else if (ax < 1.1875)
        {
            if (ax < 0.6875) { id = 0; ax = (2.0 * ax - 1.0) / (2.0 + ax); }
            else { id = 1; ax = (ax - 1.0) / (ax + 1.0); }
        }
        else if (ax < 2.4375) { id = 2; ax = (ax - 1.5) / (1.0 + 1.5 * ax); }
        else { id = 3; ax = -1.0 / ax; }

        double z = ax * ax;
        double w = z * z;
        double s1 = z * (AT0 + w * (AT2 + w * (AT4 + w * (AT6 + w * (AT8 + w * AT10)))));
        double s2 = w * (AT1 + w * (AT3 + w * (AT5 + w * (AT7 + w * AT9))));
        if (id < 0) return x - x * (s1 + s2);
        double result = AtanHi[id] - ((ax * (s1 + s2) - AtanLo[id]) - ax);
        return x < 0 ? -result : result;
    }

    private const double PiLo = 1.2246467991473531772e-16;
    private const double HalfPi = 1.57079632679489655800e+00;

    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (y == 0.0)
        {
            // atan2(±0, +0 or x > 0) = ±0; atan2(±0, -0 or x < 0) = ±π.
            return x > 0.0 || (x == 0.0 && !double.IsNegative(x)) ? y : Math.CopySign(PI, y);
        }
        if (x == 0.0) return Math.CopySign(HalfPi, y);
        if (double.IsInfinity(x))
        {
            if (double.IsInfinity(y)) return Math.CopySign(x > 0 ? PI / 4 : 3 * PI / 4, y);
            return x > 0 ? Math.CopySign(0.0, y) : Math.CopySign(PI, y);
        }
        if (double.IsInfinity(y)) return Math.CopySign(HalfPi, y);
        double z = Atan(Math.Abs(y / x));
        return x > 0 ? Math.CopySign(z, y) : Math.CopySign(PI - (z - PiLo), y);
    }

    public static double Asin(double x)
    {
        if (!(Math.Abs(x) <= 1.0)) return double.NaN;
        return Atan2(x, Math.Sqrt((1.0 - x) * (1.0 + x)));
    }

    public static double Acos(double x)
    {
        if (!(Math.Abs(x) <= 1.0)) return double.NaN;
        return Atan2(Math.Sqrt((1.0 - x) * (1.0 + x)), x);
    }

    public static float Atan(float x) => (float)Atan((double)x);
    public static float Atan2(float y, float x) => (float)Atan2((double)y, (double)x);
    public static float Asin(float x) => (float)Asin((double)x);
    public static float Acos(float x) => (float)Acos((double)x);

    private const double Ln2Hi = 6.93147180369123816490e-01, Ln2Lo = 1.90821492927058770002e-10, InvLn2 = 1.44269504088896338700e+00;
    private const double P1 = 1.66666666666666019037e-01, P2 = -2.77777777770155933842e-03, P3 = 6.61375632143793436117e-05,
        P4 = -1.65339022054652515390e-06, P5 = 4.13813679705723846039e-08;

    public static double Exp(double x)
    {
        if (double.IsNaN(x)) return x;
        if (x > 709.782712893383973096) return double.PositiveInfinity;
        if (x < -745.13321910194110842) return 0.0;
        if (Math.Abs(x) < 3.725290298461914e-09) return 1.0 + x;
        double k = Math.Round(x * InvLn2);
        double hi = x - k * Ln2Hi;
        double lo = k * Ln2Lo;
        double r = hi - lo;
        double t = r * r;
        double c = r - t * (P1 + t * (P2 + t * (P3 + t * (P4 + t * P5))));
        double y = 1.0 - ((lo - (r * c) / (2.0 - c)) - hi);
        return TimesPowerOfTwo(y, (int)k);
    }

    // y·2^k in two exact steps, so neither factor over- or underflows for the k that Exp makes.
    private static double TimesPowerOfTwo(double y, int k)
    {
        int half = k / 2;
        return y * PowerOfTwo(half) * PowerOfTwo(k - half);
    }

    private static double PowerOfTwo(int k) => BitConverter.Int64BitsToDouble((long)(k + 1023) << 52);

    private const double Lg1 = 6.666666666666735130e-01, Lg2 = 3.999999999940941908e-01, Lg3 = 2.857142874366239149e-01,
        Lg4 = 2.222219843214978396e-01, Lg5 = 1.818357216161805012e-01, Lg6 = 1.531383769920937332e-01, Lg7 = 1.479819860511658591e-01;

    public static double Log(double x)
    {
        if (double.IsNaN(x) || x < 0.0) return double.NaN;
        if (x == 0.0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        int k = 0;
        if (x < 2.2250738585072014e-308)
        {
            x *= 18014398509481984.0; // 2^54: a subnormal becomes normal
            k = -54;
        }
        long bits = BitConverter.DoubleToInt64Bits(x);
        int hx = (int)(bits >> 32);
        k += (hx >> 20) - 1023;
        hx &= 0x000fffff;
        // Pick the exponent so that x lies in [√2/2, √2).
        int i = (hx + 0x95f64) & 0x100000;
        bits = ((long)(hx | (i ^ 0x3ff00000)) << 32) | (bits & 0xffffffffL);
        k += i >> 20;
        double f = BitConverter.Int64BitsToDouble(bits) - 1.0;
        double s = f / (2.0 + f);
        double z = s * s;
        double w = z * z;
        double t1 = w * (Lg2 + w * (Lg4 + w * Lg6));
        double t2 = z * (Lg1 + w * (Lg3 + w * (Lg5 + w * Lg7)));
        double R = t2 + t1;
        double hfsq = 0.5 * f * f;
        double dk = k;
        return dk * Ln2Hi - ((hfsq - (s * (hfsq + R) + dk * Ln2Lo)) - f);
    }

    public static double Log2(double x) => Log(x) * InvLn2;

    /// <summary>x to the power y, as e^(y·ln x); the special cases follow <see cref="Math.Pow"/>.</summary>
    public static double Pow(double x, double y)
    {
        if (y == 0.0 || x == 1.0) return 1.0;
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x < 0.0 || (x == 0.0 && double.IsNegative(x)))
        {
            bool integer = Math.Floor(y) == y;
            if (!integer && !double.IsInfinity(y)) return double.NaN;
            bool odd = integer && Math.Abs(y) < 9007199254740992.0 && Math.Abs(y % 2.0) == 1.0;
            double magnitude = Pow(-x, y);
            return odd ? -magnitude : magnitude;
        }
        if (x == 0.0) return y > 0.0 ? 0.0 : double.PositiveInfinity;
        // Small whole powers by repeated squaring: exact where the result is, as players expect of 2^3.
        if (Math.Abs(y) <= 64.0 && Math.Floor(y) == y) return WholePower(x, (int)y);
        if (double.IsInfinity(y))
        {
            if (x == 1.0) return 1.0;
            return (x > 1.0) == (y > 0.0) ? double.PositiveInfinity : 0.0;
        }
        if (double.IsPositiveInfinity(x)) return y > 0.0 ? x : 0.0;
        return Exp(y * Log(x));
    }

    private static double WholePower(double x, int n)
    {
        double result = 1.0, square = x;
        for (int m = Math.Abs(n); m > 0; m >>= 1)
        {
            if ((m & 1) != 0) result *= square;
            square *= square;
        }
        return n < 0 ? 1.0 / result : result;
    }

    public static float Exp(float x) => (float)Exp((double)x);
    public static float Log(float x) => (float)Log((double)x);
    public static float Log2(float x) => (float)Log2((double)x);
    public static float Pow(float x, float y) => (float)Pow((double)x, (double)y);
}
