namespace Hingeblade.Engine;

/// <summary>The operating system conventions to follow (folders, how to open a browser).</summary>
internal enum HostOs
{
    Linux,
    Windows,
    MacOS,
}

internal static class HostOsDetection
{
    /// <summary>Other Unix systems follow the Linux conventions.</summary>
    public static HostOs Current =>
        OperatingSystem.IsWindows() ? HostOs.Windows
        : OperatingSystem.IsMacOS() ? HostOs.MacOS
        : HostOs.Linux;
}
