using System.Diagnostics;
using Hingeblade.Audio;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine;
using Hingeblade.Presentation.Art;
using Hingeblade.Scenes;

namespace Hingeblade.Bench;

/// <summary>
/// Start-up: how long the art and sound take to make in this process, how long the base scene takes to its first
/// frame, and (with a display) how long the real game takes from process start to its first drawn frame, measured
/// by starting it with one frame to run and timing it to its exit, which is an upper bound.
/// Usage: startup [published-executable] — the built game by default, or a published one (say with ReadyToRun).
/// </summary>
public static class StartupBenchmark
{
    public static void Run(string[] args)
    {
        var clock = Stopwatch.StartNew();
        GameArt.Preload();
        SoundBank.Preload();
        GameMusic.Preload();
        _ = GameArt.Library;
        double art = clock.Elapsed.TotalMilliseconds;
        _ = SoundBank.Clips;
        double effects = clock.Elapsed.TotalMilliseconds;
        _ = GameMusic.All.ToList();
        double all = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"startup: art {art:F0} ms, effects ready at {effects:F0} ms, music ready at {all:F0} ms (all on worker threads together)");

        clock.Restart();
        var world = new GameWorld(new WorldOptions { Seed = 1 });
        var runner = new HeadlessRunner(world);
        GameScenes.Register(world.Scenes);
        world.Scenes.LoadScene(BaseScene.Name);
        runner.RunFrames(1);
        Console.WriteLine($"startup: base scene built and its first frame run in {clock.Elapsed.TotalMilliseconds:F0} ms (art and sound already made)");
        world.Shutdown();

        bool hasDisplay = !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string? published = args.FirstOrDefault();
        var game = published ?? Path.Combine(AppContext.BaseDirectory, "Hingeblade.dll");
        if (!hasDisplay || !File.Exists(game))
        {
            Console.WriteLine("startup: process to first drawn frame skipped, no display (run it under xvfb-run -a)");
            return;
        }
        var data = Directory.CreateTempSubdirectory("hb-startup").FullName;
        var times = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            string[] gameArgs = ["--frames", "1", "--windowed", "--data-dir", data];
            var info = new ProcessStartInfo(published is null ? "dotnet" : game, published is null ? [game, .. gameArgs] : gameArgs)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
            clock.Restart();
            using var process = Process.Start(info)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        string which = published is null ? "built" : "published";
        Console.WriteLine($"startup ({which}): process start to first drawn frame and exit, best of 3: {times.Min():F0} ms (budget 1500 ms); runs {string.Join(", ", times.Select(t => t.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)))}");
    }
}
