/*
 * Builds a small three-scene world in which the real game loop can run. Boot loads the base scene,
 * whose Main then brings in the Cave as its starting scene, while scene events are written to Log
 * in the order they arrive. Main, the player and EventManager are reached through statics, so
 * Dispose must undo what a test leaves there.
 */
using Hingeblade.Core;
using Hingeblade.Player;

namespace Hingeblade.Game.Tests.Core;

/// <summary>A base scene with the game loop and a player, and two content scenes with entry points.</summary>
internal sealed class GameLoopFixture : IDisposable
{
    public readonly TestGame Game = new();
    public readonly List<string> Log = new();

    public GameLoopFixture(bool withEntity = true)
    {
        var scenes = Game.World.Scenes;
        // Registered first, since Boot loads scene 0 and expects the game loop in it.
        scenes.Register("Main", ctx =>
        {
            var player = ctx.CreateObject("Player");
            var actor = ctx.CreateObject("Body", player.Transform).AddComponent<PlayerActor>();
            // Control starts switched off, so a test can see that starting the run grants it.
            player.AddComponent<PlayerController>(p => { p._playerActor = actor; p._allowControl = false; });
            ctx.CreateObject("Game").AddComponent<Main>(m => m._startingScene = new SceneField("Scenes/Cave"));
        });
        // Only the Cave can hold a CountingEntity, so there is at most one per loaded area.
        scenes.Register("Cave", ctx => BuildArea(ctx, "Cave", withEntity, new Vector3(1, 0, 0), new Vector3(3, 3, 0)));
        scenes.Register("Lake", ctx => BuildArea(ctx, "Lake", false, new Vector3(-5, 0, 0), new Vector3(7, 2, 0)));
        EventManager.onSceneChanged.Register(OnSceneChanged);
        scenes.SceneLoaded += (scene, _) => Log.Add($"loaded {scene.Name}");
        scenes.SceneUnloaded += scene => Log.Add($"unloaded {scene.Name}");
    }

    private void OnSceneChanged() => Log.Add("scene changed");

    private static void BuildArea(SceneBuildContext ctx, string name, bool withEntity, Vector3 entry0, Vector3 entry3)
    {
        ctx.CreateObject($"{name}Helper").AddComponent<SceneHelper>();
        var a = ctx.CreateObject("Entry0");
        a.Transform.Position = entry0;
        a.AddComponent<AreaEntryPoint>(e => e._id = 0);
        var b = ctx.CreateObject("Entry3");
        b.Transform.Position = entry3;
        b.AddComponent<AreaEntryPoint>(e => e._id = 3);
        if (withEntity) ctx.CreateObject("Probe").AddComponent<CountingEntity>();
    }

    public Main Main => Main.Instance!;
    public PlayerActor Actor => PlayerController.Instance!._playerActor!;

    public void Boot()
    {
        // Three frames bring the scenes in but leave the game in its one-second loading state.
        Game.World.Scenes.LoadScene(0);
        Game.Frames(3);
    }

    public void Dispose()
    {
        // The event and the lap fields are static and outlive this world; left alone, they would
        // carry over into the next test.
        EventManager.onSceneChanged.Unregister(OnSceneChanged);
        Main.s_sceneToLoad = 0;
        Main._lapCount = 0;
        Main._totalLapTime = 0;
        Game.Dispose();
    }
}

/// <summary>Counts the calls the game loop's registry walk gives it.</summary>
internal sealed class CountingEntity : BaseEntity
{
    /// <summary>
    /// These run from the entity's creation, so tests compare differences rather than totals.
    /// </summary>
    public int Updates, FixedUpdates, LateUpdates;

    public override void ControlledUpdate() => Updates++;
    public override void ControlledFixedUpdate() => FixedUpdates++;
    public override void ControlledLateUpdate() => LateUpdates++;
}
