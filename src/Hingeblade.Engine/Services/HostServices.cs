using Hingeblade.Engine.Storage;

namespace Hingeblade.Engine;

/// <summary>
/// What a desktop host sets up before the first frame and tears down after the last: the data folder, the log
/// (console and file), the settings store and the application services. Starting never throws; whatever cannot be
/// had (an unwritable folder, a locked log) is logged and the game runs on without it.
/// </summary>
public sealed class HostServices : IDisposable
{
    private readonly FileLogSink? _fileLog;
    private bool _shutDown;

    private HostServices(LaunchOptions launch, string? dataFolder, Log log, FileLogSink? fileLog, SettingsStore settings, AppServices app)
    {
        Launch = launch;
        DataFolder = dataFolder;
        Log = log;
        _fileLog = fileLog;
        Settings = settings;
        App = app;
    }

    public LaunchOptions Launch { get; }

    /// <summary>The resolved data folder; null when none could be used (settings then live in memory only).</summary>
    public string? DataFolder { get; }

    public Log Log { get; }
    public SettingsStore Settings { get; }
    public AppServices App { get; }

    public static HostServices Start(IReadOnlyList<string> args) => Start(args, new ConsoleLogSink());

    internal static HostServices Start(IReadOnlyList<string> args, ILogSink console) => Start(LaunchOptions.Parse(args), console);

    /// <summary>For a host that reads its own command line: starts from options it has already parsed.</summary>
    public static HostServices Start(LaunchOptions launch, ILogSink console)
    {
        var log = new Log();
        log.AddSink(console);
        foreach (var error in launch.Errors) log.Warning(error);

        string? folder = null;
        FileLogSink? fileLog = null;
        try
        {
            folder = Storage.DataFolder.Resolve(launch.DataDir);
        }
        catch (IOException e)
        {
            log.Error($"{e.Message} Settings will not be kept after this run.");
        }
        if (folder is not null)
        {
            try
            {
                fileLog = FileLogSink.Open(folder);
                log.AddSink(fileLog);
            }
            catch (IOException e)
            {
                log.Warning($"No log file this run: {e.Message}");
            }
        }

        var app = new AppServices(log) { IsDevelopment = launch.IsDevelopment, Language = launch.Language };
        log.Info($"Hingeblade {app.InformationalVersion} on {Environment.OSVersion}; data folder '{folder ?? "(none)"}'{(app.IsDevelopment ? "; development mode" : "")}.");
        var settings = folder is null ? SettingsStore.InMemory() : SettingsStore.Open(folder, log);
        return new HostServices(launch, folder, log, fileLog, settings, app);
    }

    /// <summary>These services in a world's options.</summary>
    public WorldOptions ApplyTo(WorldOptions options) => options with { Settings = Settings, App = App, Log = Log };

    /// <summary>An exit: saves changed settings and closes the log file. Safe to call more than once.</summary>
    /// <param name="clean">False when the game never ran (it says why itself), so no "Shut down cleanly" follows.</param>
    public void Shutdown(bool clean = true)
    {
        if (_shutDown) return;
        _shutDown = true;
        if (Settings.IsDirty) Settings.Save();
        if (clean) Log.Info("Shut down cleanly.");
        if (_fileLog is not null)
        {
            Log.RemoveSink(_fileLog);
            _fileLog.Dispose();
        }
    }

    public void Dispose() => Shutdown();
}
