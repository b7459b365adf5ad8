namespace Hingeblade.Desktop;

/// <summary>Where the game keeps its files: --data-dir, else the user's local application data folder.</summary>
public static class DataFolder
{
    public static string Resolve(string? requested)
    {
        string dir = requested ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Hingeblade");
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A file name that sorts by time and does not clash with an earlier one.</summary>
    public static string Timestamped(string dir, string prefix, string extension)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(dir, $"{prefix}-{stamp}{extension}");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"{prefix}-{stamp}-{n}{extension}");
        return path;
    }
}
