using Hingeblade.Desktop;

// The art and sound effects are made on worker threads while the window opens, not after it.
Hingeblade.Content.BaseScene.Preload();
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

using var services = HostServices.Start(new LaunchOptions { DataDir = options.DataDir, IsDevelopment = options.Dev }, new ConsoleLogSink());
var log = services.Log;
if (services.DataFolder is not { } dataDir)
{
    Console.Error.WriteLine("Hingeblade: no usable data folder; see the messages above.");
    return 2;
}
// A script (--frames) must never wait on a dialog nobody will close.
bool dialogs = options.Frames is null && Environment.GetEnvironmentVariable("HINGEBLADE_NO_DIALOGS") is null;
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
