namespace Hingeblade.Engine;

/// <summary>
/// The clock of one world. Frames come at a fixed rate, so a frame's unscaled delta is always <see cref="FrameDuration"/>;
/// the time scale stretches game time (0 stands it still: physics, scaled tweens, waits and timers stop).
/// </summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;

    internal FrameTime(int framesPerSecond)
    {
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        FramesPerSecond = framesPerSecond;
        FrameDuration = 1f / framesPerSecond;
        FixedDeltaTime = FrameDuration;
    }

    public int FramesPerSecond { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameDuration { get; }

    /// <summary>Seconds of game time per physics step.</summary>
    public float FixedDeltaTime { get; }

    /// <summary>The slowest <see cref="GameSpeed"/>: half the frames per real second.</summary>
    public const float MinGameSpeed = 0.5f;

    private float _gameSpeed = 1f;

    /// <summary>
    /// The share of real time the world keeps up with, <see cref="MinGameSpeed"/> to 1: the host runs that share of
    /// <see cref="FramesPerSecond"/> frames each real second. Every frame and physics step stays as it is, so a run is
    /// the same at any speed, only slower; sound still plays in real time.
    /// </summary>
    public float GameSpeed
    {
        get => _gameSpeed;
        set => _gameSpeed = float.IsNaN(value) ? 1f : Math.Clamp(value, MinGameSpeed, 1f);
    }

    /// <summary>Global time scale, 0 or more. 0 pauses; 1 is normal speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDuration * _timeScale;

    /// <summary>Real seconds of this frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime => FrameDuration;

    /// <summary>Scaled seconds since the world started, up to and including this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the world started, up to and including this frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Number of the current frame, counting from 1 (0 before the first frame).</summary>
    public long FrameCount { get; private set; }

    /// <summary>Number of physics steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    private double _fixedAccumulator;

    /// <summary>Advances the clocks for a new frame and returns how many physics steps it gets.</summary>
    internal int BeginFrame(int maxFixedSteps)
    {
        FrameCount++;
        float scaled = FrameDuration * _timeScale;
        Time += scaled;
        UnscaledTime += FrameDuration;
        _fixedAccumulator += scaled;
        // The tolerance keeps a 1/60 s frame from rounding to zero or two steps.
        int steps = (int)Math.Floor(_fixedAccumulator / FixedDeltaTime + 1e-6);
        if (steps > maxFixedSteps) steps = maxFixedSteps;
        _fixedAccumulator = Math.Max(0, _fixedAccumulator - steps * (double)FixedDeltaTime);
        return steps;
    }

    internal void CountFixedStep() => FixedStepCount++;
}
