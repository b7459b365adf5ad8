/*
 * Builds the same row of resting boxes twice, once through the engine's objects and components and
 * once with bare Aether bodies, then compares the time per step. Both scenes share the step
 * length, sub-step count and box positions, so a change to one scene's sizes or settings must be
 * made in the other or the ratio stops meaning anything. Each scene settles first, then the two
 * are timed in alternation, and the asleep counts are printed to show whether the boxes really
 * were at rest.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hingeblade.Engine;
using Hingeblade.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using SolverWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Hingeblade.Bench;

/// <summary>
/// N boxes resting side by side on one floor, every one asleep, stepped through our physics layer and written
/// directly against Aether in the same run. A sleeping body should cost next to nothing: the ratio is the layer's
/// own cost per step over the solver's. Usage: sleeping [bodies] (5,000 by default).
/// </summary>
public static class SleepingBodiesBenchmark
{
    private const float Dt = 1f / 60f;
    private const int SubSteps = 4;
    private const int Steps = 2000;

    public static void Run(string[] args)
    {
        int bodies = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) ? n : 5000;
        var layer = new LayerScene(bodies);
        var raw = new RawScene(bodies);
        // Long enough for every box to settle and fall asleep, and for both to be compiled at their best.
        layer.Run(600);
        raw.Run(600);

        // The fastest of four rounds is kept for each side, which drops rounds slowed by other
        // work on the machine.
        double bestLayer = double.MaxValue, bestRaw = double.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            var sw = Stopwatch.StartNew();
            layer.Run(Steps);
            bestLayer = Math.Min(bestLayer, sw.Elapsed.TotalSeconds);
            sw.Restart();
            raw.Run(Steps);
            bestRaw = Math.Min(bestRaw, sw.Elapsed.TotalSeconds);
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"sleeping: {bodies} boxes at rest on one floor, {SubSteps} sub-steps; asleep: ours {layer.Asleep}, raw {raw.Asleep}"));
        // Seconds for a whole round become time per step: 0.02 s over 2000 steps is 10 us, or 2 ns
        // per body with 5000 boxes.
        Console.WriteLine(string.Create(inv, $"  our layer : {bestLayer / Steps * 1e6,8:F1} us/step ({bestLayer / Steps * 1e9 / bodies:F1} ns per body)"));
        Console.WriteLine(string.Create(inv, $"  raw Aether: {bestRaw / Steps * 1e6,8:F1} us/step ({bestRaw / Steps * 1e9 / bodies:F1} ns per body)"));
        Console.WriteLine(string.Create(inv, $"  ratio     : {bestLayer / bestRaw:F2}x (goal <= 1.2x)"));
    }

    /// <summary>
    /// Boxes are 0.8 wide and 1.0 apart, so a 0.2 gap keeps neighbours from touching and each rests
    /// on the floor alone.
    /// </summary>
    private static float BoxX(int i) => i * 1.0f;

    private sealed class LayerScene
    {
        private readonly GameWorld _world = new();
        private readonly PhysicsWorld2D _physics;

        public LayerScene(int bodies)
        {
            _physics = _world.Physics;
            _physics.SubSteps = SubSteps;
            var floor = _world.CreateObject("Floor");
            // The floor's top lies at y = 0, where a box centred at 0.4 has its underside, so
            // boxes start in place instead of falling. With 5000 bodies it spans x from -2 to
            // 5002, past both end boxes.
            floor.Transform.Position = new Vector3(bodies * 0.5f, -0.5f, 0f);
            floor.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(bodies + 4f, 1f));
            for (int i = 0; i < bodies; i++)
            {
                var go = _world.CreateObject("Box");
                go.Transform.Position = new Vector3(BoxX(i), 0.4f, 0f);
                go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.8f, 0.8f));
                go.AddComponent<Rigidbody2D>();
            }
            // The objects wake up (and their bodies join the solver) at the first frame.
            _world.RunFrame();
        }

        public int Asleep => _physics.Bodies.Count(b => !b.IsAwake);

        public void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Dispatching callbacks is timed along with the step, so its cost is part of the
                // layer's side of the ratio.
                _physics.Step(Dt);
                _physics.DispatchCallbacks();
            }
        }
    }

    private sealed class RawScene
    {
        private readonly SolverWorld _world = new(new AVector2(0f, -9.81f));
        private readonly List<Body> _boxes = new();
        /// <summary>
        /// Not readonly, because Step takes it by ref.
        /// </summary>
        private SolverIterations _iterations = new()
        {
            VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true,
        };

        public RawScene(int bodies)
        {
            var floor = _world.CreateBody(new AVector2(bodies * 0.5f, -0.5f), 0f, BodyType.Static);
            floor.CreateRectangle(bodies + 4f, 1f, 1f, AVector2.Zero);
            for (int i = 0; i < bodies; i++)
            {
                var b = _world.CreateBody(new AVector2(BoxX(i), 0.4f), 0f, BodyType.Dynamic);
                b.CreateRectangle(0.8f, 0.8f, 1f, AVector2.Zero).Friction = 0.4f;
                b.IsBullet = true;
                // Set after the rectangle is attached, since density 1 over 0.8 by 0.8 would
                // otherwise give a mass of 0.64.
                b.Mass = 1f;
                _boxes.Add(b);
            }
        }

        /// <summary>
        /// The floor is not in this list, so a fully settled scene reports exactly the number of
        /// boxes.
        /// </summary>
        public int Asleep => _boxes.Count(b => !b.Awake);

        public void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Aether is stepped by hand at 1/240 s four times per step, so a timed round of
                // 2000 steps makes 8000 solver calls.
                for (int s = 0; s < SubSteps; s++) _world.Step(Dt / SubSteps, ref _iterations);
            }
        }
    }
}
