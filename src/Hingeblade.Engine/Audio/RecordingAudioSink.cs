namespace Hingeblade.Engine.Audio;

/// <summary>
/// Keeps everything the mixer submits, for tests and offline checks. Ranges are in seconds from the first sample kept
/// and cover both channels; asking past the end of the recording throws, since it means the caller ran too few frames.
/// </summary>
public sealed class RecordingAudioSink : IAudioSink
{
    private float[] _samples = new float[AudioMixer.SampleRate * AudioMixer.Channels];
    private int _count;

    /// <summary>All samples kept, interleaved stereo.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _count);

    /// <summary>Stereo frames kept.</summary>
    public int SampleFrames => _count / AudioMixer.Channels;

    public double Seconds => SampleFrames / (double)AudioMixer.SampleRate;

    /// <summary>How many times <see cref="Submit"/> was called (one per mixed frame).</summary>
    public int Blocks { get; private set; }

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (_count + interleavedStereo.Length > _samples.Length)
        {
            Array.Resize(ref _samples, Math.Max(_samples.Length * 2, _count + interleavedStereo.Length));
        }
        interleavedStereo.CopyTo(_samples.AsSpan(_count));
        _count += interleavedStereo.Length;
        Blocks++;
    }

    public void Clear()
    {
        _count = 0;
        Blocks = 0;
    }

    /// <summary>The sample of <paramref name="channel"/> (0 left, 1 right) at stereo frame <paramref name="frame"/>.</summary>
    public float Sample(int frame, int channel)
    {
        if ((uint)channel > 1) throw new ArgumentOutOfRangeException(nameof(channel));
        if ((uint)frame >= (uint)SampleFrames) throw new ArgumentOutOfRangeException(nameof(frame), frame, $"The recording has {SampleFrames} frames.");
        return _samples[frame * AudioMixer.Channels + channel];
    }

    /// <summary>Root mean square over [<paramref name="fromSeconds"/>, <paramref name="toSeconds"/>).</summary>
    public float Rms(double fromSeconds, double toSeconds)
    {
        var range = Range(fromSeconds, toSeconds);
        if (range.Length == 0) return 0f;
        double sum = 0;
        foreach (float s in range) sum += (double)s * s;
        return (float)Math.Sqrt(sum / range.Length);
    }

    /// <summary>Largest absolute sample over [<paramref name="fromSeconds"/>, <paramref name="toSeconds"/>).</summary>
    public float Peak(double fromSeconds, double toSeconds)
    {
        float peak = 0f;
        foreach (float s in Range(fromSeconds, toSeconds)) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>No sample over [<paramref name="fromSeconds"/>, <paramref name="toSeconds"/>) reaches <paramref name="threshold"/>.</summary>
    public bool IsSilent(double fromSeconds, double toSeconds, float threshold = 1e-4f) => Peak(fromSeconds, toSeconds) < threshold;

    /// <summary>The stereo frame at a time, rounded to the nearest frame.</summary>
    public static int FrameAt(double seconds) => (int)Math.Round(seconds * AudioMixer.SampleRate);

    private ReadOnlySpan<float> Range(double fromSeconds, double toSeconds)
    {
        int from = FrameAt(fromSeconds), to = FrameAt(toSeconds);
        if (from < 0 || to < from) throw new ArgumentOutOfRangeException(nameof(fromSeconds), $"Bad range {fromSeconds}..{toSeconds} s.");
        if (to > SampleFrames) throw new ArgumentOutOfRangeException(nameof(toSeconds), toSeconds, $"The recording holds only {Seconds:0.####} s.");
        return Samples[(from * AudioMixer.Channels)..(to * AudioMixer.Channels)];
    }
}
