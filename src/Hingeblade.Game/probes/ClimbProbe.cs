using System.Globalization;
using Hingeblade.Core;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Physics;
using Hingeblade.Player;
using Hingeblade.Prefabs;

namespace Hingeblade.Probes;

/// <summary>
/// Measures how high the player can climb: for a sword length and a step height it runs the real body and blade in
/// a headless world against one step, driven by a simple input pattern (which way to run the motor, for how long,
/// whether to walk), and reports whether the body ends up standing on top. Level design reads its table.
/// </summary>
public static class ClimbProbe
{
    public const float WallX = 2f;
    public const float TrialSeconds = 5f;

    /// <summary>
    /// The body starts <see cref="Distance"/> from the step's face; after <see cref="Start"/> seconds up to four motor phases follow: the motor runs at <c>sign × 500</c> for the phase's seconds, as the turn keys would (+1 the turn-right key,
    /// clockwise, toward the step on the right; −1 the turn-left key; 0 lets the blade swing),
    /// and the body walks toward the step whenever it stands on the ground and <see cref="Walk"/> is set.
    /// </summary>
    public readonly record struct Pattern(float Distance, float Start, sbyte D1, float T1, sbyte D2, float T2, sbyte D3, float T3, sbyte D4, float T4, bool Walk)
    {
        public sbyte DirAt(float t)
        {
            t -= Start;
            if (t < 0f) return 0;
            if ((t -= T1) < 0f) return D1;
            if ((t -= T2) < 0f) return D2;
            if ((t -= T3) < 0f) return D3;
            if ((t -= T4) < 0f) return D4;
            return 0;
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Distance:0.00} {Start:0.00} {D1:+0;-0;0}x{T1:0.00} {D2:+0;-0;0}x{T2:0.00} {D3:+0;-0;0}x{T3:0.00} {D4:+0;-0;0}x{T4:0.00} {(Walk ? "walk" : "stand")}");

        public static Pattern Parse(string text)
        {
            var p = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            static (sbyte, float) Phase(string s)
            {
                var parts = s.Split('x');
                return (sbyte.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
            }
            var (d1, t1) = Phase(p[2]);
            var (d2, t2) = Phase(p[3]);
            var (d3, t3) = Phase(p[4]);
            var (d4, t4) = Phase(p[5]);
            static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
            return new Pattern(F(p[0]), F(p[1]), d1, t1, d2, t2, d3, t3, d4, t4, p[6] == "walk");
        }
    }

    /// <param name="OnTop">The body ended up standing on the step.</param>
    /// <param name="TopSpeed">The body's highest speed in the trial.</param>
    /// <param name="EmbeddedSteps">Physics steps in which the body's centre was inside the level.</param>
    /// <param name="TipInsideRun">Longest run of steps with the blade's end deep inside the level (a blade passing through).</param>
    public readonly record struct Outcome(bool OnTop, float TopSpeed, int EmbeddedSteps, int TipInsideRun);

    /// <summary>The worst of every trial a search ran, climbed or not.</summary>
    public record struct Extremes(float TopSpeed, int EmbeddedSteps, int TipInsideRun, int Trials)
    {
        public void Add(Outcome o)
        {
            TopSpeed = MathF.Max(TopSpeed, o.TopSpeed);
            EmbeddedSteps += o.EmbeddedSteps;
            TipInsideRun = Math.Max(TipInsideRun, o.TipInsideRun);
            Trials++;
        }
    }

    /// <summary>One trial: sword grown <paramref name="length"/> times, a step of <paramref name="height"/> at <see cref="WallX"/>.</summary>
    public static Outcome Run(int length, float height, Pattern pattern)
    {
        var world = new GameWorld(new WorldOptions { StrictErrors = true });
        try
        {
            var ground = world.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -1f, 0f);
            ground.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(40f, 2f));
            var step = world.CreateObject("Step");
            step.Transform.Position = new Vector3(WallX + 4f, height / 2f, 0f);
            step.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(8f, height));

            var actor = PlayerBuilder.BuildBody(world, new Vector3(WallX - pattern.Distance, PlayerBuilder.Tuning.BodyRadius, 0f));
            var sword = PlayerBuilder.BuildSword(world, actor);
            var driver = world.CreateObject("Driver").AddComponent<Driver>(d => { d.Actor = actor; d.Sword = sword; d.Pattern = pattern; });
            var runner = new HeadlessRunner(world);
            runner.RunFrames(1);
            for (int i = 0; i < length; i++) sword.Grow();
            sword.UpdateSwordState();

            float r = PlayerBuilder.Tuning.BodyRadius;
            int frames = (int)(TrialSeconds * world.Time.FramesPerSecond);
            int settled = 0;
            for (int f = 0; f < frames; f++)
            {
                runner.RunFrames(1);
                var p = actor.Transform.Position;
                bool onTop = actor._isGrounded && p.Y > height + r * 0.5f && p.X > WallX + r;
                settled = onTop ? settled + 1 : 0;
                // Standing there for a quarter second, not only passing over it.
                if (settled >= 15) return driver.Result(true);
            }
            return driver.Result(false);
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>Hinge to tip of the blade grown <paramref name="length"/> times, with the sword's default growth numbers.</summary>
    public static float BladeLength(int length)
    {
        float k = length < PlayerBuilder.Tuning.FormCount - 1 ? 1.1f : 1.2f;
        return PlayerBuilder.Tuning.BladeLength * (k * length + 1f);
    }

