using System.Diagnostics;
using System.Globalization;
using Hingeblade.Core;
using Hingeblade.Desktop;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine;

namespace Hingeblade.Bench;

/// <summary>
/// The real desktop game in a window on the recorded run: the title screen at its real pace, then frames one after
/// another as fast as they go, timed on the main thread from the first frame of play to the completion screen: our frame (engine frame plus drawing) with its
/// mean, 99th and 99.9th percentile and worst, the driver's present apart, bytes allocated per frame on the main
/// thread, collections by generation and their pause. Run once drawn and once with drawing skipped (the same frames),
/// each in a process of its own. Needs a display (xvfb-run -a is fine).
/// Usage: play [replay-file]
/// </summary>
public static class PlayBenchmark
{
    private const string ChildFlag = "--play-child";

    public static void Run(string[] args)
    {
        int child = Array.IndexOf(args, ChildFlag);
        if (child >= 0)
        {
            RunChild(args[child + 1], args[child + 2] == "skip");
            return;
        }
        bool hasDisplay = !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!hasDisplay)
        {
            Console.WriteLine("play: skipped, no display (run it under xvfb-run -a)");
            return;
        }
        string replay = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? FindReplay();
        Console.WriteLine($"play: {Path.GetFileName(replay)} in a 1280x720 window, unpaced from the first frame of play to the completion screen");
        foreach (var mode in new[] { "draw", "skip" })
        {
            var info = new ProcessStartInfo("dotnet", [typeof(PlayBenchmark).Assembly.Location, "play", ChildFlag, replay, mode])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
            using var process = Process.Start(info)!;
            var stderr = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var result = output.Split('\n').FirstOrDefault(l => l.StartsWith("play ", StringComparison.Ordinal));
            if (process.ExitCode != 0 || result is null)
            {
                Console.WriteLine($"play ({mode}): failed (exit {process.ExitCode}): {stderr.Result.Trim()} {output.Trim()}");
                continue;
            }
            Console.WriteLine(result);
        }
        Console.WriteLine("play: goals 0 collections over the run, drawn mean <= 2 ms and p99.9 <= 4 ms without the present");
    }

    private static string FindReplay()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "assets", "replays", "full-run.replay");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("assets/replays/full-run.replay not found above the benchmark's folder.");
    }

    private static void RunChild(string replayPath, bool skipDrawing)
    {
        var replay = Replay.Parse(File.ReadAllText(replayPath), replayPath);
        long lastFrame = replay.Checks.Count > 0 ? replay.Checks[^1].Frame : 40_000;
        var data = Directory.CreateTempSubdirectory("hb-play").FullName;
        using var services = HostServices.Start(new LaunchOptions { DataDir = data }, new QuietLog());
        var options = new HostOptions
        {
            DataDir = data,
            Fullscreen = false,
            Replay = replayPath,
            Frames = lastFrame,
            NoVerticalSync = true,
            SkipDrawing = skipDrawing,
        };
        FrameSummary? summary = null;
        bool playing = false;
        var wall = new Stopwatch();
        using (var game = new HingebladeGame(options, services, data, replay))
        {
            game.MeasuringFrames = true;
            game.Stats.Reserve((int)lastFrame + 600);
            game.FrameEnded = () =>
            {
                var state = Main.Instance?._state;
                if (!playing && state == Main.GameState.Game)
                {
                    playing = true;
                    // The title screen runs at its real pace, so what loads behind it has the time it has in play
                    // (music is made on worker threads); from the first frame of play on, frames follow as fast as they go.
                    game.Pacer.Unpaced = true;
                    game.Stats.Enabled = true;
                    game.Stats.Reset();
                    wall.Start();
                }
                else if (playing && summary is null && state == Main.GameState.Complete)
                {
                    wall.Stop();
                    summary = game.Stats.Summarize();
                }
            };
            game.Run();
        }
        services.Shutdown();
        if (summary is not { } s)
        {
            Console.Error.WriteLine("the run never reached the completion screen");
            Environment.Exit(1);
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        string name = skipDrawing ? "drawing skipped" : "drawn";
        string present = skipDrawing ? "" : string.Create(inv, $", present mean {s.PresentMeanMs:F3} p99.9 {s.PresentP999Ms:F3}");
        Console.WriteLine(string.Create(inv,
            $"play ({name}): {s.Frames} frames in {wall.Elapsed.TotalSeconds:F1} s; main thread mean {s.MeanMs:F3} ms, p99 {s.P99Ms:F3}, p99.9 {s.P999Ms:F3}, max {s.MaxMs:F3}{present}; {s.BytesPerFrame:F1} B/frame; GC gen0/1/2 {s.Gen0}/{s.Gen1}/{s.Gen2}, pause {s.PauseMs:F1} ms"));
    }

    private sealed class QuietLog : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Level >= LogLevel.Warning) Console.Error.WriteLine(entry.Message);
        }
    }
}
