using System.Collections;
using Hingeblade.Engine.Physics;

namespace Hingeblade.Engine;

/// <summary>
/// A component with frame hooks. Override only the hooks you need; the world calls a hook only on types that override it.
///
/// Call order for one behaviour:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when its object is first active in the hierarchy. Components made by a scene or
/// prefab builder wake up together after the builder has finished, in the order they were added.</item>
/// <item><see cref="OnEnable"/> right after <see cref="OnCreate"/>, and again each time it is re-enabled or its
/// object re-activated.</item>
/// <item><see cref="OnStart"/> once, just before its first frame: at the next start point of the frame loop (before the
/// fixed steps, and again before Update). A behaviour created during another one's Update starts in the next frame.</item>
/// <item>Each frame, in the order of <see cref="FramePhase"/>: <see cref="OnFixedUpdate"/> for every physics step,
/// then the trigger and contact callbacks, <see cref="OnUpdate"/>, routines, tweens, <see cref="OnLateUpdate"/>.
/// Within one hook, behaviours are called in the order they were enabled.</item>
/// <item><see cref="OnDisable"/> when disabled, when its object (or an ancestor) is deactivated, and before it is destroyed.
/// Deactivating the object also stops its routines; disabling only the behaviour does not.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which it or its object was destroyed (only if it was created).</item>
/// </list>
/// An override of a hook of an engine or game base class calls the base version first.
/// </summary>
public abstract class Behaviour : Component
{
    internal int _updateIndex = -1;
    internal int _fixedIndex = -1;
    internal int _lateIndex = -1;
    internal bool _started;
    internal bool _pendingStart;
    internal List<Routine>? _routines;

    protected Behaviour()
    {
        _hearsContacts = (HookTable.For(GetType()) & HookTable.Hooks.Contacts) != 0;
    }

    /// <summary>Once, when the behaviour first wakes up (its object active).</summary>
    protected virtual void OnCreate() { }

    /// <summary>Each time the behaviour becomes enabled on an active object.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Once, just before the first frame in which the behaviour takes part.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Every physics step (fixed rate; <see cref="FrameTime.DeltaTime"/> is the fixed step here).</summary>
    protected internal virtual void OnFixedUpdate() { }

    /// <summary>Every frame, after all updates, routines and tweens of the frame.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>When the behaviour stops getting calls: disabled, deactivated or about to be destroyed.</summary>
    protected virtual void OnDisable() { }

    /// <summary>When the behaviour or its object is destroyed, at the end of the frame.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>A trigger collider of this object (or of a body on it) started overlapping <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Collider2D other) { }

    /// <summary>The overlap with <paramref name="other"/> ended.</summary>
    protected internal virtual void OnTriggerExit(Collider2D other) { }

    /// <summary>A solid contact began; raised after the physics step.</summary>
    protected internal virtual void OnContactBegin(Collision2D collision) { }

    /// <summary>A solid contact persists; raised every physics step while touching.</summary>
    protected internal virtual void OnContactStay(Collision2D collision) { }

    /// <summary>A solid contact ended.</summary>
    protected internal virtual void OnContactEnd(Collision2D collision) { }

    internal override void InvokeCreate() => OnCreate();
    internal override void InvokeEnable() => OnEnable();
    internal override void InvokeDisable() => OnDisable();
    internal override void InvokeDestroy() => OnDestroy();

    /// <summary>
    /// Starts a routine: it runs at once up to its first <c>yield</c>, then resumes as its wait says
    /// (see <see cref="Wait"/>). It ends when it finishes, is stopped, or this behaviour's object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of scaled time, unless this object is deactivated or destroyed first.</summary>
    public Routine CallAfter(float seconds, Action action) => StartRoutine(CallAfterRoutine(seconds, action));

    private static IEnumerator CallAfterRoutine(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
