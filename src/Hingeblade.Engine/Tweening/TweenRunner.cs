namespace Hingeblade.Engine.Tweening;

/// <summary>
/// Runs every tween of a world once a frame, in the Tweens phase (after routines, before LateUpdate). Game code
/// reaches it as <c>Tweens</c> on any component; the factory methods live in the other half of this class.
/// </summary>
/// <remarks>
/// Timing:
/// <list type="bullet">
/// <item>A tween made during frame N first moves in frame N+1's Tweens phase, by that frame's delta; so a tween of
/// d seconds made at game time T finishes in the frame whose time reaches T + d. This holds wherever it was made,
/// including in another tween's callback. A zero-length tween or delayed call lands in that next update.</item>
/// <item>A tween made to show ahead (<see cref="Tween.SetShownAhead"/>, for what the player watches react: fades,
/// eases of the interface) keeps that timing but shows each frame the value it will have one frame later, starting
/// in the Tweens phase of the frame it was made; so the reacting frame already shows a step, not the start value.</item>
/// <item>The delay and the tween itself count in the tween's time base: scaled time by default, which stands still
/// while the time scale is 0, or real time after <see cref="Tween.SetIgnoreTimeScale"/>.</item>
/// <item>Start values are read when the delay is over, so a tween that interrupts another starts from wherever the
/// target is by then. Completion sets the exact end value, then calls OnComplete.</item>
/// <item>Tweens run on inactive objects too (a fade-in activates its object in OnStart). A tween whose target has been
/// destroyed (at the end of the frame of the destroy call) ends silently at its next step, without callbacks; one
/// started on an object already destroyed comes back as an ended handle.</item>
/// <item>Tweens step in the order they were made, so of two tweens ending in the same frame the older finishes first.</item>
/// <item>Callbacks may start and cancel any tweens, their own included. A tween cancelled with completion callbacks
/// stays where it is (it does not jump to its end value); only its OnComplete runs.</item>
/// </list>
/// Finished tweens go back to a pool at the end of the Tweens phase, so steady running allocates nothing.
/// </remarks>
public sealed partial class TweenRunner
{
    private readonly GameWorld _world;
    private readonly List<TweenState> _active = new(64);
    private readonly Stack<TweenState> _pool = new(64);
    private long _nextId;
    private int _completeBatch;
    private bool _updating;

    internal TweenRunner(GameWorld world)
    {
        _world = world;
    }

    internal GameWorld World => _world;

    /// <summary>Tweens and delayed calls that have not ended yet.</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].IsRunning) n++;
            return n;
        }
    }

    internal void Update()
    {
        var time = _world.Time;
        long frame = time.FrameCount;
        float scaled = time.DeltaTime;
        float unscaled = time.UnscaledDeltaTime;
        _updating = true;
        try
        {
            // Tweens made during this pass are appended and skipped by the frame test.
            for (int i = 0; i < _active.Count; i++)
            {
                var s = _active[i];
                if (!s.IsRunning) continue;
                float dt = s.IgnoreTimeScale ? unscaled : scaled;
                if (dt <= 0f) continue;
                if (s.CreatedFrame >= frame) s.ShowFirstStep(dt, this);
                else s.Advance(dt, this);
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    /// <summary>True while any tween or delayed call on <paramref name="target"/> is running.</summary>
    public bool IsTweening(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed) return false;
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.IsRunning && s.Target == target) return true;
        }
        return false;
    }

    /// <summary>
    /// Cancels every tween and delayed call on <paramref name="target"/> (not on its children). With
    /// <paramref name="callOnComplete"/>, their completion callbacks run now, in the order the tweens were made; tweens
    /// those callbacks start are new and keep running.
    /// </summary>
    public void Cancel(GameObject target, bool callOnComplete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Everything is stopped first, so a callback that asks again finds nothing left to cancel.
        int batch = ++_completeBatch;
        int count = _active.Count;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (!s.IsRunning || s.Target != target) continue;
            s.Status = TweenStatus.Done;
            if (callOnComplete && s.CompleteCallback is not null) { s.CompleteBatch = batch; any = true; }
        }
        if (!any) return;
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (s.CompleteBatch != batch) continue;
            s.CompleteBatch = 0;
            Call(s.CompleteCallback!, s);
        }
    }

    /// <summary>Cancels one tween (a handle to an ended tween is ignored).</summary>
    public void Cancel(Tween tween, bool callOnComplete = false)
    {
        var s = tween.State;
        if (s is null || s.Runner != this) return;
        s.Status = TweenStatus.Done;
        if (callOnComplete && s.CompleteCallback is not null) Call(s.CompleteCallback, s);
    }

    /// <summary>Cancels every running tween and delayed call without calling completion callbacks.</summary>
    public void CancelAll()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.IsRunning) s.Status = TweenStatus.Done;
        }
    }

    internal static float CheckSeconds(float seconds, string name)
    {
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(name, seconds, "A time must be a number.");
        return seconds < 0f ? 0f : seconds;
    }

    internal TweenState Rent(GameObject? target, TweenProperty property, float duration)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState(this);
        s.Id = ++_nextId;
        s.Status = TweenStatus.Running;
        s.CreatedFrame = _world.Time.FrameCount;
        s.Target = target;
        s.Property = property;
        s.Duration = CheckSeconds(duration, nameof(duration));
        // A tween of an object already gone is born ended, like one whose target goes later.
        if (target is not null && target.IsDestroyed) s.Status = TweenStatus.Done;
        _active.Add(s);
        return s;
    }

    private void Compact()
    {
        if (_updating) return;
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var s = _active[read];
            if (s.IsRunning)
            {
                _active[write++] = s;
                continue;
            }
            s.Reset();
            _pool.Push(s);
        }
        if (write < _active.Count) _active.RemoveRange(write, _active.Count - write);
    }

    // Callbacks run guarded: outside strict mode a failing callback is logged and ends its own tween only.
    internal bool Call(Action callback, TweenState s)
    {
        try
        {
            callback();
            return true;
        }
        catch (Exception e) when (!_world.StrictErrors)
        {
            Fail(e, s);
            return false;
        }
    }

    internal bool Call<T>(Action<T> callback, T value, TweenState s)
    {
        try
        {
            callback(value);
            return true;
        }
        catch (Exception e) when (!_world.StrictErrors)
        {
            Fail(e, s);
            return false;
        }
    }

    private void Fail(Exception e, TweenState s)
    {
        s.Status = TweenStatus.Done;
        _world.Log.Exception(e, s.Target is null ? "tween callback" : $"tween callback on {s.Target}");
    }
}
