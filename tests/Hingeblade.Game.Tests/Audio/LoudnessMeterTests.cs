namespace Hingeblade.Game.Tests.Audio;

/// <summary>The loudness meter on signals whose loudness is known from the standard's own test cases.</summary>
public class LoudnessMeterTests
{
    private const int Rate = 44100;

    /// <summary>A stereo sine in both channels: at 1 kHz its loudness equals its peak level in dBFS.</summary>
    private static IEnumerable<float> Sine(double seconds, double dbfs, double hz = 997, double phase = 0)
    {
        double amplitude = Math.Pow(10, dbfs / 20);
        int n = (int)(seconds * Rate);
        for (int i = 0; i < n; i++)
        {
            float v = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / Rate + phase));
            yield return v;
            yield return v;
        }
    }

    private static LoudnessMeter Meter(IEnumerable<float> samples) => new(samples.ToArray(), Rate);

    [Fact]
    public void A_steady_tone_reads_its_level_in_every_measure()
    {
        var meter = Meter(Sine(10, -20));
        Assert.Equal(-20, meter.Integrated(), 0.05);
        Assert.All(meter.Momentary(), m => Assert.Equal(-20, m, 0.05));
        Assert.All(meter.ShortTerm(), s => Assert.Equal(-20, s, 0.05));
        Assert.InRange(meter.LoudnessRange(), 0, 0.1);
    }

    public static TheoryData<string, double, double, double> Gates() => new()
    {
        // Silence falls under the absolute gate; a part 16 LU down falls under the relative one.
        { "silence", double.NegativeInfinity, -20, -20 },
        { "16 LU quieter", -36, -20, -20 },
        // 6 LU down is inside the relative gate and counts.
        { "6 LU quieter", -26, -20, -21.97 },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Integrated_loudness_gates_away_silence_and_quiet_parts(string _, double quietDb, double loudDb, double expected)
    {
        var quiet = double.IsNegativeInfinity(quietDb) ? Enumerable.Repeat(0f, 20 * Rate) : Sine(10, quietDb);
        Assert.Equal(expected, Meter(Sine(10, loudDb).Concat(quiet)).Integrated(), 0.15);
    }

    [Fact]
    public void Loudness_range_of_two_levels_ten_decibels_apart_is_ten()
    {
        // EBU Tech 3342's first case: 20 s at −20 dBFS, then 20 s at −30.
        Assert.Equal(10, Meter(Sine(20, -20).Concat(Sine(20, -30))).LoudnessRange(), 0.5);
    }

    [Fact]
    public void The_true_peak_finds_the_crest_between_samples()
    {
        // A quarter of the sample rate, 45° off: every sample sits at 0.707 while the wave crests at 1.
        var samples = Sine(1, 0, Rate / 4.0, Math.PI / 4).ToArray();
        Assert.InRange(samples.Max(), 0.70f, 0.71f);
        Assert.Equal(0, new LoudnessMeter(samples, Rate).TruePeakDb, 0.2);
    }
}
