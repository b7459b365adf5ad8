using System.Collections;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;

namespace Hingeblade.Audio;

/// <summary>
/// The one owner of the game's sound: two music sources that crossfade, an ambience loop and the effects source,
/// the player's master, effects and music volumes, the mute switch (all stored), and the silence while another
/// window has the focus.
/// </summary>
public sealed class AudioManager : Behaviour
{
    /// <summary>
    /// Every music volume is scaled by this. The themes are mastered near full scale; at 0.29 a music slider at 1
    /// puts them at about −20 LUFS short-term, the level the whole mix is set around.
    /// </summary>
    public const float GLOBAL_MUSIC_VOL_SCALER = 0.29f;

    /// <summary>
    /// The effects source's own level, set where the source is made. Effects are mastered to one loudness; at this
    /// level their loudest moments stand no more than about 8 LU over the music bed.
    /// </summary>
    public const float EFFECTS_LEVEL = 0.6f;
    public const string SFX_KEY = "SfxVol";
    public const string MUSIC_KEY = "MusicVol";
    public const string MASTER_KEY = "MasterVol";
    public const string MUTE_KEY = "Mute";

    /// <summary>1 keeps the sound on while another window has the focus; absent or 0 fades it out.</summary>
    public const string BACKGROUND_SOUND_KEY = "SoundInBackground";

    public AudioSource? _bgmSource;
    public AudioSource? _ambientBgmSource;
    public AudioSource? _crossfadeBGM;
    public AudioSource? _sfxSource;
    public float _globalSfxVolume = 1f;
    public float _globalMusicVolume = 1f;

    /// <summary>The master slider: everything the mixer puts out, after the effects and music volumes.</summary>
    public float _globalMasterVolume = 1f;
    public AudioClip? _titleSfx;
    public AudioClip? _gameStartSfx;
    public AudioClip? _loseSfx;
    public AudioClip? _winSfx;
    public AudioClip? _restartSfx;
    public AudioClip? _titleMusic;
    public AudioClip? _gameMusic;
    public AudioClip? _ambientSound;
    public AudioClip? _winMusic;
    public AudioClip? _loseMusic;
    public float _clickVolume = 0.2f;
    public List<AudioClip>? _uiClickSfx;
    public List<AudioClip>? _uiTransition;
    public bool _mute;

    /// <summary>The volume the ambience was last asked for, so the effects slider can move it while it plays.</summary>
    private float _ambientVolume;

    private static readonly Singleton<AudioManager> s_one = new();
    public static AudioManager? Instance => s_one.Current;

    protected override void OnCreate()
    {
        if (!s_one.Claim(this)) return;
        Transform.SetParent(null, keepWorld: true);
        World.Scenes.KeepAcrossLoads(GameObject);
        // Here rather than at the first frame, so the speaker button shows the stored state from its own first frame.
        _mute = World.Settings.GetInt(MUTE_KEY, 0) == 1;
        ApplyMute();
        _soundInBackground = World.Settings.GetInt(BACKGROUND_SOUND_KEY, 0) == 1;
    }

    private bool _soundInBackground;

    /// <summary>Whether the game keeps sounding while another window has the focus (off by default).</summary>
    public bool SoundInBackground
    {
        get => _soundInBackground;
        set
        {
            _soundInBackground = value;
            World.Settings.SetInt(BACKGROUND_SOUND_KEY, value ? 1 : 0);
        }
    }

    // A short fade out when the player turns to another window, back in when they return.
    protected override void OnUpdate()
    {
        bool silenced = !_soundInBackground && !World.Display.WindowHasFocus;
        if (silenced == World.Audio.Silenced) return;
        World.Audio.Silenced = silenced;
        World.Log.Info(silenced ? "Sound fades out: another window has the focus." : "Sound fades back in: the window has the focus again.");
    }

    protected override void OnStart() => RestoreAudioSettings();

    public void RestoreAudioSettings()
    {
        _globalSfxVolume = World.Settings.GetFloat(SFX_KEY, 1f);
        _globalMusicVolume = World.Settings.GetFloat(MUSIC_KEY, 1f);
        _globalMasterVolume = World.Settings.GetFloat(MASTER_KEY, 1f);
        World.Audio.MasterVolume = _globalMasterVolume;
    }

    /// <summary>Applies the master, music and ambience volumes and writes the sliders; the store reaches the disk at its next save.</summary>
    public void SaveAudioSettings()
    {
        World.Audio.MasterVolume = _globalMasterVolume;
        if (_bgmSource is not null) _bgmSource.Volume = _globalMusicVolume * GLOBAL_MUSIC_VOL_SCALER;
        // The cave is a sound of the place, so it follows the effects slider, and at once, as the effects do.
        if (_ambientBgmSource is { IsPlaying: true }) _ambientBgmSource.Volume = _globalSfxVolume * _globalSfxVolume * _ambientVolume;
        World.Settings.SetFloat(SFX_KEY, _globalSfxVolume);
        World.Settings.SetFloat(MUSIC_KEY, _globalMusicVolume);
        World.Settings.SetFloat(MASTER_KEY, _globalMasterVolume);
    }

    /// <summary>Switches all sound off or back on, and stores the choice like every other setting.</summary>
    public void ToggleMute()
    {
        _mute = !_mute;
        World.Settings.SetInt(MUTE_KEY, _mute ? 1 : 0);
        ApplyMute();
    }

    private void ApplyMute()
    {
        bool on = !_mute;
        foreach (var source in new[] { _bgmSource, _ambientBgmSource, _crossfadeBGM, _sfxSource })
        {
            if (source is not null) source.Enabled = on;
        }
    }

