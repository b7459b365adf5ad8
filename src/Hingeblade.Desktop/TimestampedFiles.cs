namespace Hingeblade.Desktop;

/// <summary>File names for the host's own files in the data folder (screenshots, crash reports).</summary>
public static class TimestampedFiles
{
    /// <summary>A file name that sorts by time and does not clash with an earlier one.</summary>
    public static string Next(string dir, string prefix, string extension)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, $"{prefix}-{stamp}{extension}");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"{prefix}-{stamp}-{n}{extension}");
        return path;
    }
}
