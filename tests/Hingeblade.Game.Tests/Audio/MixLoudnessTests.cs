using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Storage;
using Hingeblade.Game.Tests.Scenes;
using Hingeblade.Presentation;

namespace Hingeblade.Game.Tests.Audio;

/// <summary>
/// The game's mix measured as a broadcast meter measures it (BS.1770 / EBU R128) at the default sliders: each theme
/// on its own, then the whole mix of the recorded run's title and its first two minutes of play.
/// </summary>
public sealed class MixLoudnessTests : IClassFixture<MixLoudnessTests.RecordedMix>
{
    /// <summary>Where the music bed sits, short-term, and how far either way it may stray.</summary>
    private const double MusicTarget = -20, MusicTolerance = 2;

    private readonly RecordedMix _mix;

    public MixLoudnessTests(RecordedMix mix) => _mix = mix;

    public static TheoryData<string> Themes() => new() { "title", "game" };

    [Theory]
    [MemberData(nameof(Themes))]
    public void Each_theme_sits_at_the_music_target_short_term(string theme)
    {
        var meter = Theme(theme == "title" ? GameMusic.Title : GameMusic.Game);
        var shortTerm = meter.ShortTerm(from: 4).Order().ToArray();
        double median = shortTerm[shortTerm.Length / 2];
        Assert.True(Math.Abs(median - MusicTarget) <= MusicTolerance, $"{theme} theme at {median:F1} LUFS short-term (range {shortTerm[0]:F1} to {shortTerm[^1]:F1})");
    }

    [Fact]
    public void Over_the_title_and_two_minutes_of_play_effects_stay_near_the_music_and_nothing_passes_the_true_peak_ceiling()
    {
        var meter = _mix.Meter;
        double bed = MusicBed();
        double loudest = meter.Momentary().Max();
        Assert.True(meter.TruePeakDb <= -1, $"true peak {meter.TruePeakDb:F2} dBTP");
        Assert.True(meter.LoudnessRange() <= 10, $"loudness range {meter.LoudnessRange():F1} LU");
        Assert.True(loudest - bed <= 8, $"the loudest moment ({loudest:F1} LUFS momentary) stands {loudest - bed:F1} LU over the music bed ({bed:F1} LUFS)");
    }

    private static double MusicBed()
    {
        var s = Theme(GameMusic.Game).ShortTerm(from: 4).Order().ToArray();
        return s[s.Length / 2];
    }

    /// <summary>A theme crossfaded in by the audio manager at the default sliders, one whole loop of it after the fade.</summary>
    private static LoudnessMeter Theme(AudioClip clip)
    {
        using var game = new TestGame();
        var go = game.World.CreateObject("Audio");
        AudioSource Source(string name) => game.World.CreateObject(name, go.Transform).AddComponent<AudioSource>(s => s.Loop = true);
        var audio = go.AddComponent<AudioManager>(a =>
        {
            a._bgmSource = Source("Music");
            a._crossfadeBGM = Source("Crossfade");
            a._ambientBgmSource = Source("Ambience");
            a._sfxSource = Source("Effects");
        });
        game.Frames(1);
        var sink = new RecordingAudioSink();
        game.World.Audio.Sink = sink;
        audio.CrossFadeMusic(clip, 1f, 1f);
        double seconds = 2 + Math.Max(8, clip.SampleCount / (double)clip.SampleRate);
        game.Frames((int)(seconds * game.World.Time.FramesPerSecond));
        return new LoudnessMeter(sink.Samples, AudioMixer.SampleRate);
    }

    /// <summary>The recorded run from its first frame to two minutes after the title gives way to play.</summary>
    public sealed class RecordedMix : IDisposable
    {
        public RecordedMix()
        {
            var replay = Replay.Parse(File.ReadAllText(ReplayPlayer.PathOf("full-run.replay")), "full-run.replay");
            var sink = new RecordingAudioSink();
            long playFrom = -1;
            new ReplayPlayer().Play(replay, SettingsStore.InMemory(), atStart: w => w.Audio.Sink = sink, stopWhen: w =>
            {
                if (playFrom < 0 && Main.Instance is { _state: Main.GameState.Game }) playFrom = w.Time.FrameCount;
                return playFrom >= 0 && w.Time.FrameCount >= playFrom + 120 * w.Time.FramesPerSecond;
            });
            PlayStart = playFrom / 60.0;
            Meter = new LoudnessMeter(sink.Samples, AudioMixer.SampleRate);
        }

        internal LoudnessMeter Meter { get; }

        /// <summary>Seconds from the first frame to the first frame of play.</summary>
        public double PlayStart { get; }

        public void Dispose() => GameplayUtils.ResetLaunchState();
    }
}
