namespace Hingeblade.Engine.Storage;

/// <summary>
/// Finds the folder for settings and logs: <c>--data-dir</c> from the host, else the environment variable
/// <c>HINGEBLADE_DATA_DIR</c>, else the platform's per-user data folder. A folder given by the user is taken as it is;
/// nothing is appended to it.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "HINGEBLADE_DATA_DIR";

    /// <summary>Resolves the folder and creates it.</summary>
    /// <param name="commandLineDir">The value of <c>--data-dir</c>, or null when it was not given.</param>
    /// <exception cref="IOException">The folder cannot be found or created; the message names it and why.</exception>
    public static string Resolve(string? commandLineDir) =>
        Resolve(commandLineDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath, HostOsDetection.Current, create: true);

    /// <summary>Resolves the folder without touching the disk.</summary>
    internal static string Resolve(
        string? commandLineDir,
        Func<string, string?> getEnvironment,
        Func<Environment.SpecialFolder, string> getFolder,
        HostOs os,
        bool create)
    {
        string path;
        string source;
        if (!string.IsNullOrWhiteSpace(commandLineDir))
        {
            path = commandLineDir;
            source = "--data-dir";
        }
        else if (getEnvironment(EnvironmentVariable) is { } fromEnv && !string.IsNullOrWhiteSpace(fromEnv))
        {
            path = fromEnv;
            source = EnvironmentVariable;
        }
        else
        {
            path = PlatformDefault(getEnvironment, getFolder, os);
            source = "the platform's data folder";
        }

        try
        {
            path = Path.GetFullPath(path);
            if (create) Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"Cannot use '{path}' (from {source}) as the data folder: {e.Message}", e);
        }
        return path;
    }

    private static string PlatformDefault(Func<string, string?> getEnvironment, Func<Environment.SpecialFolder, string> getFolder, HostOs os)
    {
        switch (os)
        {
            case HostOs.Windows:
                return Path.Combine(Required(getFolder(Environment.SpecialFolder.ApplicationData), "%APPDATA%"), "Hingeblade");
            case HostOs.MacOS:
                return Path.Combine(Home(getEnvironment, getFolder), "Library", "Application Support", "Hingeblade");
            default:
                // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
                string? xdg = getEnvironment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "hingeblade");
                return Path.Combine(Home(getEnvironment, getFolder), ".local", "share", "hingeblade");
        }
    }

    private static string Home(Func<string, string?> getEnvironment, Func<Environment.SpecialFolder, string> getFolder)
    {
        string? home = getEnvironment("HOME");
        if (string.IsNullOrEmpty(home)) home = getFolder(Environment.SpecialFolder.UserProfile);
        return Required(home, "the home folder");
    }

    private static string Required(string? path, string what) =>
        string.IsNullOrEmpty(path)
            ? throw new IOException($"Cannot find {what} for the data folder; pass --data-dir or set {EnvironmentVariable}.")
            : path;
}
