namespace Hingeblade.Core;

/// <summary>
/// The run as speed-runners follow it, for the split display, the ghost and the link to a split timer. Like the
/// game's global events they live for the whole process, so every listener takes its handler out when destroyed.
/// </summary>
public static class RunEvents
{
    /// <summary>A stage ended: the split's index in the run, the run's time, its delta to the best run and how it stands.</summary>
    public static readonly EventCallback<int, float, float, SplitStanding> onSplit = new();

    /// <summary>The run ended and is in the records; true when it became the best run.</summary>
    public static readonly EventCallback<RunRecord, bool> onRunFinished = new();

    /// <summary>A full reset threw the run away.</summary>
    public static readonly EventCallback onRunReset = new();
}
