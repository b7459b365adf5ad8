/*
 * Measures how loud the ambience is beside the game music by recording the mixer's output instead
 * of reading volume fields. The constructor wires an AudioManager to four sources, attaches a
 * recording sink and starts a run; the test then mutes one source at a time and records a loop of
 * the other. Rms, Db and HighPass turn the recordings into levels that can be compared. The
 * start-up crossfade must be over before recording, or the levels would still be moving.
 */
using Hingeblade.Audio;
using Hingeblade.Engine.Audio;

namespace Hingeblade.Game.Tests.Audio;

/// <summary>
/// The cave bed against the climbing theme, measured on what the mixer puts out once a run has started with the
/// default volumes: one whole loop of each, heard alone.
/// </summary>
public sealed class AmbienceMixTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly AudioManager _audio;
    private readonly RecordingAudioSink _sink = new();

    public AmbienceMixTests()
    {
        var go = _game.World.CreateObject("Audio");
        AudioSource Source(string name) => _game.World.CreateObject(name, go.Transform).AddComponent<AudioSource>(s => s.Loop = true);
        var music = Source("Music");
        var crossfade = Source("Crossfade");
        var ambience = Source("Ambience");
        var effects = Source("Effects");
        _audio = go.AddComponent<AudioManager>(a =>
        {
            a._bgmSource = music;
            a._crossfadeBGM = crossfade;
            a._ambientBgmSource = ambience;
            a._sfxSource = effects;
            a._gameMusic = GameMusic.Game;
            a._ambientSound = GameMusic.Ambience;
        });
        _game.Frames(1);
        _game.World.Audio.Sink = _sink;
        _audio.PlayGameStart(1f);
        // Past the one-second crossfade into the climbing theme.
        _game.Frames(70);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_cave_bed_sits_at_least_ten_decibels_under_the_music_and_has_little_above_a_kilohertz()
    {
        var ambience = _audio._ambientBgmSource!;
        var music = _audio._bgmSource!;
        Assert.Same(GameMusic.Game, music.Clip);
        Assert.Same(GameMusic.Ambience, ambience.Clip);

        // Muting silences a source and leaves alone the volume the manager gave it, so each part
        // is heard at its level in the mix.
        music.Mute = true;
        var bed = Record(GameMusic.Ambience);
        music.Mute = false;
        ambience.Mute = true;
        var theme = Record(GameMusic.Game);

        // Levels in decibels subtract: 10 dB is an amplitude ratio of about 3.2, and the upper
        // limit of 25 dB about 18.
        double under = Db(Rms(theme)) - Db(Rms(bed));
        Assert.True(under >= 10, $"the bed is only {under:F1} dB under the music (bed {Rms(bed):F4}, music {Rms(theme):F4})");
        Assert.True(under <= 25, $"the bed is {under:F1} dB under the music: too quiet to hear");
        // The hiss a player notices lives above a kilohertz.
        double bright = Db(Rms(HighPass(bed, 1000))) - Db(Rms(bed));
        Assert.True(bright <= -20, $"the bed's energy above 1 kHz is at {bright:F1} dB of its whole");
    }

    /// <summary>One whole loop of <paramref name="clip"/> as mixed, left channel.</summary>
    private float[] Record(AudioClip clip)
    {
        _sink.Clear();
        // Clip seconds times frames per second, rounded up so the end is not cut off: 2.01 s at 60
        // gives 120.6, so 121 frames.
        int frames = (int)Math.Ceiling(clip.SampleCount / (double)clip.SampleRate * _game.World.Time.FramesPerSecond);
        _game.Frames(frames);
        var left = new float[_sink.SampleFrames];
        for (int i = 0; i < left.Length; i++) left[i] = _sink.Sample(i, 0);
        return left;
    }

    private static double Rms(float[] s)
    {
        double sum = 0;
        foreach (float v in s) sum += (double)v * v;
        // An empty recording gives 0 here instead of a division by zero.
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>
    /// The floor keeps silence at -240 dB, where the logarithm of 0 would be minus infinity.
    /// </summary>
    private static double Db(double v) => 20 * Math.Log10(Math.Max(v, 1e-12));

    /// <summary>Two second-order high-pass sections (Butterworth, 24 dB per octave).</summary>
    private static float[] HighPass(float[] input, double cutoff)
    {
        // Works on a copy, because the caller still needs the unfiltered bed for its own level.
        var s = (float[])input.Clone();
        // Alpha is sin(w) / 2Q with Q = 1 / sqrt 2. The coefficients below are already divided by
        // a0, so the loop need not do it.
        double w = 2 * Math.PI * cutoff / AudioMixer.SampleRate, alpha = Math.Sin(w) / Math.Sqrt(2), cos = Math.Cos(w);
        double a0 = 1 + alpha;
        double b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, b2 = b0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
        for (int pass = 0; pass < 2; pass++)
        {
            // The history starts from zero for each pass, and the second pass filters the output
            // of the first.
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < s.Length; i++)
            {
                double x = s[i], y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                // The older values are shifted first; the other way round, both would hold the
                // newest sample.
                x2 = x1; x1 = x; y2 = y1; y1 = y;
                s[i] = (float)y;
            }
        }
        return s;
    }
}
