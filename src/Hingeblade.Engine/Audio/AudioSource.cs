namespace Hingeblade.Engine.Audio;

/// <summary>
/// Plays sound into the world's mixer: one main clip (play, pause, resume, stop, loop) plus any number of overlapping
/// one-shots. Audio runs in real time: the time scale neither slows nor pauses it, so pausing the game pauses sources.
/// </summary>
/// <remarks>
/// A source that is disabled, or on an inactive object, is silent and frozen: its main clip keeps its state and
/// position and carries on from there when the source is live again (so switching sources off and on for mute does not
/// lose the music), while its one-shots are dropped, because a short effect heard late is worse than one not heard.
/// <see cref="Play"/>, <see cref="Pause"/> and <see cref="Stop"/> work on a disabled source and take effect when it is
/// enabled; <see cref="PlayOneShot"/> on one does nothing.
/// </remarks>
public sealed class AudioSource : Component
{
    private readonly AudioVoice _main = new();
    internal readonly List<AudioVoice> _oneShots = new(4);
    private AudioClip? _clip;
    private float _volume = 1f;
    private PlayState _state;
    internal int _mixerIndex = -1;

    private enum PlayState
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>The main clip. Assigning a different clip stops the main playback; one-shots carry on.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _state = PlayState.Stopped;
            _main.Clear();
        }
    }

    /// <summary>0..1; scales the main clip and every one-shot.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source while it keeps playing (positions advance as if heard).</summary>
    public bool Mute { get; set; }

    /// <summary>Starts the main clip from the beginning whenever the source becomes live while stopped.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The main clip has been started and is neither paused, stopped nor finished (whether or not it is live).</summary>
    public bool IsPlaying => _state == PlayState.Playing;

    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>One-shots sounding now.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>
    /// Playback position of the main clip in seconds; 0 when stopped. Setting it seeks a playing or paused clip
    /// (clamped to the clip); a stopped one ignores it, since <see cref="Play"/> always starts from the beginning.
    /// </summary>
    public float PlaybackTime
    {
        get => _clip is null || _state == PlayState.Stopped ? 0f : (float)(_main.Position / _clip.SampleRate);
        set
        {
            if (_clip is null || _state == PlayState.Stopped) return;
            double frame = Math.Clamp((double)value * _clip.SampleRate, 0, _clip.SampleCount - 1);
            _main.Position = double.IsNaN(frame) ? 0 : frame;
        }
    }

    /// <summary>Starts the main clip from the beginning. Without a clip (or with an empty one) this does nothing.</summary>
    public void Play()
    {
        if (_clip is null || _clip.SampleCount == 0) return;
        _main.Start(_clip, 1f);
        _state = PlayState.Playing;
    }

    /// <summary>Holds the main clip where it is. One-shots are fire-and-forget and finish regardless.</summary>
    public void Pause()
    {
        if (_state == PlayState.Playing) _state = PlayState.Paused;
    }

    /// <summary>Carries on a paused main clip from where it was held.</summary>
    public void Resume()
    {
        if (_state != PlayState.Paused) return;
        _state = PlayState.Playing;
        _main.ResetRamp();
    }

    /// <summary>Stops the main clip (rewinding it) and cuts every one-shot still sounding on this source.</summary>
    public void Stop()
    {
        _state = PlayState.Stopped;
        _main.Position = 0;
        _main.ResetRamp();
        if (GameObject is not null) World.Audio.ReleaseOneShots(this);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on top of whatever this source is playing, at the source's volume times
    /// <paramref name="volumeScale"/> (0 or more). Overlapping shots mix. Nothing happens without a clip or while the
    /// source is not live.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.SampleCount == 0 || !IsLive) return;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, AudioMixer.MaxOneShotScale);
        World.Audio.StartOneShot(this, clip, scale);
    }

    internal override void EngineEnable()
    {
        World.Audio.Register(this);
        _main.ResetRamp();
        if (PlayOnEnable && _state == PlayState.Stopped) Play();
    }

    internal override void EngineDisable()
    {
        World.Audio.Unregister(this);
        World.Audio.ReleaseOneShots(this);
    }

    internal override void EngineDestroy()
    {
        World.Audio.Unregister(this);
        World.Audio.ReleaseOneShots(this);
        _state = PlayState.Stopped;
        _main.Clear();
    }

    /// <summary>Mixes this source's block (main clip and one-shots); the mixer calls it only while the source is live.</summary>
    internal void MixInto(Span<float> output, int frames, float masterVolume, AudioMixer mixer, bool heard)
    {
        float gain = Mute ? 0f : _volume * masterVolume;
        if (_state == PlayState.Playing && _main.Clip is not null && !_main.MixInto(output, frames, gain, Loop, heard))
        {
            // Finished by itself: a later Play starts over, and Time reads 0 like any stopped source.
            _state = PlayState.Stopped;
            _main.Position = 0;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var voice = _oneShots[i];
            if (!voice.MixInto(output, frames, gain * voice.VolumeScale, loop: false, heard)) mixer.ReleaseOneShotAt(this, i);
        }
    }
}
