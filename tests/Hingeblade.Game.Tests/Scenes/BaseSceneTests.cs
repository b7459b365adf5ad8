/*
 * Boots the base scene headless and checks the title, restarts, steering, the pause menu and the
 * move between caves. Each test loads a scene, waits until the title is up, queues input for the
 * runner's next frame and then runs frames so the game can react. Results are read from the
 * singletons the scene sets up, such as Main, the camera and the fader. These are static, so they
 * must be fetched after the load.
 */
using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Presentation;
using Hingeblade.Scenes;

namespace Hingeblade.Game.Tests.Scenes;

/// <summary>
/// A new instance is made for each test, so the world is fresh while static state is not; Dispose
/// resets the scene choice for that reason.
/// </summary>
public sealed class BaseSceneTests : IDisposable
{
    private readonly TestGame _game = new();

    public BaseSceneTests()
    {
        GameScenes.Register(_game.World.Scenes);
    }

    public void Dispose()
    {
        Main.s_sceneToLoad = 0;
        _game.Dispose();
    }

    [Fact]
    public void The_game_boots_into_the_title_with_its_pieces_and_the_run_s_level_loaded()
    {
        _game.World.Scenes.LoadScene(BaseScene.Name);
        _game.Runner.RunSeconds(1.2f);
        Assert.Equal(Main.GameState.Title, Main.Instance!._state);
        Assert.NotNull(AudioManager.Instance);
        Assert.NotNull(Fader.Instance);
        Assert.NotNull(CameraController.Instance);
        Assert.NotNull(ParticleManager.Instance);
        Assert.NotNull(TextDooberManager.Instance);
        Assert.Equal(GameScenes.LevelName, Main.Instance.LoadedScene!.Name);
        // The level is already loaded behind the title, yet the title's own music must be the clip
        // in place.
        Assert.Same(AudioManager.Instance._titleMusic, AudioManager.Instance._bgmSource!.Clip);
    }

