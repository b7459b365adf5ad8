using Hingeblade.Desktop;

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

string dataDir;
try
{
    dataDir = DataFolder.Resolve(options.DataDir);
}
catch (Exception e)
{
    Console.Error.WriteLine($"Hingeblade: cannot use the data folder: {e.Message}");
    return 2;
}

Hingeblade.Engine.Hosting.Replay? replay = null;
if (options.Replay is { } replayPath)
{
    try
    {
        replay = Hingeblade.Engine.Hosting.Replay.Parse(File.ReadAllText(replayPath), replayPath);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
    {
        Console.Error.WriteLine($"Hingeblade: cannot play the replay: {e.Message}");
        return 2;
    }
}

var log = new Log();
log.AddSink(new ConsoleLogSink());
using var fileLog = new FileLogSink(Path.Combine(dataDir, "log.txt"));
log.AddSink(fileLog);
// A script (--frames) must never wait on a dialog nobody will close.
bool dialogs = options.Frames is null && Environment.GetEnvironmentVariable("HINGEBLADE_NO_DIALOGS") is null;
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    if (e.ExceptionObject is Exception ex) CrashReport.Handle(ex, log, dataDir, dialogs);
};

try
{
    var settings = new FileHostSettings(Path.Combine(dataDir, "display.cfg"));
    using var game = new HingebladeGame(options, log, dataDir, settings, replay);
    game.Run();
    return game.ExitCode;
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
