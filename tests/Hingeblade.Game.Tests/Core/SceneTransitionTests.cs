/*
 * Follows scene changes through the running game loop: the first load, a touched exit, a content
 * scene opened directly, and the respawn event that puts the player at an entry point.
 * GameLoopFixture supplies the world and a log of scene events. The log is compared as a whole, so
 * a missing, extra or misplaced event fails the test.
 */
using Hingeblade.Core;
using Hingeblade.Engine.Physics;

namespace Hingeblade.Game.Tests.Core;

public sealed class SceneTransitionTests : IDisposable
{
    private readonly GameLoopFixture _fx = new(withEntity: false);

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void The_first_load_skips_the_unload_and_announces_the_change_before_loading()
    {
        _fx.Boot();
        Assert.Equal(["loaded Main", "scene changed", "loaded Cave"], _fx.Log);
        Assert.Equal(new Vector3(1, 0, 0), _fx.Actor.Transform.Position);
        Assert.False(_fx.Main._isLoading);
    }

    [Fact]
    public void Two_exits_touched_at_once_start_one_transition_to_the_chosen_entry_of_the_next_scene()
    {
        _fx.Boot();
        var world = _fx.Game.World;
        var body = _fx.Actor.GameObject.AddComponent<Rigidbody2D>(b => b.GravityScale = 0f);
        _fx.Actor.GameObject.AddComponent<CircleCollider2D>(c => c.Radius = 0.25f);
        // Both exits lie on the player and lead to the same place, so both are touched together; a
        // second transition would add its own lines to the log.
        foreach (var (scene, entry) in new[] { ("Scenes/Lake", 3), ("Scenes/Lake", 3) })
        {
            var exit = world.CreateObject($"Exit to {scene}");
            exit.Transform.Position = _fx.Actor.Transform.Position;
            exit.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(2, 2); c.IsTrigger = true; });
            exit.AddComponent<AreaExitPoint>(e => { e._scene = new SceneField(scene); e._entryPointId = entry; });
        }
        // Drops the entries written by Boot, leaving only those of the transition.
        _fx.Log.Clear();
        _fx.Game.Frames(6);
        Assert.Equal(["unloaded Cave", "scene changed", "loaded Lake"], _fx.Log);
        Assert.Equal(new Vector3(7, 2, 0), _fx.Actor.Transform.Position);
        Assert.Equal(3, _fx.Main._entryPointId);
        Assert.NotNull(body);
    }

    [Fact]
    public void A_content_scene_opened_alone_boots_the_base_scene_which_loads_it_on_top()
    {
        _fx.Game.World.Scenes.LoadScene("Lake");
        _fx.Game.Frames(4);
        Assert.Equal(2, Main.s_sceneToLoad);
        Assert.Equal("Main", _fx.Game.World.Scenes.ActiveScene.Name);
        Assert.Equal("Lake", _fx.Main.LoadedScene!.Name);
        Assert.Equal(new Vector3(-5, 0, 0), _fx.Actor.Transform.Position);
    }

    [Fact]
    public void Only_the_matching_entry_point_moves_the_player()
    {
        _fx.Boot();
        _fx.Actor.Transform.Position = new Vector3(9, 9, 0);
        // No entry point here answers to 5, so the player stays at (9, 9), while id 3 moves it to
        // (3, 3).
        EventManager.RespawnPlayer.Dispatch(5);
        Assert.Equal(new Vector3(9, 9, 0), _fx.Actor.Transform.Position);
        EventManager.RespawnPlayer.Dispatch(3);
        Assert.Equal(new Vector3(3, 3, 0), _fx.Actor.Transform.Position);
    }
}
