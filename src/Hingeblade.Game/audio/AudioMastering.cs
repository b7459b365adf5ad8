namespace Hingeblade.Audio;

/// <summary>
/// Brings rendered effects to one loudness and keeps them clean: no offset from zero, peaks under −1 dBFS, and
/// short fades so nothing clicks at either end.
/// </summary>
public static class AudioMastering
{
    /// <summary>−1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>The loudest 50 ms of every effect is mastered to this RMS (−13 dBFS).</summary>
    public const float TargetLoudness = 0.224f;

    public const double LoudnessWindow = 0.05;

    public static void MasterEffect(float[] samples, int sampleRate, double gainDb = 0)
    {
        RemoveDc(samples, sampleRate);
        float loudness = Loudness(samples, sampleRate);
        if (loudness > 1e-6f)
        {
            float gain = TargetLoudness * (float)Math.Pow(10, gainDb / 20) / loudness;
            for (int i = 0; i < samples.Length; i++) samples[i] = SoftLimit(samples[i] * gain);
        }
        // The limiter bends the two halves of a wave unevenly; take off the offset it leaves.
        RemoveMean(samples);
        Fade(samples, sampleRate, fadeIn: 0.002, fadeOut: 0.008);
        // Fading a short click can leave an offset again; take it off along a bump that is zero at both ends.
        double mean = 0;
        foreach (float v in samples) mean += v;
        mean /= Math.Max(1, samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= (float)(mean * 2 * Math.Pow(Math.Sin(Math.PI * (i + 0.5) / samples.Length), 2));
    }

    /// <summary>The highest RMS over any <see cref="LoudnessWindow"/> (or the whole sound, if shorter).</summary>
    public static float Loudness(ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        int window = Math.Max(1, Math.Min(samples.Length, (int)(LoudnessWindow * sampleRate) * channels));
        double sum = 0, best = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * (double)samples[i];
            if (i >= window) sum -= samples[i - window] * (double)samples[i - window];
            if (i >= window - 1) best = Math.Max(best, sum);
        }
        return (float)Math.Sqrt(Math.Max(0, best) / window);
    }

    /// <summary>A gentle high-pass near 10 Hz, then whatever mean is left taken off.</summary>
    public static void RemoveDc(float[] samples, int sampleRate)
    {
        double rc = 1 / (2 * Math.PI * 10), a = rc / (rc + 1.0 / sampleRate);
        double lastIn = 0, lastOut = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double o = a * (lastOut + samples[i] - lastIn);
            lastIn = samples[i];
            lastOut = o;
            samples[i] = (float)o;
        }
        RemoveMean(samples);
    }

    private static void RemoveMean(float[] samples)
    {
        double mean = 0;
        foreach (float s in samples) mean += s;
        mean /= Math.Max(1, samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= (float)mean;
    }

    public static void Fade(float[] samples, int sampleRate, double fadeIn, double fadeOut)
    {
        int inCount = Math.Min(samples.Length, (int)(fadeIn * sampleRate));
        int outCount = Math.Min(samples.Length, (int)(fadeOut * sampleRate));
        for (int i = 0; i < inCount; i++) samples[i] *= i / (float)inCount;
        for (int i = 0; i < outCount; i++) samples[samples.Length - 1 - i] *= i / (float)outCount;
    }

    /// <summary>Linear up to 0.6, then bends smoothly toward <see cref="Ceiling"/> and never passes it.</summary>
    public static float SoftLimit(float v)
    {
        const float knee = 0.6f, room = Ceiling - knee;
        float a = MathF.Abs(v);
        return a < knee ? v : MathF.Sign(v) * (knee + room * MathF.Tanh((a - knee) / room));
    }
}