    /// <summary>The pattern space the search draws from.</summary>
    public static Pattern RandomPattern(GameRandom random)
    {
        static sbyte Dir(GameRandom r) => (sbyte)(r.Range(0, 3) - 1);
        float T(GameRandom r) => MathF.Round(r.Range(0.05f, 1.2f) * 20f) / 20f;
        return new Pattern(MathF.Round(random.Range(0.4f, 5f) * 10f) / 10f, MathF.Round(random.Range(0f, 0.6f) * 20f) / 20f,
            Dir(random), T(random), Dir(random), T(random), Dir(random), T(random), Dir(random), T(random),
            random.Value < 0.75f);
    }

    public static Pattern Mutate(Pattern p, GameRandom random)
    {
        float T(float t) => MathF.Max(0.05f, MathF.Round((t + random.Range(-0.2f, 0.2f)) * 20f) / 20f);
        sbyte D(sbyte d) => random.Value < 0.1f ? (sbyte)(random.Range(0, 3) - 1) : d;
        return new Pattern(Math.Clamp(MathF.Round((p.Distance + random.Range(-0.3f, 0.3f)) * 10f) / 10f, 0.4f, 5f), MathF.Max(0f, MathF.Round((p.Start + random.Range(-0.1f, 0.1f)) * 20f) / 20f),
            D(p.D1), T(p.T1), D(p.D2), T(p.T2), D(p.D3), T(p.T3), D(p.D4), T(p.T4), random.Value < 0.1f ? !p.Walk : p.Walk);
    }

    /// <summary>
    /// Raises the step by <paramref name="stepSize"/> until <paramref name="tries"/> random patterns (after the
    /// patterns that climbed lower steps) all fail twice in a row. Returns the highest height climbed and its pattern.
    /// </summary>
    public static (float Height, Pattern? Pattern, Extremes Worst) Search(int length, int tries, float stepSize, ulong seed, Action<string>? log = null)
    {
        var random = new GameRandom(seed + (ulong)length * 7919UL);
        var winners = new List<Pattern>();
        float best = 0f;
        Pattern? bestPattern = null;
        var worst = new Extremes();
        int misses = 0;
        for (float h = stepSize; misses < 2; h += stepSize)
        {
            bool found = false;
            for (int w = winners.Count - 1; w >= 0 && !found; w--)
            {
                var o = Run(length, h, winners[w]);
                worst.Add(o);
                if (o.OnTop) { found = true; bestPattern = winners[w]; }
            }
            for (int i = 0; i < tries && !found; i++)
            {
                // Mostly small changes to what climbed lower: a vault that nearly makes it is the best lead.
                var pattern = winners.Count > 0 && random.Value < 0.6f ? Mutate(winners[random.Range(0, winners.Count)], random) : RandomPattern(random);
                var o = Run(length, h, pattern);
                worst.Add(o);
                if (!o.OnTop) continue;
                found = true;
                winners.Add(pattern);
                bestPattern = pattern;
            }
            log?.Invoke(string.Create(CultureInfo.InvariantCulture, $"length {length} height {h:0.00}: {(found ? "climbed" : "no")}"));
            if (found) { best = h; misses = 0; } else misses++;
        }
        return (best, bestPattern, worst);
    }

    /// <summary>Plays a pattern each frame, as the controller would with keys: walking only on the ground.</summary>
    internal sealed class Driver : Behaviour
    {
        public PlayerActor Actor = null!;
        public Sword Sword = null!;
        public Pattern Pattern;
        private float _time;
        private float _topSpeed;
        private int _embedded;
        private int _tipRun;
        private int _tipRunMax;

        protected override void OnUpdate()
        {
            Actor.TriggerUpdate();
            _time += Time.DeltaTime;
            Actor.Move(Pattern.Walk && Actor._isGrounded ? 1f : 0f);
            Sword.SetMotorSpeed(Pattern.DirAt(_time) * 500f);
        }

        protected override void OnFixedUpdate()
        {
            Actor.TriggerFixedUpdate();
            var body = Actor._rigidBody!;
            _topSpeed = MathF.Max(_topSpeed, body.Velocity.Length());
            var physics = World.Physics;
            if (physics.OverlapPoint(body.Position, LayerUtils.DEFAULT_MASK) is not null) _embedded++;
            // A tenth of a unit back from the tip: touching a surface is not being inside it.
            var hinge = Sword.Transform.Position.XY();
            var tip = Sword._end!.Position.XY();
            var inward = tip - Vector2.Normalize(tip - hinge) * 0.1f;
            _tipRun = physics.OverlapPoint(inward, LayerUtils.DEFAULT_MASK) is not null ? _tipRun + 1 : 0;
            _tipRunMax = Math.Max(_tipRunMax, _tipRun);
        }

        protected override void OnLateUpdate() => Actor.TriggerLateUpdate();

        public Outcome Result(bool onTop) => new(onTop, _topSpeed, _embedded, _tipRunMax);
    }
}
