namespace Hingeblade.Engine.Audio;

/// <summary>
/// Mixes every live <see cref="AudioSource"/> of a world into one stereo stream at <see cref="SampleRate"/>, one frame's
/// worth per frame, and hands each block to <see cref="Sink"/>. Runs on the main thread in the Render phase, in real
/// time (the time scale does not touch it). Steady state allocates nothing: one-shot voices come from a pool.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    /// <summary>A source keeps at most this many one-shots; a new one beyond it takes over the oldest.</summary>
    public const int MaxOneShotsPerSource = 32;

    /// <summary>Largest per-shot volume factor; a little headroom above 1 but no runaway gain.</summary>
    public const float MaxOneShotScale = 4f;

    private readonly GameWorld _world;
    private readonly List<AudioSource> _sources = new();
    private readonly Stack<AudioVoice> _voicePool = new();
    private readonly float[] _buffer;
    private int _remainder;
    private float _masterVolume = 1f;
    private IAudioSink _sink = NullAudioSink.Instance;
    private readonly BusLimiter _limiter = new();
    private float _silenceGain = 1f;

    internal AudioMixer(GameWorld world)
    {
        _world = world;
        int fps = world.Time.FramesPerSecond;
        // At the slowest game speed a frame carries the sound of two, and a speed changed at once still carries the
        // remainder the faster one left (under one of its frames), which adds up to two sample frames more.
        int slowest = (int)(fps * FrameTime.MinGameSpeed);
        _buffer = new float[((SampleRate + slowest - 1) / slowest + 2) * Channels];
    }

    internal GameWorld World => _world;

    /// <summary>Receives each mixed block; setting null restores the discarding sink.</summary>
    public IAudioSink Sink
    {
        get => _sink;
        set => _sink = value ?? NullAudioSink.Instance;
    }

    /// <summary>0..1, applied to everything after the sources' own volumes.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Seconds a <see cref="Silenced"/> change takes to fade the whole mix out or back in.</summary>
    public const float SilenceFadeSeconds = 0.25f;

    /// <summary>
    /// Fades everything out (true) or back in (false) over <see cref="SilenceFadeSeconds"/>, on top of every volume;
    /// the sources play on meanwhile, so nothing is lost while the window is in the background.
    /// </summary>
    public bool Silenced { get; set; }

    /// <summary>The fade's gain on the last sample: 1 heard, 0 silent.</summary>
    public float SilenceGain => _silenceGain;

    /// <summary>Stereo frames mixed since the world started.</summary>
    public long SampleFramesMixed { get; private set; }

    /// <summary>Sources live now (enabled, on active objects).</summary>
    public int LiveSourceCount => _sources.Count;

    /// <summary>One-shot voices waiting in the pool, for checks that playing effects does not keep allocating.</summary>
    internal int PooledVoiceCount => _voicePool.Count;

    /// <summary>Mixes one frame of sound and hands it to the sink (Render phase).</summary>
    internal void MixFrame()
    {
        // Whole sample frames per video frame, carrying the remainder: 60 frames of 735 make 44100 exactly, and
        // rates that do not divide 44100 still add up to it every second. Sound keeps to real time: at a slower game
        // speed fewer frames come each second, and each carries more of it.
        int realFramesPerHundredSeconds = _world.Time.FramesPerSecond * (int)MathF.Round(_world.Time.GameSpeed * 100f);
        int total = SampleRate * 100 + _remainder;
        int frames = total / realFramesPerHundredSeconds;
        _remainder = total % realFramesPerHundredSeconds;

        var block = _buffer.AsSpan(0, frames * Channels);
        // Nobody listens to a discarding sink (headless runs, verifying a run): the voices still move on exactly as
        // when mixed, so every position and every finished clip is the same, but no sample is computed.
        bool heard = _sink is not NullAudioSink;
        if (heard) block.Clear();
        for (int i = 0; i < _sources.Count; i++) _sources[i].MixInto(block, frames, _masterVolume, this, heard);
        if (heard)
        {
            ApplySilenceFade(block);
            _limiter.Process(block);
        }

        SampleFramesMixed += frames;
        _sink.Submit(block);
    }

    private void ApplySilenceFade(Span<float> block)
    {
        float target = Silenced ? 0f : 1f;
        float gain = _silenceGain;
        if (gain == target)
        {
            if (gain == 0f) block.Clear();
            return;
        }
        float step = 1f / (SilenceFadeSeconds * SampleRate);
        for (int i = 0; i + 1 < block.Length; i += 2)
        {
            gain = target > gain ? MathF.Min(target, gain + step) : MathF.Max(target, gain - step);
            block[i] *= gain;
            block[i + 1] *= gain;
        }
        _silenceGain = gain;
    }

    /// <summary>The bus limiter's gain on the last sample: 1 while nothing is being held down.</summary>
    public float LimiterGain => _limiter.Gain;

    internal void Register(AudioSource source)
    {
        if (source._mixerIndex >= 0) return;
        source._mixerIndex = _sources.Count;
        _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        int i = source._mixerIndex;
        if (i < 0) return;
        int last = _sources.Count - 1;
        if (i != last)
        {
            var moved = _sources[last];
            _sources[i] = moved;
            moved._mixerIndex = i;
        }
        _sources.RemoveAt(last);
        source._mixerIndex = -1;
    }

    internal void StartOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var shots = source._oneShots;
        AudioVoice voice;
        if (shots.Count >= MaxOneShotsPerSource)
        {
            // The oldest shot is the one most nearly done; reuse it rather than grow without bound.
            voice = shots[0];
            shots.RemoveAt(0);
        }
        else
        {
            voice = _voicePool.Count > 0 ? _voicePool.Pop() : new AudioVoice();
        }
        voice.Start(clip, volumeScale);
        shots.Add(voice);
    }

    internal void ReleaseOneShotAt(AudioSource source, int index)
    {
        var shots = source._oneShots;
        var voice = shots[index];
        // Keep start order, so the oldest shot is always first when one has to be taken over.
        shots.RemoveAt(index);
        voice.Clear();
        _voicePool.Push(voice);
    }

    internal void ReleaseOneShots(AudioSource source)
    {
        var shots = source._oneShots;
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            shots[i].Clear();
            _voicePool.Push(shots[i]);
        }
        shots.Clear();
    }
}
