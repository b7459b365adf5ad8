namespace Hingeblade.Engine;

/// <summary>
/// What a routine can <c>yield return</c>. Instructions are immutable, so a routine may keep one and yield it again.
/// <list type="bullet">
/// <item><c>null</c> or <see cref="NextFrame"/>: resume in the next frame, after Update.</item>
/// <item><see cref="Seconds"/>: after that many seconds of scaled time (stands still while the time scale is 0).</item>
/// <item><see cref="RealSeconds"/>: after that many real seconds, whatever the time scale.</item>
/// <item><see cref="Until"/> / <see cref="While"/>: checked once a frame from the next frame on.</item>
/// <item><see cref="EndOfFrame"/>: after this frame has been drawn.</item>
/// <item><see cref="NextFixedStep"/>: after the next physics step.</item>
/// <item>another <see cref="System.Collections.IEnumerator"/>: runs it as a nested routine, then continues.</item>
/// <item>a <see cref="Routine"/>: waits until that routine has ended.</item>
/// </list>
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    public static readonly Wait? NextFrame = null;
    public static readonly Wait EndOfFrame = new EndOfFrameWait();
    public static readonly Wait NextFixedStep = new FixedStepWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition ?? throw new ArgumentNullException(nameof(condition)), until: true);
    public static Wait While(Func<bool> condition) => new ConditionWait(condition ?? throw new ArgumentNullException(nameof(condition)), until: false);
}

internal sealed class EndOfFrameWait : Wait { }

internal sealed class FixedStepWait : Wait { }

internal sealed class SecondsWait : Wait
{
    internal SecondsWait(float seconds, bool realTime)
    {
        Duration = seconds;
        RealTime = realTime;
    }

    internal float Duration { get; }
    internal bool RealTime { get; }
}

internal sealed class ConditionWait : Wait
{
    internal ConditionWait(Func<bool> condition, bool until)
    {
        Condition = condition;
        WaitsUntil = until;
    }

    internal Func<bool> Condition { get; }
    internal bool WaitsUntil { get; }

    internal bool IsSatisfied() => Condition() == WaitsUntil;
}
