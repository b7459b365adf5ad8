/*
 * Compares the cost of the engine's physics layer with the solver beneath it. LayerScene and
 * RawScene build the same boxes, crates, player and hinged sword from shared position lists, and
 * each Run call drives the motor, makes four circle casts and advances one sub-stepped frame per
 * step. The outer Run warms both up, times them in alternating rounds, then plays only the layer
 * scene on to find its steady allocation and its share without the time-of-impact pass. Both
 * scenes keep their state and step counter between calls, so each round continues where the last
 * one ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hingeblade.Engine;
using Hingeblade.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using SolverWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Hingeblade.Bench;

/// <summary>
/// A stage-like scene (60 static boxes, 10 dynamic bodies, one motorised hinge, 4 circle casts per step) stepped
/// headless through our physics layer and, in the same run, written directly against Aether. Prints steps per second
/// for both, the ratio, and what one step of our layer allocates once warm.
/// Usage: physics [steps]
/// </summary>
public static class PhysicsBenchmark
{
    private const float Dt = 1f / 60f;
    private const int SubSteps = 4;

    public static void Run(string[] args)
    {
        int steps = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000;
        var layer = new LayerScene();
        var raw = new RawScene();
        layer.Run(600);
        raw.Run(600);

        double bestLayer = double.MaxValue, bestRaw = double.MaxValue;
        long allocated = 0, rawAllocated = 0;
        // The two scenes take turns, so a slow spell of the machine is less likely to hit just one
        // of them. Times keep the best of three rounds, while the allocation figures are those of
        // the last round.
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            layer.Run(steps);
            sw.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bestLayer = Math.Min(bestLayer, sw.Elapsed.TotalSeconds);

            sw.Restart();
            long rawBefore = GC.GetAllocatedBytesForCurrentThread();
            raw.Run(steps);
            sw.Stop();
            rawAllocated = GC.GetAllocatedBytesForCurrentThread() - rawBefore;
            bestRaw = Math.Min(bestRaw, sw.Elapsed.TotalSeconds);
        }

        // The timed rounds come early, while the blade still meets contacts for the first time and the solver's lists
        // grow to their size; play on until a round allocates nothing (or a limit) to see the steady state.
        long settled = allocated;
        int settleSteps = 0;
        // Starts from the last timed round's figure, so a round that already allocated nothing
        // skips the loop and leaves settleSteps at 0. With 20,000 steps a round the limit is
        // 200,000 more steps.
        for (int round = 0; round < 10 && settled > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            layer.Run(steps);
            settled = GC.GetAllocatedBytesForCurrentThread() - before;
            settleSteps += steps;
        }

        // With the solver's time-of-impact pass switched off, what is left is what our layer allocates (the pass itself
        // allocated per contact until third_party/Aether.Physics2D was patched).
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        // Unmeasured steps after the switch, so one-off allocations of the changed path stay out
        // of the count. The setting is static and holds for every solver world in the process,
        // which is why it is turned back on afterwards.
        layer.Run(200);
        long beforeNoToi = GC.GetAllocatedBytesForCurrentThread();
        layer.Run(steps);
        long layerOnly = GC.GetAllocatedBytesForCurrentThread() - beforeNoToi;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;

        // Rates come from the best times, but the printed ratio divides times, not rates: 1.2 s
        // against 1.0 s prints 1.200x, and above 1 means the layer is slower.
        double layerRate = steps / bestLayer, rawRate = steps / bestRaw;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"physics: {steps} steps of 60 static, 10 dynamic, 1 hinge, 4 circle casts, {SubSteps} sub-steps"));
        Console.WriteLine(string.Create(inv, $"  our layer : {layerRate,10:F0} steps/s"));
        Console.WriteLine(string.Create(inv, $"  raw Aether: {rawRate,10:F0} steps/s"));
        Console.WriteLine(string.Create(inv, $"  ratio     : {bestLayer / bestRaw:F3}x (target <= 1.25x)"));
        Console.WriteLine(string.Create(inv, $"  allocated : {allocated / (double)steps:F1} bytes/step in the timed rounds; raw Aether {rawAllocated / (double)steps:F1}"));
        Console.WriteLine(string.Create(inv, $"  allocated : {settled / (double)steps:F1} bytes/step in steady state (target 0), after {settleSteps} more steps"));
        Console.WriteLine(string.Create(inv, $"  allocated : {layerOnly / (double)steps:F1} bytes/step with the solver's time-of-impact pass off (our layer's own share)"));
        Console.WriteLine(string.Create(inv, $"  sanity    : sword at {layer.SwordPosition}, raw sword at {raw.SwordPosition} (the two scenes need not match)"));
    }

    /// <summary>The motor script both scenes follow: swing, swing back, let go.</summary>
    private static float MotorSpeed(int step) => (step / 90 % 3) switch { 0 => 500f, 1 => -500f, _ => 0f };

    /// <summary>
    /// Yields 60 boxes: 20 floor tiles with their top at y = 0, two walls of 10 with inner faces at
    /// x = -20 and 20, and 20 ledges in two rows. Ledge 13, for example, sits at x = -17 + 3 * 3.6
    /// = -6.2 and y = 3 + 4 + 0.7 = 7.7.
    /// </summary>
    private static IEnumerable<(Vector2 Center, Vector2 Size)> StaticBoxes()
    {
        for (int i = 0; i < 20; i++) yield return (new Vector2(-19f + i * 2f, -0.5f), new Vector2(2f, 1f));
        for (int i = 0; i < 10; i++) yield return (new Vector2(-20.5f, 0.5f + i * 2f), new Vector2(1f, 2f));
        for (int i = 0; i < 10; i++) yield return (new Vector2(20.5f, 0.5f + i * 2f), new Vector2(1f, 2f));
        for (int i = 0; i < 20; i++) yield return (new Vector2(-17f + (i % 10) * 3.6f, 3f + (i / 10) * 4f + (i % 3) * 0.7f), new Vector2(1.8f, 0.5f));
    }

    /// <summary>
    /// Eight crates from x = -14 to 11.9, at heights 10, 11 and 12 in turn; with the player and the
    /// sword they make the 10 dynamic bodies.
    /// </summary>
    private static IEnumerable<Vector2> CratePositions()
    {
        for (int i = 0; i < 8; i++) yield return new Vector2(-14f + i * 3.7f, 10f + (i % 3));
    }

    private sealed class LayerScene
    {
        private readonly GameWorld _world = new();
        private readonly PhysicsWorld2D _physics;
        private readonly HingeJoint2D _joint;
        private readonly Rigidbody2D _body;
        /// <summary>
        /// Stays empty: it is passed so that the cast runs with an ignore set, not to leave
        /// anything out.
        /// </summary>
        private readonly HashSet<Collider2D> _ignore = new();
        /// <summary>
        /// Kept as a field so that CircleCastAll reuses one list instead of needing a new one each
        /// step.
        /// </summary>
        private readonly List<RaycastHit2D> _hits = new();
        private readonly int _defaultMask = Layers.Mask("Default");
        /// <summary>
        /// Carries on over Run calls, so the motor script does not restart with each round.
        /// </summary>
        private int _step;

        public LayerScene()
        {
            // Step is given the whole frame time and SubSteps tells the layer how to divide it;
            // RawScene has to make that division in its own loop.
            _physics = _world.Physics;
            _physics.SubSteps = SubSteps;
            foreach (var (center, size) in StaticBoxes())
            {
                var go = _world.CreateObject("Static");
                go.Transform.Position = new Vector3(center, 0f);
                go.AddComponent<BoxCollider2D>(b => b.Size = size);
            }
            foreach (var p in CratePositions())
            {
                var go = _world.CreateObject("Crate");
                // Crates, player and sword are put on layers other than the one the boxes are left
                // on, since the casts ask for the Default mask.
                go.Layer = Layers.Enemy;
                go.Transform.Position = new Vector3(p, 0f);
                go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.8f, 0.8f));
                go.AddComponent<Rigidbody2D>();
            }
            var player = _world.CreateObject("Player");
            player.Layer = Layers.Player;
            player.Transform.Position = new Vector3(0f, 0.4f, 0f);
            player.AddComponent<CircleCollider2D>(c => c.Radius = 0.35f);
            // With the player's rotation frozen, the hinge motor turns the sword instead of
            // spinning the circle.
            _body = player.AddComponent<Rigidbody2D>(rb => rb.FreezeRotation = true);
            var sword = _world.CreateObject("Sword");
            sword.Layer = Layers.Player;
            sword.Transform.Position = new Vector3(0f, 1.9f, 0f);
            sword.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(0.15f, 3f));
            sword.AddComponent<Rigidbody2D>(rb => rb.Mass = 1.5f);
            // The sword's centre is at y = 1.9, so an anchor 1.5 below it lies at y = 0.4, the
            // player's centre.
            _joint = sword.AddComponent<HingeJoint2D>(j => { j.ConnectedBody = _body; j.Anchor = new Vector2(0f, -1.5f); });
        }

        public Vector2 SwordPosition => _joint.GetComponent<Rigidbody2D>()!.Position;

        public void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Steps 0 to 89 give 500, 90 to 179 give -500 and 180 to 269 give 0, then the
                // cycle repeats. At 0 the motor is switched off so that the sword swings freely;
                // otherwise its torque limit is half the speed, here 250.
                float speed = MotorSpeed(_step);
                if (speed == 0f) _joint.UseMotor = false;
                else { _joint.Motor = new JointMotor2D(speed, MathF.Abs(speed) * 0.5f); _joint.UseMotor = true; }

                // Starting 0.5 above the centre and sweeping 0.65 down, the 0.25 circle reaches
                // 0.4 below the centre, just past the player's 0.35 radius.
                var feet = _body.Position + new Vector2(0f, 0.5f);
                _physics.CircleCast(feet, 0.25f, -Vector2.UnitY, 0.65f, _defaultMask, ignore: _ignore);
                _physics.CircleCastAll(feet, 0.175f, -Vector2.UnitY, 0.65f, _hits, _defaultMask);
                _physics.CircleCast(_body.Position, 0.3f, Vector2.UnitX, 3f, _defaultMask);
                _physics.CircleCast(_body.Position, 0.3f, -Vector2.UnitX, 3f, _defaultMask);

                _physics.Step(Dt);
                // Runs after the step, since the contacts it reports come from there; its cost
                // belongs to the layer's time and has no counterpart in RawScene.
                _physics.DispatchCallbacks();
                _step++;
            }
        }
    }

    private sealed class RawScene
    {
        private readonly SolverWorld _world = new(new AVector2(0f, -9.81f));
        private readonly RevoluteJoint _joint;
        private readonly Body _body;
        private readonly Body _sword;
        private readonly List<Fixture> _found = new();
        /// <summary>
        /// Made once in the constructor: passing the lambda at each query would allocate a delegate
        /// per cast and blur the comparison.
        /// </summary>
        private readonly QueryReportFixtureDelegate _collect;
        /// <summary>
        /// Not readonly, because Step takes it by reference.
        /// </summary>
        private SolverIterations _iterations = new()
        {
            VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true,
        };
        private int _step;

        public RawScene()
        {
            // Returning true tells the query to go on to the next fixture; false would end it at
            // the first.
            _collect = f => { _found.Add(f); return true; };
            foreach (var (center, size) in StaticBoxes())
            {
                var b = _world.CreateBody(center.ToAetherVector(), 0f, BodyType.Static);
                b.CreateRectangle(size.X, size.Y, 1f, AVector2.Zero);
            }
            foreach (var p in CratePositions())
            {
                var b = _world.CreateBody(p.ToAetherVector(), 0f, BodyType.Dynamic);
                b.CreateRectangle(0.8f, 0.8f, 1f, AVector2.Zero).Friction = 0.4f;
                // A bullet body is also swept against other moving bodies, not just static ones,
                // which adds time-of-impact work.
                b.IsBullet = true;
                // Must follow the shape: adding a fixture recomputes the mass from its density,
                // which would leave 0.8 * 0.8 * 1 = 0.64.
                b.Mass = 1f;
            }
            _body = _world.CreateBody(new AVector2(0f, 0.4f), 0f, BodyType.Dynamic);
            _body.CreateCircle(0.35f, 1f).Friction = 0.4f;
            _body.FixedRotation = true;
            _body.IsBullet = true;
            // Comes after the shape and FixedRotation, as both recompute the mass.
            _body.Mass = 1f;
            _sword = _world.CreateBody(new AVector2(0f, 1.9f), 0f, BodyType.Dynamic);
            _sword.CreateRectangle(0.15f, 3f, 1f, AVector2.Zero).Friction = 0.4f;
            _sword.IsBullet = true;
            _sword.Mass = 1.5f;
            // The sword's own body first, as our hinge does: the motor drives the connected body (the player) relative to it.
            _joint = new RevoluteJoint(_sword, _body, new AVector2(0f, -1.5f), new AVector2(0f, 0f), false);
            _world.Add(_joint);
        }

        public Vector2 SwordPosition => new(_sword.Position.X, _sword.Position.Y);

        public void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                float speed = MotorSpeed(_step);
                _joint.MotorEnabled = speed != 0f;
                // The solver wants radians per second, so 500 degrees become about 8.73.
                _joint.MotorSpeed = speed * MathF.PI / 180f;
                _joint.MaxMotorTorque = MathF.Abs(speed) * 0.5f;

                var p = _body.Position;
                var feet = new AVector2(p.X, p.Y + 0.5f);
                Cast(feet, 0.25f, new AVector2(0f, -1f), 0.65f);
                // Stands in for the layer's CircleCastAll, but keeps just the nearest hit instead
                // of filling a list.
                Cast(feet, 0.175f, new AVector2(0f, -1f), 0.65f);
                Cast(p, 0.3f, new AVector2(1f, 0f), 3f);
                Cast(p, 0.3f, new AVector2(-1f, 0f), 3f);

                // Four steps of 1/240 s make up one frame of 1/60 s.
                for (int s = 0; s < SubSteps; s++) _world.Step(Dt / SubSteps, ref _iterations);
                _step++;
            }
        }

        /// <summary>
        /// Returns the nearest hit's sweep value, or float.MaxValue when nothing is hit. A box
        /// around the whole sweep first narrows the candidates, then each is swept exactly: from
        /// (0, 0.9) with radius 0.25 and 0.65 down, the box spans x -0.25 to 0.25 and y 0 to 1.15.
        /// </summary>
        private float Cast(AVector2 origin, float radius, AVector2 dir, float distance)
        {
            var end = new AVector2(origin.X + dir.X * distance, origin.Y + dir.Y * distance);
            var box = new AABB(new AVector2(MathF.Min(origin.X, end.X) - radius, MathF.Min(origin.Y, end.Y) - radius),
                               new AVector2(MathF.Max(origin.X, end.X) + radius, MathF.Max(origin.Y, end.Y) + radius));
            // The list is shared by all casts, so leftovers from the previous one must go before
            // the query fills it.
            _found.Clear();
            _world.QueryAABB(_collect, ref box);
            float best = float.MaxValue;
            foreach (var f in _found)
            {
                // Skips crates, player and sword, which are dynamic; without this the casts from
                // the player's centre would meet the player's own circle.
                if (f.Body.BodyType != BodyType.Static || f.IsSensor) continue;
                f.Body.GetTransform(out ATransform xf);
                if (ShapeMath.SweepCircle(f.Shape, ref xf, origin, dir, distance, radius, out float t, out _, out _) && t < best) best = t;
            }
            return best;
        }
    }

    private static AVector2 ToAetherVector(this Vector2 v) => new(v.X, v.Y);
}