    public void PlayOneShot(AudioClip? clip, float volume)
    {
        if (_mute || clip is null || _sfxSource is null) return;
        _sfxSource.PlayOneShot(clip, _globalSfxVolume * volume);
    }

    public void PlayOneShot(IReadOnlyList<AudioClip?>? clips, float volume)
    {
        if (clips is null || clips.Count == 0) return;
        PlayOneShot(clips[World.Random.Range(0, clips.Count)], volume);
    }

    public void PlayAmbient(AudioClip? clip, float volume)
    {
        if (_mute) return;
        clip ??= _ambientSound;
        if (clip is null || _ambientBgmSource is null) return;
        _ambientVolume = volume;
        Play(_ambientBgmSource, clip, _globalSfxVolume * volume);
    }

    /// <summary>Starts <paramref name="clip"/> from the beginning on <paramref name="targetSource"/>; no clip pauses the source.</summary>
    public void Play(AudioSource? targetSource, AudioClip? clip, float volume)
    {
        if (targetSource is null) return;
        if (clip is null)
        {
            targetSource.Pause();
            return;
        }
        targetSource.Volume = _globalSfxVolume * volume;
        targetSource.Clip = clip;
        targetSource.Play();
    }

    /// <summary>
    /// Fades the current music out and <paramref name="music"/> in (none fades to silence); the clip that is playing
    /// already, or already fading in, is left as it is. A time of 0 or less switches at once.
    /// </summary>
    /// <remarks>
    /// A clip counts as the same only while its source plays: a fade to none leaves the stopped clip on the source, and
    /// the title asked for after a restart must start it again. A crossfade that meets one still running takes over
    /// from what sounds now (the louder source goes on fading out, the other stops), so one source plays at the end.
    /// </remarks>
    public void CrossFadeMusic(AudioClip? music, float volume, float time)
    {
        bool fading = _crossfade is { IsRunning: true };
        if (fading && _crossfadeTarget == music) return;
        if (!fading && (music is null ? _bgmSource is not { IsPlaying: true } : _bgmSource is { IsPlaying: true } && ReferenceEquals(_bgmSource.Clip, music))) return;
        if (fading) TakeOverRunningFade();
        _crossfadeTarget = music;
        _crossfade = StartRoutine(CrossFadeRoutine(music, volume, time));
    }

    private Routine? _crossfade;
    private AudioClip? _crossfadeTarget;

    // Stops the running fade where it is: the louder of the two sources stays as the music fading out.
    private void TakeOverRunningFade()
    {
        StopRoutine(_crossfade);
        _crossfade = null;
        float Loudness(AudioSource? s) => s is { IsPlaying: true } ? s.Volume : -1f;
        if (Loudness(_crossfadeBGM) > Loudness(_bgmSource)) (_bgmSource, _crossfadeBGM) = (_crossfadeBGM, _bgmSource);
        _crossfadeBGM?.Stop();
    }

    private IEnumerator CrossFadeRoutine(AudioClip? music, float volume, float time)
    {
        float timer = 0f;
        // Fading in the music that is already going out: that source comes back up, nothing starts over.
        if (music is not null && _bgmSource is { IsPlaying: true } && ReferenceEquals(_bgmSource.Clip, music))
            (_bgmSource, _crossfadeBGM) = (_crossfadeBGM, _bgmSource);
        else
            Play(_crossfadeBGM, music, 0f);
        float startVol = _bgmSource is { IsPlaying: true } ? _bgmSource.Volume : 0f;
        float inStart = _crossfadeBGM is { IsPlaying: true } ? _crossfadeBGM.Volume : 0f;
        while (true)
        {
            timer += Time.DeltaTime;
            float t = time > 0f ? Math.Clamp(timer / time, 0f, 1f) : 1f;
            // The sources and the music volume are read afresh every pass: a slider moved during the fade (even
            // paused, when the fade holds) is followed, and neither source is ever above what it now allows.
            float full = _globalMusicVolume * GLOBAL_MUSIC_VOL_SCALER;
            float target = volume * full;
            float outFrom = Math.Min(startVol, full), inFrom = Math.Min(inStart, target);
            if (_bgmSource is not null) _bgmSource.Volume = outFrom * (1f - t);
            if (_crossfadeBGM is not null) _crossfadeBGM.Volume = inFrom + t * (target - inFrom);
            if (t >= 1f)
            {
                _bgmSource?.Stop();
                (_bgmSource, _crossfadeBGM) = (_crossfadeBGM, _bgmSource);
                _crossfade = null;
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    public void PlayTitle(float volume)
    {
        PlayOneShot(_titleSfx, volume);
        _ambientBgmSource?.Stop();
        CrossFadeMusic(_titleMusic, 1f, 1f);
    }

    public void PlayGameStart(float volume)
    {
        PlayOneShot(_gameStartSfx, volume);
        PlayAmbient(_ambientSound, 0.1f);
        CrossFadeMusic(_gameMusic, 1f, 1f);
    }

    public void PlayWin(float volume)
    {
        PlayOneShot(_winSfx, volume);
        CrossFadeMusic(_winMusic, 1f, 1f);
    }

    public void PlayLose(float volume)
    {
        PlayOneShot(_loseSfx, volume);
        CrossFadeMusic(_loseMusic, 1f, 1f);
    }

    public void PlayRestart(float volume)
    {
        _sfxSource?.Stop();
        PlayOneShot(_restartSfx, volume);
        if (_bgmSource is not null && _bgmSource.IsPaused) _bgmSource.Resume();
    }

    public void PlayUIClick() => PlayOneShot(_uiClickSfx, _clickVolume);

    public void PlayUITransition(float volume) => PlayOneShot(_uiTransition, volume);
}
