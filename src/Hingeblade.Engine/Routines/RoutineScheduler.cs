/*
 * Start puts a routine in two lists, the scheduler's and its owner's, and takes its first step at
 * once. Later steps come from three passes: frame waits, end of frame and fixed step, which walk
 * the shared list in start order and skip routines that no longer run. Stopped entries stay in
 * that list until Compact drops them at the end of a frame or end-of-frame pass, so indexes hold
 * while a pass is stepping.
 */
using System.Collections;

namespace Hingeblade.Engine;

/// <summary>Keeps every running routine of a world and resumes each at the phase its wait names.</summary>
internal sealed class RoutineScheduler
{
    // Waits are compared with a little slack so 60 frames of 1/60 s add up to a full second.
    private const double TimeSlack = 1e-6;

    private readonly GameWorld _world;
    private readonly List<Routine> _running = new();

    internal RoutineScheduler(GameWorld world)
    {
        _world = world;
    }

    /// <summary>
    /// Can include routines that have stopped since the last Compact.
    /// </summary>
    internal int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed || owner.GameObject.IsDestroyPending)
        {
            // An inactive object cannot run routines; the handle reads as already finished.
            routine.Stop();
            return routine;
        }
        (owner._routines ??= new List<Routine>()).Add(routine);
        // Both lists hold the routine before its first step, so a StopAll called from inside the
        // body finds it.
        _running.Add(routine);
        routine.Step(_world);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        // The loop relies on Stop taking the routine off this list; otherwise it would not end.
        var list = owner._routines;
        if (list is null) return;
        while (list.Count > 0) list[^1].Stop();
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var c in go._components)
        {
            if (c is Behaviour b) StopAll(b);
        }
    }

    /// <summary>Resumes routines whose wait is over in the Routines phase (after Update).</summary>
    internal void ResumeFrameWaits()
    {
        var time = _world.Time;
        long frame = time.FrameCount;
        for (int i = 0; i < _running.Count; i++)
        {
            // Count is read live, so routines started during this pass are visited too. The
            // YieldFrame test holds them back: a wait yielded in frame 10 is skipped while the
            // frame is 10 and can resume from 11.
            var r = _running[i];
            if (!r.IsRunning || r.YieldFrame >= frame) continue;
            bool due = r.Waiting switch
            {
                Routine.WaitKind.Frame => true,
                Routine.WaitKind.Seconds => time.Time + TimeSlack >= r.ResumeAt,
                Routine.WaitKind.RealSeconds => time.UnscaledTime + TimeSlack >= r.ResumeAt,
                Routine.WaitKind.Condition => Check(r),
                Routine.WaitKind.OtherRoutine => r.Other is null || !r.Other.IsRunning,
                _ => false,
            };
            if (due) r.Step(_world);
        }
        Compact();
    }

    internal void ResumeEndOfFrame() => ResumeKind(Routine.WaitKind.EndOfFrame);

    internal void ResumeAfterFixedStep()
    {
        long step = _world.Time.FixedStepCount;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            // A routine that yielded at step 5 resumes once the count reaches 6.
            var r = _running[i];
            if (r.IsRunning && r.Waiting == Routine.WaitKind.FixedStep && r.YieldFixedStep < step) r.Step(_world);
        }
    }

    private void ResumeKind(Routine.WaitKind kind)
    {
        // Routines started during this pass wait for the next one.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsRunning && r.Waiting == kind) r.Step(_world);
        }
        Compact();
    }

    /// <summary>
    /// A throwing condition ends its routine and reads as not due; in a strict world the exception
    /// leaves the pass instead.
    /// </summary>
    private bool Check(Routine r)
    {
        try
        {
            return r.Condition!.IsSatisfied();
        }
        catch (Exception e) when (!_world.StrictErrors)
        {
            _world.Log.Exception(e, $"wait condition of a routine of {r.Owner}");
            r.Stop();
            return false;
        }
    }

    /// <summary>
    /// Keeps the order: running A, stopped B, running C becomes A, C, with one slot cut from the
    /// tail.
    /// </summary>
    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var r = _running[read];
            if (r.IsRunning) _running[write++] = r;
        }
        if (write < _running.Count) _running.RemoveRange(write, _running.Count - write);
    }
}
