using System.Runtime.InteropServices;

namespace Hingeblade.Engine.Tests.Storage;

/// <summary>Named pipes and links in place of a file, as a player or a downloaded folder can leave them.</summary>
internal static class SpecialFiles
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(string path, uint mode);

    public static void Fifo(string path) => Assert.True(MkFifo(path, 0x1B6) == 0, $"mkfifo {path} failed");

    /// <summary>Runs <paramref name="read"/> and fails if it is still running after two seconds (a read blocked on a pipe).</summary>
    public static T Within2s<T>(Func<T> read)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(2)) || task.IsCompleted, "the read blocked");
        return task.Result;
    }
}

/// <summary>A fact about pipes and links as Unix has them; skipped with the reason on Windows, which has neither at a path.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "needs named pipes and symbolic links at paths, which Windows does not have";
    }
}
