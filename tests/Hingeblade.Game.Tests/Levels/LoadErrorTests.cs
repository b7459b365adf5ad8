/*
 * Loads a level that cannot be built through three routes: as a run's first level, opened
 * directly, and as the target of a transition from a good area. The constructor registers that
 * level beside the game's own scenes, and the tests then only load scenes and let time run. They
 * share AssertShownAndLogged, which compares the state of Main, the error panel and the log with
 * one expected reason. Main and BaseScene hold static state, so Dispose puts it back for later
 * tests.
 */
using Hingeblade.Core;
using Hingeblade.Levels;
using Hingeblade.Scenes;
using Hingeblade.Screens;
using static Hingeblade.Game.Tests.Levels.LevelFixture;

namespace Hingeblade.Game.Tests.Levels;

/// <summary>A broken level in the real game: it is not entered, and the reason is on screen and in the log.</summary>
public sealed class LoadErrorTests : IDisposable
{
    private const string Broken = "Broken";
    private readonly TestGame _game = new();
    private readonly CapturingLogSink _log = new();
    /// <summary>
    /// Read before any test changes the static, so Dispose can restore the value found at the
    /// start.
    /// </summary>
    private readonly string _startingScene = BaseScene.StartingScene;

    public LoadErrorTests()
    {
        GameScenes.Register(_game.World.Scenes);
        _game.World.Log.AddSink(_log);
        // The map is valid but for one thing: the entry point has no _id property. Its name and id
        // 5 reappear in the expected reason.
        string json = MapOf(Point(5, "Entry", "AreaEntryPoint", 32, 32)).ToJsonString();
        LevelScenes.Register(_game.World.Scenes, Broken, ctx => LevelFile.Build(ctx, "levels/Broken.tmj", json, LevelObjects.Default));
    }

    public void Dispose()
    {
        BaseScene.StartingScene = _startingScene;
        Main.s_sceneToLoad = 0;
        _game.Dispose();
    }

    private void AssertShownAndLogged()
    {
        const string reason = "levels/Broken.tmj: object 'Entry' (id 5), class AreaEntryPoint, property '_id' is missing";
        var main = Main.Instance!;
        Assert.Null(main.LoadedScene);
        Assert.DoesNotContain(_game.World.Scenes.LoadedScenes, s => s.Name == Broken);
        Assert.False(main._isLoading);
        // Only the start is compared, so the message may go on after the reason; the panel and the
        // log are held to the same text.
        Assert.StartsWith(reason, main.LoadError);
        var panel = LoadErrorUI.Instance!;
        Assert.StartsWith(reason, panel._shownMessage);
        Assert.True(panel._panel!.ActiveInHierarchy);
        Assert.Contains("Press 0 to restart", panel._hint!.Text);
        Assert.True(_log.Contains(LogLevel.Error, reason));
    }

    [Fact]
    public void A_run_whose_first_level_is_broken_stays_out_of_it_and_shows_why()
    {
        // The starting scene is given as a path under Scenes/, while the level is registered under
        // its bare name.
        BaseScene.StartingScene = $"Scenes/{Broken}";
        _game.World.Scenes.LoadScene(BaseScene.Name);
        _game.Runner.RunSeconds(1.5f);
        AssertShownAndLogged();
        _game.Runner.RunSeconds(1f); // the game keeps running under the panel
        Assert.Equal(Main.GameState.Title, Main.Instance!._state);

        // A pad or mouse player has the same restart as a button, and it has the focus.
        Assert.Equal("Restart", _game.World.UI.Selected?.GameObject.Name);
        // Kept from before the press, because the restart is proved by this very object being
        // destroyed, not by what Instance holds afterwards.
        var before = Main.Instance;
        _game.Runner.Input.Press(_game.Runner.NextFrame, KeyCode.JoystickButton0);
        _game.Frames(3);
        Assert.True(before.IsDestroyed);
    }

    [Fact]
    public void A_broken_level_opened_on_its_own_boots_the_game_and_shows_why()
    {
        _game.World.Scenes.LoadScene(Broken);
        _game.Runner.RunSeconds(1.5f);
        AssertShownAndLogged();
    }

    [Fact]
    public void Walking_out_of_a_good_cave_into_a_broken_one_shows_why_over_the_covered_screen()
    {
        _game.World.Scenes.LoadScene(TestAreas.LowerCave);
        _game.Runner.RunSeconds(1.5f);
        var main = Main.Instance!;
        Assert.Equal(TestAreas.LowerCave, main.LoadedScene!.Name);
        // Shows that the panel was empty after the good cave loaded, so the later message can only
        // come from the transition.
        Assert.Null(LoadErrorUI.Instance!._shownMessage);

        main.TransitionToScene($"Scenes/{Broken}", 0);
        _game.Runner.RunSeconds(1.5f);
        AssertShownAndLogged();
        // The failed transition leaves the screen covered, so the panel is readable only if its
        // canvas sorts above the fader's.
        Assert.True(LoadErrorUI.Instance!.GetComponent<Engine.UI.Canvas>()!.SortOrder > Hingeblade.Presentation.Fader.Instance!.GetComponent<Engine.UI.Canvas>()!.SortOrder);
    }
}
