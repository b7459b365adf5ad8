namespace Hingeblade.Desktop;

/// <summary>Checks made before the window opens, so a run that cannot finish as asked never starts.</summary>
internal static class HostChecks
{
    /// <summary>Why a PNG could not be written at <paramref name="path"/> at the end of the run, or null.</summary>
    public static string? ScreenshotProblem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot '{path}' is not a usable path: {e.Message}";
        }
        if (Directory.Exists(full)) return $"--screenshot '{path}' is a folder; give a file name such as shot.png";
        string folder = Path.GetDirectoryName(full)!;
        return FolderProblem(folder) is { } why ? $"cannot write the screenshot into '{folder}': {why}" : null;
    }

    /// <summary>Why nothing can be written into <paramref name="folder"/> (created if missing), or null.</summary>
    public static string? FolderProblem(string folder)
    {
        string probe = Path.Combine(folder, $".hingeblade-write-test-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(folder);
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
