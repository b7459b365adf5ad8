using Hingeblade.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Hingeblade.Desktop;

/// <summary>
/// Streams the mix to OpenAL through a dynamic sound effect. At most <see cref="MaxQueuedBlocks"/> frame blocks
/// wait in the queue (about 50 ms at 60 frames/s); when the game runs ahead a block is dropped rather than letting
/// the delay grow.
/// </summary>
public sealed class OpenAlSoundOutput : IAudioSink, IDisposable
{
    public const int SampleRate = AudioMixer.SampleRate;
    public const int MaxQueuedBlocks = 3;

    private readonly DynamicSoundEffectInstance _instance;
    private byte[] _bytes = new byte[SampleRate / 60 * 2 * 2 * 2];

    private OpenAlSoundOutput(DynamicSoundEffectInstance instance)
    {
        _instance = instance;
    }

    public long BlocksSubmitted { get; private set; }
    public long BlocksDropped { get; private set; }

    /// <summary>Opens the sound device; with none, logs one warning and returns a sink that drops the sound.</summary>
    public static IAudioSink Open(Log log)
    {
        try
        {
            return new OpenAlSoundOutput(new DynamicSoundEffectInstance(SampleRate, AudioChannels.Stereo));
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or TypeInitializationException or DllNotFoundException or InvalidOperationException)
        {
            log.Warning($"No sound device ({e.GetType().Name}: {e.Message}); the game runs silent.");
            return NullAudioSink.Instance;
        }
    }

    public void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (interleavedStereo.Length == 0) return;
        if (_instance.PendingBufferCount >= MaxQueuedBlocks)
        {
            BlocksDropped++;
            return;
        }
        int needed = interleavedStereo.Length * 2;
        if (_bytes.Length < needed) _bytes = new byte[needed];
        for (int i = 0; i < interleavedStereo.Length; i++)
        {
            short s = (short)(Math.Clamp(interleavedStereo[i], -1f, 1f) * short.MaxValue);
            _bytes[2 * i] = (byte)s;
            _bytes[2 * i + 1] = (byte)(s >> 8);
        }
        _instance.SubmitBuffer(_bytes, 0, needed);
        BlocksSubmitted++;
        // Start once two blocks wait, so the first frame's hiccup does not underrun.
        if (_instance.State != SoundState.Playing && _instance.PendingBufferCount >= 2) _instance.Play();
    }

    public void Dispose()
    {
        _instance.Stop();
        _instance.Dispose();
    }
}
