using Hingeblade.Engine.Audio;

namespace Hingeblade.Engine.Tests.Audio;

/// <summary>Worlds that record their sound, and simple clips whose expected output is easy to write down.</summary>
internal static class AudioKit
{
    public const int Rate = AudioMixer.SampleRate;

    public static GameWorld World(out RecordingAudioSink sink, int framesPerSecond = 60)
    {
        var world = TestWorlds.Create(new WorldOptions { FramesPerSecond = framesPerSecond });
        sink = new RecordingAudioSink();
        world.Audio.Sink = sink;
        return world;
    }

    /// <summary>A constant level: its RMS is the level itself, so gains can be checked exactly.</summary>
    public static AudioClip Dc(float level, float seconds, int sampleRate = Rate) =>
        AudioClip.Generate($"dc{level}", seconds, sampleRate, _ => level);

    public static AudioClip Sine(double hz, float seconds, int sampleRate = Rate, float amplitude = 0.5f) =>
        AudioClip.Generate($"sine{hz}", seconds, sampleRate, t => amplitude * (float)Math.Sin(2 * Math.PI * hz * t));

    public static AudioSource Source(GameWorld world, AudioClip? clip, float volume = 1f, bool loop = false, Transform? parent = null) =>
        world.CreateObject("speaker", parent).AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Volume = volume;
            s.Loop = loop;
        });
}
