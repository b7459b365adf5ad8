/*
 * Runs an iterator body piece by piece, keeping nested iterators on a stack so that only the
 * innermost one advances. Step moves the top of the stack on until it yields something other than
 * an iterator, and SetWait turns that value into a wait kind with the data needed to judge when it
 * is over. Step does not check the wait itself: its caller has to read Waiting and the related
 * properties and call Step again only once the wait is met. Finishing, stopping and a logged
 * exception all end in Stop.
 */
using System.Collections;

namespace Hingeblade.Engine;

/// <summary>A running routine: a handle to stop it or to wait for it.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, Frame, Seconds, RealSeconds, Condition, EndOfFrame, FixedStep, OtherRoutine }

    /// <summary>
    /// Outermost body first, innermost last; it holds at least one entry for as long as IsRunning
    /// is true.
    /// </summary>
    private readonly List<IEnumerator> _stack = new(2);

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Add(body);
    }

    public Behaviour Owner { get; }

    /// <summary>False once the routine has finished, was stopped, or its object went away.</summary>
    public bool IsRunning { get; private set; } = true;

    internal WaitKind Waiting { get; private set; }
    /// <summary>
    /// Meaningful only while Waiting is Seconds or RealSeconds; other waits leave the old value in
    /// place.
    /// </summary>
    internal double ResumeAt { get; private set; }
    internal ConditionWait? Condition { get; private set; }
    internal Routine? Other { get; private set; }
    /// <summary>
    /// The frame and fixed-step counts at the last yield, so that a later count can be told from
    /// the one the routine yielded in.
    /// </summary>
    internal long YieldFrame { get; private set; }
    internal long YieldFixedStep { get; private set; }

    /// <summary>
    /// Repeated calls do nothing. The whole stack goes, so stopping during a nested iterator ends
    /// the outer bodies too.
    /// </summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Condition = null;
        Other = null;
        Owner._routines?.Remove(this);
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    internal void Step(GameWorld world)
    {
        while (IsRunning)
        {
            var top = _stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (!world.StrictErrors)
            {
                // An exception in a nested iterator ends the whole routine and is not passed to
                // the outer body. With StrictErrors on, the filter lets it through to the caller
                // of Step.
                world.Log.Exception(e, $"routine of {Owner}");
                Stop();
                return;
            }
            // Stop has already emptied the stack here, so going on to RemoveAt would throw.
            if (!IsRunning) return; // stopped from inside its own body
            if (!more)
            {
                // The outer body resumes within this same Step, so returning from a nested
                // iterator costs no extra frame.
                _stack.RemoveAt(_stack.Count - 1);
                if (_stack.Count == 0) { Stop(); return; }
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                // The nested iterator starts at once, without a wait before its first MoveNext.
                _stack.Add(nested);
                continue;
            }
            SetWait(top.Current, world.Time);
            return;
        }
    }

    private void SetWait(object? instruction, FrameTime time)
    {
        // Recorded for every kind of wait, before the switch picks one.
        YieldFrame = time.FrameCount;
        YieldFixedStep = time.FixedStepCount;
        Condition = null;
        Other = null;
        switch (instruction)
        {
            case null:
                Waiting = WaitKind.Frame;
                break;
            case SecondsWait s:
                Waiting = s.RealTime ? WaitKind.RealSeconds : WaitKind.Seconds;
                // The deadline is on the clock that matches the kind: a 0.5 second wait yielded at
                // scaled time 2.0 resumes at 2.5, whatever the unscaled clock reads.
                ResumeAt = (s.RealTime ? time.UnscaledTime : time.Time) + s.Duration;
                break;
            case ConditionWait c:
                Waiting = WaitKind.Condition;
                Condition = c;
                break;
            case EndOfFrameWait:
                Waiting = WaitKind.EndOfFrame;
                break;
            case FixedStepWait:
                Waiting = WaitKind.FixedStep;
                break;
            case Routine r:
                Waiting = WaitKind.OtherRoutine;
                // Yielding a Routine waits for it as a separate handle; it is not pushed on this
                // stack, so stopping this one leaves it running.
                Other = r;
                break;
            default:
                // Anything else (a number, a stray object) waits one frame, as a plain yield would.
                Waiting = WaitKind.Frame;
                break;
        }
    }
}
