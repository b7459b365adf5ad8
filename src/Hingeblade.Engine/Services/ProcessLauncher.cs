using System.Diagnostics;

namespace Hingeblade.Engine;

/// <summary>Starts a program. Tests replace it to see what would be started.</summary>
public interface IProcessLauncher
{
    void Start(ProcessStartInfo startInfo);
}

/// <summary>Starts programs for real and does not wait for them.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public static readonly SystemProcessLauncher Instance = new();

    public void Start(ProcessStartInfo startInfo)
    {
        // Disposing the handle leaves the program running.
        using var process = Process.Start(startInfo);
    }
}
