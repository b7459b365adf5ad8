namespace Hingeblade.Engine.Audio;

/// <summary>
/// The last stage of the mix: a peak limiter on both channels together, so pile-ups of loud effects are turned down
/// instead of clipped. It acts at once on the sample that would pass the ceiling and lets go over a release time;
/// below the ceiling, once recovered, the mix passes unchanged. No look-ahead, so the output never lags the mix.
/// </summary>
internal sealed class BusLimiter
{
    /// <summary>−2 dBFS on the samples, leaving room for the peaks between them to stay under −1 dBTP.</summary>
    public const float Ceiling = 0.794f;

    public const float ReleaseSeconds = 0.08f;

    private readonly float _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * AudioMixer.SampleRate));
    private float _gain = 1f;

    /// <summary>The gain applied to the last sample frame: 1 when nothing is held down.</summary>
    public float Gain => _gain;

    /// <summary>Limits interleaved stereo in place.</summary>
    public void Process(Span<float> block)
    {
        float gain = _gain;
        for (int i = 0; i + 1 < block.Length; i += 2)
        {
            float l = block[i], r = block[i + 1];
            if (float.IsNaN(l)) l = 0f;
            if (float.IsNaN(r)) r = 0f;
            gain += (1f - gain) * _release;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            block[i] = l * gain;
            block[i + 1] = r * gain;
        }
        // Recovered to within a hundredth of a decibel: pass the quiet mix exactly from the next block.
        _gain = gain > 0.999f ? 1f : gain;
    }
}
