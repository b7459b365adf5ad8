using System.Diagnostics;
using Hingeblade.Content;
using Hingeblade.Core;
using Hingeblade.Engine;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;

namespace Hingeblade.Bench;

/// <summary>
/// The real base scene in the Game state for 10,000 headless frames, with a HUD-style timer label rewritten every
/// frame. Prints frames per second and bytes allocated per frame.
/// </summary>
public static class GameBenchmark
{
    private const int Frames = 10_000;

    public static void Run(string[] args)
    {
        var world = new GameWorld(new WorldOptions { Seed = 11 });
        var runner = new HeadlessRunner(world);
        GameScenes.Register(world.Scenes);
        world.Scenes.LoadScene(BaseScene.Name);
        runner.RunUntil(() => Main.Instance?._state == Main.GameState.Title, 600);
        Main.Instance!.StartGame();

        var label = world.CreateObject("Timer").AddComponent<UILabel>(l => l.Text = "{0}");
        var text = label.GameObject.AddComponent<TextUI>();
        label.GameObject.AddComponent<TimerProbe>(p => p.Text = text);
        runner.RunFrames(600);

        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        runner.RunFrames(Frames);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"game: base scene in play, {Frames} frames, timer label rewritten every frame");
        Console.WriteLine($"game: {Frames / clock.Elapsed.TotalSeconds:F0} frames/s ({clock.Elapsed.TotalMilliseconds / Frames:F3} ms/frame)");
        Console.WriteLine($"game: {(double)allocated / Frames:F1} bytes allocated per frame");
        world.Shutdown();
    }

    /// <summary>Writes the playtime as m:ss every frame; a new string only when the shown second changes.</summary>
    private sealed class TimerProbe : Behaviour
    {
        public TextUI Text = null!;
        private int _shownSecond = -1;
        private string _shown = "";

        protected internal override void OnUpdate()
        {
            int second = (int)Main.Instance!._playtime;
            if (second != _shownSecond)
            {
                _shownSecond = second;
                _shown = $"{second / 60}:{second % 60:00}";
            }
            Text.SetTextOverride(_shown);
        }
    }
}
