namespace Hingeblade.Engine.Audio;

/// <summary>
/// One clip being played: a read position in the clip's own sample frames and the gain it was last mixed at, so a
/// volume change ramps over one block instead of stepping (steps click).
/// </summary>
internal sealed class AudioVoice
{
    private float _lastGain = float.NaN;

    internal AudioClip? Clip;

    /// <summary>Read position in sample frames of the clip (fractional when the clip's rate differs from the mixer's).</summary>
    internal double Position;

    /// <summary>Per-shot factor on top of the source's volume; 1 for a source's own clip.</summary>
    internal float VolumeScale = 1f;

    internal void Start(AudioClip clip, float volumeScale)
    {
        Clip = clip;
        Position = 0;
        VolumeScale = volumeScale;
        _lastGain = float.NaN;
    }

    internal void Clear()
    {
        Clip = null;
        Position = 0;
        _lastGain = float.NaN;
    }

    /// <summary>Restarts the gain ramp, so the next block starts at its target rather than fading from an old level.</summary>
    internal void ResetRamp() => _lastGain = float.NaN;

    /// <summary>
    /// Adds <paramref name="frames"/> stereo frames of this voice to <paramref name="output"/>, resampling linearly.
    /// Returns false once a non-looping clip has run out. Unless <paramref name="heard"/>, only the position moves on.
    /// </summary>
    internal bool MixInto(Span<float> output, int frames, float targetGain, bool loop, bool heard)
    {
        var clip = Clip!;
        float[] x = clip.SampleArray;
        int n = clip.SampleCount;
        double step = clip.SampleRate / (double)AudioMixer.SampleRate;
        double pos = Position;
        float gain = float.IsNaN(_lastGain) ? targetGain : _lastGain;
        float gainStep = (targetGain - gain) / frames;
        _lastGain = targetGain;
        bool audible = heard && (gain != 0f || targetGain != 0f);
        bool stereo = clip.Channels == 2;

        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    Position = n;
                    return false;
                }
                pos -= n * Math.Floor(pos / n);
            }
            if (audible)
            {
                int i0 = (int)pos;
                float t = (float)(pos - i0);
                int i1 = i0 + 1;
                // Past the last frame a loop reads its start, so the seam is interpolated like any other step.
                if (i1 >= n) i1 = loop ? 0 : i0;
                if (stereo)
                {
                    float l0 = x[2 * i0], r0 = x[2 * i0 + 1];
                    output[2 * f] += (l0 + (x[2 * i1] - l0) * t) * gain;
                    output[2 * f + 1] += (r0 + (x[2 * i1 + 1] - r0) * t) * gain;
                }
                else
                {
                    float s0 = x[i0];
                    float s = (s0 + (x[i1] - s0) * t) * gain;
                    output[2 * f] += s;
                    output[2 * f + 1] += s;
                }
            }
            gain += gainStep;
            pos += step;
        }

        if (pos >= n)
        {
            if (!loop)
            {
                Position = n;
                return false;
            }
            pos -= n * Math.Floor(pos / n);
        }
        Position = pos;
        return true;
    }
}
