using System.Diagnostics;
using Hingeblade.Core;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.UI;
using Hingeblade.Engine;
using Hingeblade.Scenes;

namespace Hingeblade.Bench;

/// <summary>
/// The real base scene in the Game state for 10,000 headless frames with the real HUD, its labels laid out every
/// frame as the renderer would: once with the timer in whole seconds, once with thousandths and laps (a new timer
/// text every frame). Prints frames per second and bytes allocated per frame.
/// </summary>
public static class GameBenchmark
{
    private const int Frames = 10_000;

    /// <summary>The argument "types" lists the types the measured frames allocated most (sampled, about every 100 KB).</summary>
    public static void Run(string[] args)
    {
        bool types = args.Contains("types");
        Measure("seconds", thousandths: false, types);
        Measure("thousandths and laps", thousandths: true, types);
    }

    private static void Measure(string name, bool thousandths, bool types)
    {
        var world = new GameWorld(new WorldOptions { Seed = 11 });
        var runner = new HeadlessRunner(world);
        GameScenes.Register(world.Scenes);
        world.Scenes.LoadScene(BaseScene.Name);
        runner.RunUntil(() => Main.Instance?._state == Main.GameState.Title, 600);
        var main = Main.Instance!;
        main.SaveShowMilliseconds(thousandths);
        main.SaveShowLaps(thousandths);
        main.StartGame();

        var labels = new List<UILabel>();
        main._gameHUD!.GameObject.GetComponentsInChildren(labels, includeInactive: true);
        world.CreateObject("Layout").AddComponent<LayoutProbe>(p => p.Labels = labels);
        runner.RunFrames(600);

        using var probe = new AllocProbe();
        probe.On = types;
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        runner.RunFrames(Frames);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"game ({name}): base scene in play with the HUD, {Frames} frames");
        Console.WriteLine($"game ({name}): {Frames / clock.Elapsed.TotalSeconds:F0} frames/s ({clock.Elapsed.TotalMilliseconds / Frames:F3} ms/frame)");
        Console.WriteLine($"game ({name}): {(double)allocated / Frames:F1} bytes allocated per frame");
        probe.On = false;
        foreach (var (type, bytes) in probe.Bytes.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"  {bytes / 1000,8} KB  {type}");
        world.Shutdown();
    }

    /// <summary>Lays the HUD's labels out after every frame's updates, as the desktop renderer does when it draws.</summary>
    private sealed class LayoutProbe : Behaviour
    {
        public List<UILabel> Labels = null!;

        protected internal override void OnLateUpdate()
        {
            foreach (var label in Labels)
            {
                if (label.GameObject.ActiveInHierarchy) label.GetRuns(FixedWidthTextMeasurer.Instance);
            }
        }
    }
}
