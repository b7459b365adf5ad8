namespace Hingeblade.Engine.Audio;

/// <summary>Discards the output: headless runs mix (so positions and timings are real) but make no sound.</summary>
public sealed class NullAudioSink : IAudioSink
{
    public static readonly NullAudioSink Instance = new();

    private NullAudioSink()
    {
    }

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
    }
}