    [Fact]
    public void A_restart_leaves_no_language_handler_of_the_old_base_scene_even_when_its_pause_screen_was_never_opened()
    {
        // A handler left on the static language event holds its whole scene: restarts made the heap grow for good.
        int Restart()
        {
            _game.World.Scenes.LoadScene(BaseScene.Name);
            _game.Runner.RunSeconds(1.2f);
            return Texts.ChangedListeners;
        }
        Restart(); // the first start has the title's own listeners too
        int settled = Restart();
        // Two more restarts must give the same count. One handler left behind each time would turn
        // a settled 5 into 6 and then 7.
        Assert.Equal(settled, Restart());
        Assert.Equal(settled, Restart());
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, 1f)]
    [InlineData(KeyCode.LeftArrow, -1f)]
    public void Holding_a_turn_key_from_the_start_vaults_the_player_up_and_the_way_the_key_says(KeyCode key, float side)
    {
        _game.World.Scenes.LoadScene(BaseScene.Name);
        // Waits for the title itself, up to 300 frames, because a start key pressed earlier might
        // not count.
        Assert.True(_game.Runner.RunUntil(() => Main.Instance?._state == Main.GameState.Title, 300));
        var input = _game.Runner.Input;
        input.Press(_game.Runner.NextFrame, KeyCode.Space);
        _game.Runner.RunFrames(30);
        var actor = Hingeblade.Player.PlayerController.Instance!._playerActor!;
        var start = actor.Transform.Position;
        var sword = Hingeblade.Player.PlayerController.Instance._sword!;

        // The upright blade's tip goes the key's way first.
        input.Hold(_game.Runner.NextFrame, key);
        _game.Runner.RunFrames(8);
        // Measured from the sword's own position, so only the blade's turn counts. A tip exactly
        // upright has sign 0 and fails for both keys.
        var tip = sword._end!.Position - sword.Transform.Position;
        Assert.True(MathF.Sign(tip.X) == side, $"the tip went to {tip.X} for {key}");

        // The peak is kept frame by frame, as the player may be down again when the 240 frames
        // end.
        float highest = start.Y;
        for (int i = 0; i < 240; i++)
        {
            _game.Runner.RunFrames(1);
            highest = MathF.Max(highest, actor.Transform.Position.Y);
        }
        // Multiplying by the side makes the key's direction positive: from x 2 to x 0 with the
        // left key gives (0 - 2) * -1 = 2.
        float moved = (actor.Transform.Position.X - start.X) * side;
        Assert.True(moved > 1.5f, $"{key} held for four seconds moved the player {moved} its way");
        Assert.True(highest > start.Y + 0.5f, $"the player never rose (highest {highest}, from {start.Y})");
    }

    [Fact]
    public void The_pause_key_and_a_click_on_the_pause_button_open_the_menu_on_the_title_without_starting_the_run()
    {
        _game.World.Scenes.LoadScene(BaseScene.Name);
        _game.Runner.RunSeconds(1.2f);
        var main = Main.Instance!;
        var input = _game.Runner.Input;
        var pause = Hingeblade.Screens.PauseButtonUI.Instance!;

        input.Press(_game.Runner.NextFrame, KeyCode.Escape);
        _game.Runner.RunFrames(2);
        Assert.True(pause._isPaused);
        // Space would start the run from the bare title, so the state staying at Title shows that
        // the open menu holds it back.
        input.Press(_game.Runner.NextFrame, KeyCode.Space);
        _game.Runner.RunFrames(2);
        Assert.Equal(Main.GameState.Title, main._state);

        input.Press(_game.Runner.NextFrame, KeyCode.Escape);
        _game.Runner.RunFrames(2);
        Assert.False(pause._isPaused);
        // The pause button in the top right corner.
        input.MovePointer(_game.Runner.NextFrame, new Vector2(1230f, 45f));
        // Queued for the same frame as the pointer move, so the press lands on the button. The
        // click must open the menu without also counting as a start.
        input.Press(_game.Runner.NextFrame, KeyCode.Mouse0, 2);
        _game.Runner.RunFrames(3);
        Assert.True(pause._isPaused);
        Assert.Equal(Main.GameState.Title, main._state);

        input.Press(_game.Runner.NextFrame, KeyCode.Escape);
        _game.Runner.RunFrames(2);
        // With the menu closed the same key does start the run, which proves that the earlier
        // press was held back and not simply dead.
        input.Press(_game.Runner.NextFrame, KeyCode.Space);
        _game.Runner.RunFrames(2);
        Assert.Equal(Main.GameState.Game, main._state);
    }

    [Fact]
    public void Walking_into_a_cave_exit_moves_to_the_other_cave_and_its_camera_bounds()
    {
        _game.World.Scenes.LoadScene(TestAreas.UpperCave); // opened alone: boots the base scene first
        _game.Runner.RunSeconds(1.5f);
        var main = Main.Instance!;
        Assert.Equal(TestAreas.UpperCave, main.LoadedScene!.Name);

        var walker = _game.World.CreateObject("Walker");
        // The walker must survive the unloading of the first cave, or it would vanish in the
        // middle of the move.
        _game.World.Scenes.KeepAcrossLoads(walker);
        walker.Transform.Position = new Vector3(12f, 1f, 0f);
        var body = walker.AddComponent<Rigidbody2D>(b => b.GravityScale = 0f);
        walker.AddComponent<CircleCollider2D>(c => c.Radius = 0.3f);
        // Without gravity it drifts right at 6 units a second from x 12, so the 240 frames allow
        // about 24 units to reach the exit.
        body.Velocity = new Vector2(6f, 0f);

        Assert.True(_game.Runner.RunUntil(() => main.LoadedScene?.Name == TestAreas.LowerCave, 240));
        // Gives the fade time to finish before its alpha is read.
        _game.Runner.RunSeconds(0.6f);
        Assert.Equal(0f, Fader.Instance!.Alpha); // the new area is shown again
        Assert.Equal(0, main._entryPointId);
        Assert.Equal("Camera Max", CameraController.Instance!._maxBounds!.Name);
        // The name alone does not tell which cave the bound belongs to, so its scene is checked
        // too.
        Assert.True(CameraController.Instance._maxBounds.GameObject.Scene.Name == TestAreas.LowerCave);
    }
}
