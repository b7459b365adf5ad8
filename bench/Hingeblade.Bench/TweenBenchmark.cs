/*
 * Measures the tween runner alone, with 200 and then 2,000 endless tweens, in a fresh world each
 * time. Run steps the world for a second untimed, then times 6,000 further calls of Step and
 * divides the time and the allocated bytes by that number.
 */
using System.Diagnostics;
using System.Numerics;
using Hingeblade.Engine;
using Hingeblade.Engine.Tweening;

namespace Hingeblade.Bench;

/// <summary>The tween runner's step with many looping tweens: time per frame and bytes allocated per frame.</summary>
public static class TweenBenchmark
{
    public static void Run(string[] args)
    {
        foreach (int count in new[] { 200, 2000 })
        {
            var world = new GameWorld();
            // Only the Value tweens write it; printing it at the end keeps the callback's result
            // in use.
            float sink = 0f;
            Action<float> write = v => sink = v;
            for (int i = 0; i < count; i++)
            {
                var go = world.CreateObject("bob");
                Tween t = (i % 4) switch
                {
                    0 => world.Tweens.MoveLocalY(go, 1f, 0.3f),
                    1 => world.Tweens.Scale(go, new Vector3(2f), 0.4f),
                    2 => world.Tweens.RotateLocalZ(go, 5f, 0.5f),
                    _ => world.Tweens.Value(go, 0f, 1f, 0.2f, write),
                };
                t.SetLoopPingPong().SetEase(Ease.InOutBack);
            }

            // Warm up by the clock so the runner's code is fully compiled before it is timed.
            const int frames = 6000;
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 1000) Step(world);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Step(world);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

            // Milliseconds times 1000 are microseconds: 30 ms over 6,000 frames is 5 us.
            double usPerFrame = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
            Console.WriteLine(FormattableString.Invariant(
                $"tweens: {count} ping-pong tweens: {usPerFrame:F1} us/frame, {(double)bytes / frames:F1} bytes/frame ({sink:F2})"));
        }
    }

    /// <summary>
    /// Begins the frame's time before updating the tweens and leaves out the rest of a world frame,
    /// so other systems don't count.
    /// </summary>
    private static void Step(GameWorld world)
    {
        world.Time.BeginFrame(world.Options.MaxFixedStepsPerFrame);
        world.Tweens.Update();
    }
}
