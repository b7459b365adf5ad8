using System.Collections;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;

namespace Hingeblade.Audio;

/// <summary>
/// The one owner of the game's sound: two music sources that crossfade, an ambience loop and the effects source,
/// the player's effects and music volumes (stored) and the mute switch (not stored).
/// </summary>
public sealed class AudioManager : Behaviour
{
    /// <summary>Every music volume is scaled by this: a music slider at 1 gives a source volume of 0.065.</summary>
    public const float GLOBAL_MUSIC_VOL_SCALER = 0.065f;
    public const string SFX_KEY = "SfxVol";
    public const string MUSIC_KEY = "MusicVol";

    public AudioSource? _bgmSource;
    public AudioSource? _ambientBgmSource;
    public AudioSource? _crossfadeBGM;
    public AudioSource? _sfxSource;
    public float _globalSfxVolume = 1f;
    public float _globalMusicVolume = 1f;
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
    }

    protected override void OnStart() => RestoreAudioSettings();

    public void RestoreAudioSettings()
    {
        _globalSfxVolume = World.Settings.GetFloat(SFX_KEY, 1f);
        _globalMusicVolume = World.Settings.GetFloat(MUSIC_KEY, 1f);
    }

    /// <summary>Applies the music and ambience volumes and writes both sliders; the store reaches the disk at its next save.</summary>
    public void SaveAudioSettings()
    {
        if (_bgmSource is not null) _bgmSource.Volume = _globalMusicVolume * GLOBAL_MUSIC_VOL_SCALER;
        // The cave is a sound of the place, so it follows the effects slider, and at once, as the effects do.
        if (_ambientBgmSource is { IsPlaying: true }) _ambientBgmSource.Volume = _globalSfxVolume * _globalSfxVolume * _ambientVolume;
        World.Settings.SetFloat(SFX_KEY, _globalSfxVolume);
        World.Settings.SetFloat(MUSIC_KEY, _globalMusicVolume);
    }

    public void ToggleMute()
    {
        _mute = !_mute;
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
            // The sources are read afresh every pass: a volume change during the fade is followed.
            if (_bgmSource is not null) _bgmSource.Volume = startVol + (0f - startVol) * t;
            if (_crossfadeBGM is not null) _crossfadeBGM.Volume = inStart + t * (volume * _globalMusicVolume * GLOBAL_MUSIC_VOL_SCALER - inStart);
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
