/*
 * Plays the recorded run through a fresh headless world each round, one frame at a time, and
 * watches the game state to find where play starts and ends. That one bracket feeds two measures:
 * the thread's allocation counter gives bytes per frame, and a time span added to the probe goes
 * with its tally by type. The game keeps static state, so rounds run in sequence and each ends by
 * shutting its world down and resetting the launch state.
 */
using Hingeblade.Core;
using Hingeblade.Engine;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Storage;
using Hingeblade.Scenes;

namespace Hingeblade.Bench;

/// <summary>
/// The recorded run headless, several times over, with the runtime's allocation samples (one about every 100 KB)
/// tallied by type from the first frame of play to the completion screen: what `play` allocates outside drawing,
/// named. Usage: playtypes [rounds] (8 by default).
/// </summary>
public static class PlayAllocationsBenchmark
{
    public static void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 8;
        var path = FindReplay();
        var replay = Replay.Parse(File.ReadAllText(path), path);
        // The last check's frame bounds each round, so the replay must hold at least one check.
        long lastFrame = replay.Checks[^1].Frame;
        using var probe = new AllocProbe();
        long bytes = 0, frames = 0;
        for (int round = 0; round < rounds; round++)
        {
            var world = new GameWorld(new WorldOptions { Seed = replay.Seed, Settings = SettingsStore.InMemory() });
            GameScenes.Register(world.Scenes);
            var runner = new HeadlessRunner(world, replay.ToInput());
            world.Scenes.LoadScene(BaseScene.Name);
            long before = 0;
            bool playing = false;
            var from = DateTime.MaxValue;
            while (world.Time.FrameCount < lastFrame)
            {
                runner.RunFrames(1);
                var state = Main.Instance?._state;
                if (!playing && state == Main.GameState.Game)
                {
                    playing = true;
                    from = DateTime.UtcNow;
                    // The span stays open-ended until the completion screen replaces it with a
                    // closed one.
                    lock (probe.Spans) probe.Spans.Add((from, DateTime.MaxValue));
                    // Read after the span is added, so growing that list does not count as play.
                    before = GC.GetAllocatedBytesForCurrentThread();
                    // Subtracting the start and later adding the end sums play lengths across
                    // rounds: play from frame 400 to 9400 adds 9000.
                    frames -= world.Time.FrameCount;
                }
                else if (playing && state == Main.GameState.Complete)
                {
                    lock (probe.Spans) probe.Spans[^1] = (from, DateTime.UtcNow);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    frames += world.Time.FrameCount;
                    break;
                }
            }
            world.Shutdown();
            GameplayUtils.ResetLaunchState();
        }
        Thread.Sleep(2000); // the last samples reach the listener
        // The floor of 1 keeps the division valid when no frames of play were counted.
        Console.WriteLine($"playtypes: {rounds} headless runs, {(double)bytes / Math.Max(1, frames):F1} B/frame in play (goal 0); sampled by type:");
        foreach (var (type, b) in probe.Bytes.OrderByDescending(kv => kv.Value).Take(15)) Console.WriteLine($"  {b / 1000,8} KB  {type}");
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
}
