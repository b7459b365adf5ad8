namespace Hingeblade.Engine.Audio;

/// <summary>
/// Where the mixer's output goes. <see cref="Submit"/> is called on the main thread once per frame with exactly that
/// frame's samples (interleaved stereo at <see cref="AudioMixer.SampleRate"/>). The span is the mixer's own buffer and
/// is reused next frame, so a sink copies what it keeps before returning. A sink that feeds a device from another
/// thread owns that handoff (its own locked or lock-free queue) and decides what to do when the device falls behind.
/// </summary>
public interface IAudioSink
{
    void Submit(ReadOnlySpan<float> interleavedStereo);
}
