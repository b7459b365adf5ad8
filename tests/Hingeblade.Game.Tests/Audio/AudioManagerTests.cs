/*
 * Checks the audio manager's crossfades, volumes, muting, stored settings and behaviour when the
 * window loses focus. The constructor gives the manager four looping sources: a pair for music,
 * one for ambience and one for effects. A crossfade swaps the two music fields, so a test that
 * follows one source must keep its own reference, while one that wants the current music reads
 * _bgmSource again. Fades advance with the game's frames, 60 to a second, and 62 frames carry a
 * one-second fade just past its end. Some tests read source volumes; others attach a recording
 * sink and measure the sound itself.
 */
using Hingeblade.Audio;
using Hingeblade.Engine.Audio;

namespace Hingeblade.Game.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly AudioManager _audio;
    private readonly AudioClip _title = Tone("title");
    private readonly AudioClip _effect = Tone("effect");

    public AudioManagerTests()
    {
        var go = _game.World.CreateObject("Audio");
        // Looping matters because the test clips last 2 seconds and some tests run longer than
        // that.
        AudioSource Source(string name) => _game.World.CreateObject(name, go.Transform).AddComponent<AudioSource>(s => s.Loop = true);
        var bgm = Source("Music");
        var cross = Source("Crossfade");
        var ambient = Source("Ambience");
        var sfx = Source("Effects");
        _audio = go.AddComponent<AudioManager>(a =>
        {
            a._bgmSource = bgm;
            a._crossfadeBGM = cross;
            a._ambientBgmSource = ambient;
            a._sfxSource = sfx;
            // The same clip object that the tests pass to CrossFadeMusic, so they can compare it
            // by reference.
            a._titleMusic = _title;
            a._ambientSound = Tone("wind");
        });
        _game.Frames(1);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A 440 Hz sine with a peak of 0.5. Two seconds hold exactly 880 cycles, so the loop joins
    /// without a jump.
    /// </summary>
    private static AudioClip Tone(string name) => AudioClip.Generate(name, 2f, 44100, t => (float)Math.Sin(t * 440 * 2 * Math.PI) * 0.5f);

    [Fact]
    public void A_crossfade_to_the_title_music_ends_at_the_scaled_music_volume_and_swaps_the_pair()
    {
        var before = _audio._bgmSource;
        _audio.CrossFadeMusic(_title, 1f, 1f);
        _game.Frames(62);
        Assert.Same(_title, _audio._bgmSource!.Clip);
        Assert.NotSame(before, _audio._bgmSource);
        Assert.Equal(AudioManager.GLOBAL_MUSIC_VOL_SCALER, _audio._bgmSource.Volume, 5);
        Assert.False(_audio._crossfadeBGM!.IsPlaying);

        // Asking for the music that already plays never restarts it.
        var playing = _audio._bgmSource;
        // A restart would swap the pair again, so finding the same source in _bgmSource shows that
        // the request was ignored.
        _audio.CrossFadeMusic(_title, 1f, 1f);
        _game.Frames(62);
        Assert.Same(playing, _audio._bgmSource);
    }

    [Fact]
    public void A_crossfade_to_no_clip_fades_the_music_out_and_stops_it()
    {
        _audio.CrossFadeMusic(_title, 1f, 1f);
        _game.Frames(62);
        // Held in a local because the fade to nothing swaps the fields; at the end this source is
        // found in _crossfadeBGM.
        var music = _audio._bgmSource!;
        _audio.CrossFadeMusic(null, 1f, 1f);
        _game.Frames(30);
        // Halfway through, about half the music volume.
        Assert.InRange(music.Volume, 0.3f * AudioManager.GLOBAL_MUSIC_VOL_SCALER, 0.7f * AudioManager.GLOBAL_MUSIC_VOL_SCALER);
        _game.Frames(32);
        Assert.Equal(0f, music.Volume);
        Assert.False(music.IsPlaying);
        Assert.Same(music, _audio._crossfadeBGM);
    }

    [Fact]
    public void After_a_fade_to_silence_the_same_music_asked_for_again_plays()
    {
        var game = Tone("game");
        var sink = new RecordingAudioSink();
        _game.World.Audio.Sink = sink;
        _audio.CrossFadeMusic(_title, 1f, 1f);
        _game.Frames(62);
        _audio.CrossFadeMusic(game, 1f, 1f);
        _game.Frames(62);
        _audio.CrossFadeMusic(null, 1f, 1f); // the end of a run; the title clip stays on a stopped source
        _game.Frames(62);
        sink.Clear();

        // After the first fade one source holds the title; the second fade puts the other music on
        // its partner, and the fade to nothing swaps back, leaving _bgmSource stopped but still
        // holding the title. Comparing clips alone would take the title for already playing, so
        // whether the source plays has to count as well.
        _audio.CrossFadeMusic(_title, 1f, 1f); // the title after the restart
        _game.Frames(90);

        Assert.True(_audio._bgmSource!.IsPlaying);
        Assert.Same(_title, _audio._bgmSource.Clip);
        // The window begins after the one-second fade, so it measures the title at its steady
        // level. Times count from the Clear above.
        Assert.True(sink.Rms(1.1, 1.4) > 0.01f, "the title is silent");
    }

    [Fact]
    public void A_crossfade_started_during_another_goes_on_from_what_sounds_and_ends_with_one_source_playing()
    {
        var game = Tone("game");
        _audio._bgmSource!.Volume = 1f; // a source no fade has touched yet
        _audio.CrossFadeMusic(_title, 1f, 1f);
        // A third of the way in, so both the old and the new music are still in mid-fade when the
        // next request comes.
        _game.Frames(20);
        _audio.CrossFadeMusic(game, 1f, 1f);

        float loudest = 0f;
        for (int i = 0; i < 120; i++)
        {
            _game.Frames(1);
            // The fields are read anew on every frame because a swap can exchange them. Stopped
            // sources are left out, since their volume is not heard.
            foreach (var source in new[] { _audio._bgmSource!, _audio._crossfadeBGM! })
                if (source.IsPlaying) loudest = Math.Max(loudest, source.Volume);
        }

        Assert.True(loudest <= AudioManager.GLOBAL_MUSIC_VOL_SCALER + 1e-6f, $"music reached {loudest}");
        Assert.True(_audio._bgmSource!.IsPlaying);
        Assert.Same(game, _audio._bgmSource.Clip);
        Assert.False(_audio._crossfadeBGM!.IsPlaying);
        Assert.Equal(AudioManager.GLOBAL_MUSIC_VOL_SCALER, _audio._bgmSource.Volume, 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Music_turned_down_during_a_crossfade_is_never_louder_than_the_new_volume(bool paused)
    {
        _audio.CrossFadeMusic(_title, 1f, 1f);
        _game.Frames(62);
        _audio.CrossFadeMusic(Tone("game"), 1f, 1f);
        _game.Frames(20);
        if (paused) _game.World.Time.TimeScale = 0f; // the slider is on the pause screen: the fade holds

        _audio._globalMusicVolume = 0.1f;
        // Saving also applies the new volume to the sources. The limit is checked from the very
        // next frame, so neither source may go on along a fade aimed at the old volume, even while
        // the pause holds that fade still.
        _audio.SaveAudioSettings();
        float limit = 0.1f * AudioManager.GLOBAL_MUSIC_VOL_SCALER + 1e-6f;
        for (int i = 0; i < 90; i++)
        {
            _game.Frames(1);
            foreach (var source in new[] { _audio._bgmSource!, _audio._crossfadeBGM! })
                Assert.True(!source.IsPlaying || source.Volume <= limit, $"frame {i}: '{source.GameObject.Name}' at {source.Volume}, above {limit}");
        }
        _game.World.Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_crossfade_of_no_time_switches_at_once_at_full_volume(float time)
    {
        // Zero and negative times must both skip the fade, so one frame is enough to reach the
        // final state.
        _audio.CrossFadeMusic(_title, 1f, time);
        _game.Frames(1);
        Assert.Same(_title, _audio._bgmSource!.Clip);
        Assert.True(_audio._bgmSource.IsPlaying);
        Assert.Equal(AudioManager.GLOBAL_MUSIC_VOL_SCALER, _audio._bgmSource.Volume, 5);
    }

    [Fact]
    public void Ambience_takes_the_effects_volume_twice()
    {
        _audio._globalSfxVolume = 0.5f;
        _audio.PlayAmbient(null, 0.1f);
        // The effects volume is squared: 0.1 × 0.5 × 0.5 = 0.025, and after the slider moves 0.1 ×
        // 0.2 × 0.2 = 0.004.
        Assert.Equal(0.025f, _audio._ambientBgmSource!.Volume, 5);
        Assert.True(_audio._ambientBgmSource.IsPlaying);

        // Moving the effects slider moves the playing ambience by the same rule.
        _audio._globalSfxVolume = 0.2f;
        _audio.SaveAudioSettings();
        Assert.Equal(0.004f, _audio._ambientBgmSource.Volume, 5);
    }

    [Fact]
    public void Muting_silences_new_effects_and_ambience_but_music_still_takes_its_clip()
    {
        _audio.ToggleMute();
        Assert.False(_audio._sfxSource!.Enabled);
        _audio.PlayOneShot(_effect, 1f);
        _audio.PlayAmbient(null, 1f);
        Assert.Equal(0, _audio._sfxSource.OneShotCount);
        Assert.False(_audio._ambientBgmSource!.IsPlaying);

        // The swap goes on while muted, so unmuting has to enable the source that is now
        // _bgmSource, not the one that was there when the mute began.
        _audio.CrossFadeMusic(_title, 1f, 1f);
        _game.Frames(62);
        Assert.Same(_title, _audio._bgmSource!.Clip);
        _audio.ToggleMute();
        Assert.True(_audio._bgmSource.Enabled);
    }

    [Fact]
    public void A_clip_list_plays_one_of_its_clips_and_an_empty_list_plays_nothing()
    {
        _audio.PlayOneShot(new List<AudioClip> { _effect }, 1f);
        Assert.Equal(1, _audio._sfxSource!.OneShotCount);
        _audio.PlayOneShot(new List<AudioClip>(), 1f);
        // The cast picks the list overload, as a bare null could also mean a single clip.
        _audio.PlayOneShot((List<AudioClip>?)null, 1f);
        Assert.Equal(1, _audio._sfxSource.OneShotCount);
    }

    [Fact]
    public void Volumes_come_from_the_store_and_are_written_back()
    {
        Assert.Equal(1f, _audio._globalSfxVolume);
        Assert.Equal(1f, _audio._globalMusicVolume);
        _audio._globalMusicVolume = 0.5f;
        _audio._globalSfxVolume = 0.25f;
        _audio.SaveAudioSettings();
        Assert.Equal(0.5f * AudioManager.GLOBAL_MUSIC_VOL_SCALER, _audio._bgmSource!.Volume, 5);
        // Both fields are overwritten without saving, so the values that come back can only have
        // been read from the store.
        _audio._globalSfxVolume = 1f;
        _audio._globalMusicVolume = 1f;
        _audio.RestoreAudioSettings();
        Assert.Equal(0.25f, _audio._globalSfxVolume);
        Assert.Equal(0.5f, _audio._globalMusicVolume);
        Assert.Equal(0.25f, _game.World.Settings.GetFloat(AudioManager.SFX_KEY));
        Assert.Equal(0.5f, _game.World.Settings.GetFloat(AudioManager.MUSIC_KEY));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_stays()
    {
        var second = _game.World.CreateObject("Audio2").AddComponent<AudioManager>();
        _game.Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(_audio, AudioManager.Instance);
    }

    [Fact]
    public void What_comes_out_follows_the_music_scale_the_effects_volume_and_mute()
    {
        var sink = new RecordingAudioSink();
        _game.World.Audio.Sink = sink;
        // The test tone has an RMS of 0.5 / sqrt 2 on each channel.
        const float toneRms = 0.35355f;

        _audio.CrossFadeMusic(_title, 1f, 1f);
        _game.Frames(90);
        Assert.Equal(toneRms * AudioManager.GLOBAL_MUSIC_VOL_SCALER, sink.Rms(1.1, 1.4), 3);

        sink.Clear();
        _audio._globalSfxVolume = 0.5f;
        _audio.ToggleMute();
        _audio.ToggleMute(); // back on: effects play again
        // Silences the music so that the recording holds the effect alone, at half the tone's
        // level.
        _audio._bgmSource!.Volume = 0f;
        _audio.PlayOneShot(_effect, 1f);
        _game.Frames(12);
        Assert.Equal(toneRms * 0.5f, sink.Rms(0.05, 0.2), 2);

        sink.Clear();
        // With the music turned up again, a peak of exactly zero shows that mute covers music as
        // well as effects.
        _audio._bgmSource.Volume = 1f;
        _audio.ToggleMute();
        _audio.PlayOneShot(_effect, 1f);
        _game.Frames(12);
        Assert.Equal(0f, sink.Peak(0, 0.2));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Another_window_taking_the_focus_fades_the_game_out_unless_it_may_sound_in_the_background(bool inBackground)
    {
        var sink = new RecordingAudioSink();
        _game.World.Audio.Sink = sink;
        _audio.SoundInBackground = inBackground;
        _audio.CrossFadeMusic(_title, 1f, 1f);
        _game.Frames(90);

        sink.Clear();
        _game.World.Display.ReportWindowFocus(false);
        _game.Frames(30);
        // Gone within the fade, not cut: the first frame still sounds.
        Assert.Equal(inBackground, !sink.IsSilent(AudioMixer.SilenceFadeSeconds + 0.05, 0.5));
        // Holds in both cases: sound that may go on is still there, and sound that must stop is
        // only starting to fade.
        Assert.False(sink.IsSilent(0, 1 / 60.0));
        Assert.Equal(inBackground ? 1 : 0, _game.World.Settings.GetInt(AudioManager.BACKGROUND_SOUND_KEY));

        sink.Clear();
        _game.World.Display.ReportWindowFocus(true);
        _game.Frames(30);
        // Measured after the fade time, so the sound must have returned whichever way the setting
        // stands.
        Assert.False(sink.IsSilent(AudioMixer.SilenceFadeSeconds + 0.05, 0.5));
    }
}
