using System.Diagnostics;
using System.Numerics;
using Hingeblade.Actors;
using Hingeblade.Core;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine;
using Hingeblade.Engine.Physics;
using Hingeblade.Player;
using Hingeblade.Prefabs;
using Hingeblade.Scenes;

namespace Hingeblade.Bench;

/// <summary>
/// The arena at full activity, headless: 20 raiders chasing a player who cannot die, 50 bolts kept in flight and a
/// coin dropping every few frames (the oldest are retired to the pool). Prints frames per second and bytes
/// allocated per steady-state frame (the aim is 0: bolts and coins come from the pool). Past the first 20 the
/// raiders stand in rows of 50 on shelves under the arena, so a crowd is a crowd and not a pile in one spot.
/// </summary>
public static class ArenaBenchmark
{
    private const string Scene = "ArenaBench";
    private static int Enemies = 20;
    private static int Bolts = 50;
    private static bool Coins = true;
    private static int WarmupFrames = 900;
    private static int MeasuredFrames = 3000;
    private const int PerShelf = 50;

    /// <summary>The crowds of the growth table: the cost per raider should stay flat from one to the next.</summary>
    private static readonly int[] GrowthCrowds = [10, 100, 1000, 5000];

    /// <summary>
    /// Arguments "enemies=N", "bolts=N" and "coins=0" take parts of the load away, to see what costs what; "types"
    /// lists the types the measured frames allocated most (sampled by the runtime, about every 100 KB, so a small
    /// leak needs many frames: "frames=N" measures N instead of 3,000); "growth"
    /// prints the time per frame and per raider for 10, 100, 1,000 and 5,000 raiders ("max=N" stops earlier).
    /// </summary>
    public static void Run(string[] args)
    {
        int max = int.MaxValue;
        foreach (var arg in args)
        {
            var parts = arg.Split('=');
            if (parts.Length != 2 || !int.TryParse(parts[1], out int n)) continue;
            if (parts[0] == "enemies") Enemies = n;
            else if (parts[0] == "bolts") Bolts = n;
            else if (parts[0] == "coins") Coins = n != 0;
            else if (parts[0] == "max") max = n;
            else if (parts[0] == "frames") MeasuredFrames = n;
        }
        if (args.Contains("growth"))
        {
            Growth(max);
            return;
        }
        var (ms, bytes, chasing, flying, probe) = Measure(args.Contains("types"));
        Console.WriteLine($"arena: {Enemies} raiders, {Bolts} bolts kept flying, a coin every 6 frames; at the end {chasing} chasing or striking, {flying} bolts alive");
        Console.WriteLine($"arena: {1000.0 / ms:F0} frames/s ({ms:F3} ms/frame)");
        Console.WriteLine($"arena: {bytes:F1} bytes allocated per frame (goal 0)");
        foreach (var (type, b) in probe.Bytes.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"  {b / 1000,8} KB  {type}");
        probe.Dispose();
    }

    private static void Growth(int max)
    {
        WarmupFrames = 240;
        MeasuredFrames = 600;
        Console.WriteLine($"arena growth: {Bolts} bolts, coins {(Coins ? "on" : "off")}; {MeasuredFrames} frames after {WarmupFrames}");
        Console.WriteLine("  raiders    ms/frame   us/raider-frame   cost growth / raider growth over the row above");
        double lastMs = 0;
        int lastN = 0;
        // One small round first, so the first row is not the one that pays for the JIT.
        Enemies = GrowthCrowds[0];
        Measure(false).Probe.Dispose();
        GameplayUtils.ResetLaunchState();
        foreach (int n in GrowthCrowds)
        {
            if (n > max) break;
            Enemies = n;
            var (ms, _, _, _, probe) = Measure(false);
            probe.Dispose();
            string growth = lastMs > 0 ? $"{ms / lastMs:F1}x / {n / (double)lastN:F0}x" : "";
            Console.WriteLine($"  {n,7}  {ms,10:F3}  {ms * 1000.0 / n,16:F2}   {growth}");
            lastMs = ms;
            lastN = n;
            GameplayUtils.ResetLaunchState();
        }
        Console.WriteLine("  (goal: the cost per raider flat; 1,000 raiders at least 10x under the 18.5-26 ms measured before)");
    }

