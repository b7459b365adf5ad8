namespace Hingeblade.Engine.Tests;

/// <summary>
/// Bytes a piece of work allocates on this thread once warm: the least of a few rounds, so a one-off allocation by
/// the runtime itself (a method being recompiled at a higher tier mid-run) does not read as the code's own.
/// </summary>
internal static class Allocations
{
    public static long Steady(Action work, int rounds = 3)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
