/*
 * Plays a scripted, seeded game twice and compares a hash of where the objects end up. A Spawner
 * routine creates Walkers at random times and places, and the Walkers move by key input, gravity
 * and random jumps. All of them draw from the world's one random generator, so a change in update
 * order or in the number of draws shifts every later value and shows in the hash.
 */
using System.Collections;
using System.Numerics;
using Hingeblade.Engine;
using Hingeblade.Engine.Hosting;

namespace Hingeblade.Engine.Tests.Core;

/// <summary>
/// Same seed and same input give the same run: replays rely on it. If a deliberate change to the frame loop or the
/// random generator moves the golden hash, run the test, check the new value is stable across two runs, and paste it.
/// </summary>
public class DeterminismTests
{
    private const ulong GoldenHash = 4197646055218622233UL;

    private sealed class Walker : Behaviour
    {
        public Vector3 Velocity;

        protected internal override void OnUpdate()
        {
            // Holding both keys gives 0, so they cancel out.
            float dir = (Input.GetKey(KeyCode.D) ? 1 : 0) - (Input.GetKey(KeyCode.A) ? 1 : 0);
            Velocity.X += dir * 3f * Time.DeltaTime;
            if (Input.GetKeyDown(KeyCode.Space)) Velocity.Y += World.Random.Range(1f, 4f);
            Velocity.Y -= 9.81f * Time.DeltaTime;
            var p = Transform.Position + Velocity * Time.DeltaTime;
            // Landing clears the fall speed; otherwise gravity would keep adding to it while the
            // walker stands on the floor.
            if (p.Y < 0) { p.Y = 0; Velocity.Y = 0; }
            Transform.Position = p;
        }
    }

    private sealed class Spawner : Behaviour
    {
        protected internal override void OnStart() => StartRoutine(Spawn());

        private IEnumerator Spawn()
        {
            for (int i = 0; i < 20; i++)
            {
                yield return Wait.Seconds(World.Random.Range(0.05f, 0.3f));
                var go = World.CreateObject($"w{i}");
                go.Transform.Position = new Vector3(World.Random.Range(-5f, 5f), World.Random.Range(0f, 3f), 0);
                go.AddComponent<Walker>();
                // Removes every third walker a second later, which brings delayed calls and
                // destruction into the run.
                if (i % 3 == 0) CallAfter(1f, go.Destroy);
            }
        }
    }

    private static ulong Run()
    {
        var input = new ScriptedInput()
            .Press(10, KeyCode.D, 120).Tap(40, KeyCode.Space).Press(200, KeyCode.A, 60).Tap(230, KeyCode.Space);
        var runner = new HeadlessRunner(TestWorlds.Create(new WorldOptions { Seed = 2024 }), input);
        runner.World.CreateObject("spawner").AddComponent<Spawner>();
        runner.RunFrames(600);
        ulong hash = 1469598103934665603UL;
        foreach (var root in runner.World.Scenes.ActiveScene.RootObjects)
        {
            var p = root.Transform.Position;
            foreach (float v in new[] { p.X, p.Y, p.Z })
            {
                // Hashes the exact bits of each float, so even a rounding difference counts. The
                // multiply makes the order of the root objects matter as well.
                hash ^= BitConverter.SingleToUInt32Bits(v);
                hash *= 1099511628211UL;
            }
        }
        return hash;
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_run()
    {
        ulong first = Run();
        // Comparing two runs first separates the causes: a failure here means runs disagree, while
        // one on the next line means they agree on a new result.
        Assert.Equal(first, Run());
        Assert.Equal(GoldenHash, first);
    }
}
