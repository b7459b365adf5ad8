/*
 * Times two loads, each in a world of its own that a HeadlessRunner steps frame by frame. Run
 * fills the first through BuildStressScene, lets it settle, then takes the allocation counter and
 * a stopwatch around a fixed number of frames and prints the averages. TakeApartTiles follows once
 * those figures are printed, so its objects do not count in them. Spinner rewrites its transform
 * every update, while Ticker keeps a routine going that waits by turns.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Hingeblade.Engine;
using Hingeblade.Engine.Hosting;

namespace Hingeblade.Bench;

/// <summary>
/// The engine's own frame loop under load: 2,000 behaviours with an update, 200 running tweens and 100 routines,
/// stepped headless. Prints frames per second and bytes allocated per steady-state frame (the aim is 0).
/// </summary>
public static class EngineBenchmark
{
    private const int Behaviours = 2000;
    private const int Routines = 100;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 3000;

    public static void Run(string[] args)
    {
        var world = new GameWorld(new WorldOptions { Seed = 7 });
        var runner = new HeadlessRunner(world);
        BuildStressScene(world);

        runner.RunFrames(WarmupFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // This counter only grows and covers the calling thread alone, so a collection cannot
        // lower the difference and allocations on other threads are left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        runner.RunFrames(MeasuredFrames);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double fps = MeasuredFrames / clock.Elapsed.TotalSeconds;
        Console.WriteLine($"engine: {Behaviours} behaviours, {StressTweens.Count} tweens, {Routines} routines");
        Console.WriteLine($"engine: {fps:F0} frames/s ({clock.Elapsed.TotalMilliseconds / MeasuredFrames:F3} ms/frame)");
        Console.WriteLine($"engine: {(double)allocated / MeasuredFrames:F1} bytes allocated per frame");
        TakeApartTiles();
    }

    private const int Tiles = 200_000;

    /// <summary>A level of 200,000 tile renderers destroyed at once: the frame that takes it apart, timed.</summary>
    private static void TakeApartTiles()
    {
        var world = new GameWorld(new WorldOptions { Seed = 7 });
        var runner = new HeadlessRunner(world);
        var root = world.CreateObject("level");
        var sprite = new Hingeblade.Engine.Rendering.Sprite("tile", new Hingeblade.Engine.Rendering.Texture("tiles", 16, 16));
        for (int i = 0; i < Tiles; i++)
            world.CreateObject("tile", root.Transform).AddComponent<Hingeblade.Engine.Rendering.SpriteRenderer>(r => r.Sprite = sprite);
        // One frame passes before the clock starts, so the tiles' first frame is not charged to
        // their removal.
        runner.RunFrames(1);
        var clock = Stopwatch.StartNew();
        // The call and the frame after it are both timed, so the work counts whichever of the two
        // does it.
        world.Destroy(root);
        runner.RunFrames(1);
        clock.Stop();
        Console.WriteLine($"engine: {Tiles:N0} tile renderers taken apart in one frame: {clock.Elapsed.TotalMilliseconds:F0} ms");
    }

    private static void BuildStressScene(GameWorld world)
    {
        var root = world.CreateObject("stress");
        for (int i = 0; i < Behaviours; i++)
        {
            var go = world.CreateObject($"spinner{i}", root.Transform);
            go.AddComponent<Spinner>().Speed = world.Random.Range(-90f, 90f);
        }
        for (int i = 0; i < Routines; i++)
        {
            var go = world.CreateObject($"ticker{i}", root.Transform);
            go.AddComponent<Ticker>();
        }
        StressTweens.Start(world, root.Transform);
    }

    private sealed class Spinner : Behaviour
    {
        public float Speed;

        protected internal override void OnUpdate()
        {
            Transform.LocalRotation *= MathEx.RotationZ(Speed * Time.DeltaTime);
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + Time.DeltaTime, p.Y, p.Z);
        }
    }

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Shared by all the tickers, so Wait.Seconds runs once and not at each pause.
        /// </summary>
        private static readonly Wait s_pause = Wait.Seconds(0.25f);
        public int Ticks;

        protected internal override void OnStart() => StartRoutine(Tick());

        /// <summary>
        /// Has no end of its own: each pass counts once, yields null, then yields the shared pause,
        /// so Ticks is the number of passes begun.
        /// </summary>
        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
                yield return s_pause;
            }
        }
    }
}