    private static (double MsPerFrame, double BytesPerFrame, int Chasing, int Flying, AllocProbe Probe) Measure(bool types)
    {
        var world = new GameWorld(new WorldOptions { Seed = 13 });
        var runner = new HeadlessRunner(world);
        GameScenes.Register(world.Scenes);
        world.Scenes.Register(Scene, BuildBusyArena);
        world.Scenes.LoadScene(Scene);
        runner.RunUntil(() => Main.Instance?._state == Main.GameState.Title, 600);
        Main.Instance!.StartGame();

        var player = PlayerController.Instance!._playerActor!;
        // Hit, pushed and shot at, but never killed: the measurement is of the fight, not of a respawn.
        player._maxHP = -1;
        player._hp = -1;
        PlayerController.Instance.TeleportPlayer(new Vector3(20f, 0.5f, 0f));
        // Nor does the player fight back: raiders stay up and chasing, so every frame is the same busy frame.
        foreach (var edge in BaseEntity.s_allEntities.OfType<CutAbility>().ToList()) edge.GameObject.Destroy();

        runner.RunFrames(WarmupFrames);
        var probe = new AllocProbe();
        probe.On = types;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        runner.RunFrames(MeasuredFrames);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int chasing = BaseEnemyActor._enemyActors.Count(e => e.Transform.Parent?.GameObject.GetComponent<BaseEnemyController>() is
            { _state: BaseEnemyController.EnemyState.Chase or BaseEnemyController.EnemyState.Attack });
        int flying = BaseEntity.s_allEntities.OfType<BaseProjectile>().Count(p => p._isAlive);
        probe.On = false;
        world.Shutdown();
        return (clock.Elapsed.TotalMilliseconds / MeasuredFrames, (double)allocated / MeasuredFrames, chasing, flying, probe);
    }

    private static void BuildBusyArena(SceneBuildContext ctx)
    {
        ArenaScene.Build(ctx);
        var crowd = ctx.CreateObject("Crowd");
        int shelves = Math.Max(0, Enemies - 20 + PerShelf - 1) / PerShelf;
        for (int s = 0; s < shelves; s++)
        {
            float y = Shelf(s);
            Rock(ctx, crowd.Transform, new Vector2(20f, y - 0.75f), new Vector2(70f, 1.5f));
            Rock(ctx, crowd.Transform, new Vector2(-15.5f, y + 1f), new Vector2(1f, 2f));
            Rock(ctx, crowd.Transform, new Vector2(55.5f, y + 1f), new Vector2(1f, 2f));
        }
        for (int i = 0; i < Enemies; i++)
        {
            // The first 20 in the arena as before; the rest in rows, spaced so none starts inside another.
            var at = i < 20
                ? new Vector3(15f + (i % 10) * 1.1f + (i >= 10 ? 0.5f : 0f), 0f, 0f)
                : new Vector3(-12f + (i - 20) % PerShelf * 1.3f, Shelf((i - 20) / PerShelf), 0f);
            var raider = EnemyPrefabs.Raider(ctx, crowd.Transform, at);
            // Sure to see the player from anywhere in the room.
            raider._minDetectionRange = 30f;
            raider._maxDetectionRange = 40f;
        }
        var thrower = EnemyPrefabs.Turret(ctx, crowd.Transform, new Vector3(2f, 6f, 0f), ActionPrefabs.Bolt);
        thrower._behavior = BaseEnemyController.EncounterBehavior.Ignore;
        thrower._enemyActor!._rigidBody!.BodyType = Engine.Physics.RigidbodyType2D.Kinematic;
        crowd.AddComponent<Busyness>(b => b._launcher = (BaseWeapon)thrower._enemyActor._weapon!);
    }

    private static float Shelf(int index) => -4f - index * 3f;

    // Headless, a shelf needs its collider only.
    private static void Rock(SceneBuildContext ctx, Transform parent, Vector2 center, Vector2 size)
    {
        var go = ctx.CreateObject("Shelf", parent);
        go.Transform.Position = new Vector3(center, 0f);
        go.AddComponent<BoxCollider2D>(c => c.Size = size);
    }

    /// <summary>Tops the bolts up to the target every frame and drops coins over the left of the room.</summary>
    private sealed class Busyness : Behaviour
    {
        public BaseWeapon _launcher = null!;
        private readonly BaseCollectable?[] _coins = new BaseCollectable?[24];
        private int _nextCoin;
        private int _frame;

        protected internal override void OnUpdate()
        {
            int alive = 0;
            var all = BaseEntity.s_allEntities;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i] is BaseProjectile p && p._isAlive && p._template == ActionPrefabs.Bolt) alive++;
            }
            var random = World.Random;
            for (; alive < Bolts; alive++)
            {
                var from = new Vector3(random.Range(0f, 38f), random.Range(3f, 8f), 0f);
                var velocity = new Vector3(random.Range(-6f, 6f), random.Range(-3f, 3f), 0f);
                _launcher.LaunchProjectile(ActionPrefabs.Bolt, velocity, from, changeLayer: true);
            }

            if (!Coins || ++_frame % 6 != 0) return;
            // The oldest coin goes back to the pool; the new one falls somewhere the player is not.
            var old = _coins[_nextCoin];
            if (old.Exists() && old._isAlive) old.TriggerKill();
            var coin = EntityPool.Spawn(World, PickupPrefabs.CoinTemplate, new Vector3(random.Range(-6f, 8f), 4f, 0f), Quaternion.Identity, null);
            coin._rigidBody!.Velocity = Vector2.Zero;
            _coins[_nextCoin] = (BaseCollectable)coin;
            _nextCoin = (_nextCoin + 1) % _coins.Length;
        }
    }
}
