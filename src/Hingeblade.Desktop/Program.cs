using System.Runtime.InteropServices;
using Hingeblade.Desktop;

// The art and sound effects are made on worker threads while the window opens, not after it.
Hingeblade.Scenes.BaseScene.Preload();
var (options, error) = CommandLine.Parse(args);
if (options is null)
{
    Console.Error.WriteLine($"Hingeblade: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(CommandLine.VersionLine);
    return 0;
}

// Verifying needs no window, sound or data folder: it reads the file, plays it headless and says what it found.
if (options.Verify is { } verifyPath) return VerifyCommand.Run(verifyPath, Console.Out);

if (options.Map is { } mapPath)
{
    try
    {
        Hingeblade.Engine.Storage.SafeFile.EnsureReadable(mapPath, Hingeblade.Scenes.MapFile.MaxFileBytes);
    }
    catch (FileNotFoundException)
    {
        Console.Error.WriteLine($"Hingeblade: there is no map file '{mapPath}'");
        return 2;
    }
    catch (IOException e)
    {
        Console.Error.WriteLine($"Hingeblade: cannot play the map: {e.Message}");
        return 2;
    }
}

if (options.Screenshot is { } shotPath && HostChecks.ScreenshotProblem(shotPath) is { } shotProblem)
{
    Console.Error.WriteLine($"Hingeblade: {shotProblem}");
    return 2;
}

string dataFolder;
try
{
    dataFolder = Hingeblade.Engine.Storage.DataFolder.Resolve(options.DataDir);
    if (HostChecks.FolderProblem(dataFolder) is { } why) throw new IOException($"Cannot write into the data folder '{dataFolder}': {why}");
}
catch (IOException e)
{
    Console.Error.WriteLine($"Hingeblade: {e.Message}");
    return 2;
}

Hingeblade.Engine.Hosting.Replay? replay = null;
if (options.Replay is { } replayPath)
{
    try
    {
        replay = Hingeblade.Engine.Hosting.Replay.Load(replayPath);
        replay.EnsureVersion(CrashReport.Version, Hingeblade.Core.SimulationVersion.Current, replayPath);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
    {
        Console.Error.WriteLine($"Hingeblade: cannot play the replay: {e.Message}");
        return 2;
    }
}

// SIGTERM and Ctrl-C end the run the way Quit does (settings saved, log closed) with the usual status for the
// signal; a second one, or a main thread that does not get there, ends it at once.
using var onTerm = SignalStop.Register(PosixSignal.SIGTERM, 128 + 15);
using var onInt = SignalStop.Register(PosixSignal.SIGINT, 128 + 2);

// A run played with the development keys on replays with them on, so its keys do what they did.
bool development = options.Dev || replay?.Development == true;
// A script (--frames) must never wait on a dialog nobody will close.
bool dialogs = options.Frames is null && Environment.GetEnvironmentVariable("HINGEBLADE_NO_DIALOGS") is null;
HostServices services;
try
{
    services = HostServices.Start(new LaunchOptions { DataDir = dataFolder, IsDevelopment = development, Language = options.Language }, new ConsoleLogSink());
}
catch (Exception e)
{
    // Starting never throws by design; if it does anyway, the player still gets a report (with a log of its own).
    var startLog = new Log();
    startLog.AddSink(new ConsoleLogSink());
    return CrashReport.Handle(e, startLog, dataFolder, dialogs);
}
using var ownedServices = services;
var log = services.Log;
SignalStop.Log = log;
string dataDir = services.DataFolder ?? dataFolder;
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    if (e.ExceptionObject is Exception ex) CrashReport.Handle(ex, log, dataDir, dialogs);
};

try
{
    int exitCode;
    using (var game = new HingebladeGame(options, services, dataDir, replay))
    {
        game.Run();
        exitCode = game.ExitCode;
    }
    services.Shutdown();
    return exitCode;
}
catch (NoWindowException e)
{
    Console.Error.WriteLine($"Hingeblade: {e.Message}");
    services.Shutdown(clean: false);
    return 1;
}
catch (Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException e)
{
    // No display, or no usable OpenGL on it: the machine's doing, not a fault of the game, so one line, no crash report.
    string reason = WindowCheck.Problem() ?? $"no usable graphics device ({e.Message.TrimEnd('.', '!')})";
    Console.Error.WriteLine($"Hingeblade: {new NoWindowException(reason).Message}");
    services.Shutdown(clean: false);
    return 1;
}
catch (UnknownSceneException e)
{
    Console.Error.WriteLine($"Hingeblade: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
catch (Exception e)
{
    return CrashReport.Handle(e, log, dataDir, dialogs);
}
