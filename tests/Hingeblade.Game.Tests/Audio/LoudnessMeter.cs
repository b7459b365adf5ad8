namespace Hingeblade.Game.Tests.Audio;

/// <summary>
/// Loudness of interleaved stereo as ITU-R BS.1770 and EBU R128 measure it: K-weighting, momentary (400 ms) and
/// short-term (3 s) loudness every 100 ms, integrated loudness with the absolute and relative gates, loudness range,
/// and the true peak found by oversampling four times.
/// </summary>
internal sealed class LoudnessMeter
{
    private const double AbsoluteGate = -70;
    private const int HopsPerSecond = 10;

    private readonly int _rate;
    // Mean square of the K-weighted signal (both channels summed) over each 100 ms hop.
    private readonly double[] _hopPower;

    public LoudnessMeter(ReadOnlySpan<float> interleavedStereo, int sampleRate)
    {
        _rate = sampleRate;
        int frames = interleavedStereo.Length / 2;
        int hop = sampleRate / HopsPerSecond;
        _hopPower = new double[frames / hop];
        for (int channel = 0; channel < 2; channel++)
        {
            var filter = KWeighting.For(sampleRate);
            for (int h = 0; h < _hopPower.Length; h++)
            {
                double sum = 0;
                for (int f = h * hop; f < (h + 1) * hop; f++)
                {
                    double y = filter.Next(interleavedStereo[2 * f + channel]);
                    sum += y * y;
                }
                _hopPower[h] += sum / hop;
            }
        }
        TruePeak = FindTruePeak(interleavedStereo);
    }

    /// <summary>Seconds covered by whole 100 ms hops.</summary>
    public double Seconds => _hopPower.Length / (double)HopsPerSecond;

    /// <summary>The largest absolute value of the signal oversampled four times, as a linear factor of full scale.</summary>
    public double TruePeak { get; }

    public double TruePeakDb => 20 * Math.Log10(Math.Max(TruePeak, 1e-12));

    /// <summary>Momentary loudness (LUFS) of every 400 ms window ending on a hop, from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    public double[] Momentary(double from = 0, double to = double.MaxValue) => Windows(4, from, to);

    /// <summary>Short-term loudness (LUFS) of every 3 s window ending on a hop in the range.</summary>
    public double[] ShortTerm(double from = 0, double to = double.MaxValue) => Windows(30, from, to);

    /// <summary>Gated integrated loudness (LUFS) over the range; negative infinity when everything is gated away.</summary>
    public double Integrated(double from = 0, double to = double.MaxValue)
    {
        var blocks = WindowPowers(4, from, to).Where(p => Lufs(p) > AbsoluteGate).ToArray();
        if (blocks.Length == 0) return double.NegativeInfinity;
        double relative = Lufs(blocks.Average()) - 10;
        var kept = blocks.Where(p => Lufs(p) > relative).ToArray();
        return Lufs(kept.Average());
    }

    /// <summary>Loudness range (LU) over the range: the spread of gated short-term loudness from its 10th to its 95th percentile.</summary>
    public double LoudnessRange(double from = 0, double to = double.MaxValue)
    {
        var blocks = WindowPowers(30, from, to).Where(p => Lufs(p) > AbsoluteGate).ToArray();
        if (blocks.Length == 0) return 0;
        double relative = Lufs(blocks.Average()) - 20;
        var kept = blocks.Select(Lufs).Where(l => l > relative).Order().ToArray();
        if (kept.Length == 0) return 0;
        return Percentile(kept, 0.95) - Percentile(kept, 0.10);
    }

    public static double Lufs(double power) => -0.691 + 10 * Math.Log10(Math.Max(power, 1e-20));

    private double[] Windows(int hops, double from, double to) => WindowPowers(hops, from, to).Select(Lufs).ToArray();

    /// <summary>Mean power of each window of <paramref name="hops"/> hops whose end lies in [from, to].</summary>
    private IEnumerable<double> WindowPowers(int hops, double from, double to)
    {
        int first = Math.Max(hops, (int)Math.Ceiling(from * HopsPerSecond));
        int last = (int)Math.Min(_hopPower.Length, Math.Floor(Math.Min(to, Seconds) * HopsPerSecond));
        for (int end = first; end <= last; end++)
        {
            double sum = 0;
            for (int h = end - hops; h < end; h++) sum += _hopPower[h];
            yield return sum / hops;
        }
    }

    private static double Percentile(double[] sorted, double p)
    {
        double index = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(index), hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (index - lo);
    }

    // Four-times oversampling: each of the three points between two samples interpolated by a Hann-windowed sinc
    // reaching six samples to either side (12 taps per phase, as BS.1770's annex suggests).
    private static double FindTruePeak(ReadOnlySpan<float> x)
    {
        const int factor = 4, reach = 6;
        var coef = new double[factor, 2 * reach];
        for (int phase = 1; phase < factor; phase++)
        {
            for (int k = 0; k < 2 * reach; k++)
            {
                double t = k - reach + 1 - phase / (double)factor; // distance from the point to sample n - reach + 1 + k
                coef[phase, k] = Math.Sin(Math.PI * t) / (Math.PI * t) * (0.5 + 0.5 * Math.Cos(Math.PI * t / reach));
            }
        }
        int frames = x.Length / 2;
        double peak = 0;
        for (int channel = 0; channel < 2; channel++)
        {
            for (int n = 0; n < frames; n++)
            {
                peak = Math.Max(peak, Math.Abs(x[2 * n + channel]));
                for (int phase = 1; phase < factor; phase++)
                {
                    double sum = 0;
                    for (int k = 0; k < 2 * reach; k++)
                    {
                        int src = n - reach + 1 + k;
                        if (src >= 0 && src < frames) sum += x[2 * src + channel] * coef[phase, k];
                    }
                    peak = Math.Max(peak, Math.Abs(sum));
                }
            }
        }
        return peak;
    }

    /// <summary>The two K-weighting stages (a high shelf, then a high pass), made for any sample rate from their analogue forms.</summary>
    private sealed class KWeighting
    {
        private readonly Biquad _shelf, _highPass;

        private KWeighting(Biquad shelf, Biquad highPass)
        {
            _shelf = shelf;
            _highPass = highPass;
        }

        public static KWeighting For(int rate)
        {
            double k = Math.Tan(Math.PI * 1681.974450955533 / rate), q = 0.7071752369554196;
            double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
            k = Math.Tan(Math.PI * 38.13547087602444 / rate);
            q = 0.5003270373238773;
            a0 = 1 + k / q + k * k;
            var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
            return new KWeighting(shelf, highPass);
        }

        public double Next(double x) => _highPass.Next(_shelf.Next(x));
    }

    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
