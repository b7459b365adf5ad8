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
/// Beside it, the anchor: a bare MonoGame window that clears one frame, started and timed the same way, in turns.
/// Usage: startup [published-executable] — the built game by default, or a published one (say with ReadyToRun).
/// </summary>
public static class StartupBenchmark
{
    private const string BareFlag = "--bare-window";

    public static void Run(string[] args)
    {
        if (args.Contains(BareFlag))
        {
            using var bare = new BareWindow();
            bare.Run();
            return;
        }
        var clock = Stopwatch.StartNew();
        GameArt.Preload();
        SoundBank.Preload();
        GameMusic.Preload();
        double title = -1;
        var watch = new Thread(() =>
        {
            _ = GameMusic.Title;
            title = clock.Elapsed.TotalMilliseconds;
        });
        watch.Start();
        _ = GameArt.Library;
        double art = clock.Elapsed.TotalMilliseconds;
        _ = SoundBank.Clips;
        double effects = clock.Elapsed.TotalMilliseconds;
        _ = GameMusic.All.ToList();
        double all = clock.Elapsed.TotalMilliseconds;
        watch.Join();
        Console.WriteLine($"startup: art {art:F0} ms, effects ready at {effects:F0} ms, title theme ready at {title:F0} ms, all music at {all:F0} ms (on worker threads)");

        clock.Restart();
        var world = new GameWorld(new WorldOptions { Seed = 1 });
        var runner = new HeadlessRunner(world);
        GameScenes.Register(world.Scenes);
        world.Scenes.LoadScene(BaseScene.Name);
        runner.RunFrames(1);
        Console.WriteLine($"startup: base scene built and its first frame run in {clock.Elapsed.TotalMilliseconds:F0} ms (art and sound already made)");
        world.Shutdown();

        bool hasDisplay = !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string? published = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        var game = published ?? Path.Combine(AppContext.BaseDirectory, "Hingeblade.dll");
        if (!hasDisplay || !File.Exists(game))
        {
            Console.WriteLine("startup: process to first drawn frame skipped, no display (run it under xvfb-run -a)");
            return;
        }
        var data = Directory.CreateTempSubdirectory("hb-startup").FullName;
        var times = new List<double>();
        var bareTimes = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            string[] gameArgs = ["--frames", "1", "--windowed", "--data-dir", data];
            times.Add(Time(new ProcessStartInfo(published is null ? "dotnet" : game, published is null ? [game, .. gameArgs] : gameArgs)));
            bareTimes.Add(Time(new ProcessStartInfo("dotnet", [typeof(StartupBenchmark).Assembly.Location, "startup", BareFlag])));
        }
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        string which = published is null ? "built" : "published";
        Console.WriteLine($"startup ({which}): process start to first drawn frame and exit, best of 3: {times.Min():F0} ms (budget 1500 ms); runs {string.Join(", ", times.Select(t => t.ToString("F0", inv)))}");
        Console.WriteLine($"startup: a bare MonoGame window clearing one frame, best of 3: {bareTimes.Min():F0} ms; runs {string.Join(", ", bareTimes.Select(t => t.ToString("F0", inv)))}");
        Console.WriteLine(string.Create(inv, $"startup: the game takes {times.Min() / bareTimes.Min():F2}x the bare window (goal <= 1.5x; the bare window always starts built, so a published game is compared with a built anchor)"));
    }

    private static double Time(ProcessStartInfo info)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>What any MonoGame game costs to show its first picture: a window, a device, one cleared frame.</summary>
    private sealed class BareWindow : Microsoft.Xna.Framework.Game
    {
        private readonly Microsoft.Xna.Framework.GraphicsDeviceManager _graphics;
        private int _frames;

        public BareWindow()
        {
            _graphics = new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
        }

        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
        {
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
            base.Draw(gameTime);
            if (++_frames == 1) Exit();
        }
    }
}
