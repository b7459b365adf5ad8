namespace Hingeblade.Engine.Tweening;

/// <summary>
/// A handle to one tween, for setting its options right after it was made and for asking about it later.
/// A handle outlives its tween safely: once the tween has finished or was cancelled, the handle reads as not running
/// and its setters do nothing, even after the runner has reused the tween's storage for another tween.
/// </summary>
/// <remarks>
/// Options take effect when set before the tween's delay is over; a delay set after the tween started is ignored.
/// </remarks>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? _state;
    private readonly long _id;

    internal Tween(TweenState state)
    {
        _state = state;
        _id = state.Id;
    }

    /// <summary>Unique within a world; 0 for the default handle.</summary>
    public long Id => _id;

    /// <summary>True until the tween completes, is cancelled, or its target is destroyed.</summary>
    public bool IsRunning => Live is not null;

    /// <summary>True once the delay is over and the tween has started moving.</summary>
    public bool HasStarted => Live?.Started ?? false;

    private TweenState? Live => _state is not null && _state.Id == _id && _state.IsRunning ? _state : null;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (of the tween's own time base) before starting; the start values are read then.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } s && !s.Started) s.Delay = TweenRunner.CheckSeconds(seconds, nameof(seconds));
        return this;
    }

    /// <summary>
    /// Shows each frame the value of one frame later, from the frame the tween is made (when it has no delay), so the
    /// first frame of a reaction is a visible step; callbacks and the end keep their time. For presentation only: what
    /// the simulation reads must not be shown ahead.
    /// </summary>
    public Tween SetShownAhead()
    {
        if (Live is { } s && !s.Started) s.ShowsAhead = true;
        return this;
    }

    /// <summary>With true, runs on real time: it moves on while the time scale is 0 (pause screens).</summary>
    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } s) s.IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>
    /// Goes there and back: <paramref name="legs"/> one-way runs in all (1 = there, 2 = there and back, ...),
    /// 0 or less for ever. The way back plays the curve in reverse. It ends at the target after an odd number of legs
    /// and at the start after an even one.
    /// </summary>
    public Tween SetLoopPingPong(int legs = 0)
    {
        if (Live is { } s) { s.Loop = TweenLoop.PingPong; s.Legs = Math.Max(0, legs); }
        return this;
    }

    /// <summary>Plays from the start again: <paramref name="count"/> runs in all, 0 or less for ever.</summary>
    public Tween SetLoopRestart(int count = 0)
    {
        if (Live is { } s) { s.Loop = TweenLoop.Restart; s.Legs = Math.Max(0, count); }
        return this;
    }

    /// <summary>Called once, when the delay is over, before the start value is read (so it may still place the target).</summary>
    public Tween OnStart(Action? callback)
    {
        if (Live is { } s) s.StartCallback = callback;
        return this;
    }

    /// <summary>
    /// Called on every step, after the value is set, and once more with the end value. It gets the current value for a
    /// float value tween, and the eased progress (0 at the start, 1 at the target; back and elastic curves overshoot)
    /// for every other kind.
    /// </summary>
    public Tween OnUpdate(Action<float>? callback)
    {
        if (Live is { } s) s.UpdateCallback = callback;
        return this;
    }

    /// <summary>Called when the tween reaches its end, or when it is cancelled with completion callbacks.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } s) s.CompleteCallback = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="callOnComplete"/> its completion callback runs now.</summary>
    public void Cancel(bool callOnComplete = false)
    {
        if (Live is { } s) s.Runner.Cancel(this, callOnComplete);
    }

    internal TweenState? State => Live;

    /// <summary>The pooled storage this handle was made with, live or not (tests check reuse with it).</summary>
    internal TweenState? Storage => _state;

    public bool Equals(Tween other) => ReferenceEquals(_state, other._state) && _id == other._id;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => _id.GetHashCode();
    public static bool operator ==(Tween left, Tween right) => left.Equals(right);
    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);
    public override string ToString() => $"Tween #{_id}{(IsRunning ? "" : " (ended)")}";
}
