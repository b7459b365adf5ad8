/*
 * Covers tutorial hints, which fade a label in and out, and trigger areas that unlock an
 * achievement. Hint builds a trigger with a hidden label, and the tests drive it by Show, Complete
 * or the game-start event while running the clock past the fades. The achievement test drops
 * bodies made by Faller through an area and reads the unlock from the static AchievementManager.
 * Stage and event listeners are static too, so they outlast a single object.
 */
using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.UI;
using Hingeblade.Prefabs;
using Hingeblade.Presentation;
using Hingeblade.World;

namespace Hingeblade.Game.Tests.World;

public sealed class TutorialAndAchievementAreaTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose()
    {
        // The reset stage is static and would carry over into the next test's game, so it goes
        // back to 0.
        StageManager.s_resetStage = 0;
        _game.Dispose();
    }

    /// <summary>
    /// The extra setup runs in the same callback as the label's assignment, after it, so a test can
    /// set the trigger's fields or replace the text.
    /// </summary>
    private (TutorialTrigger Hint, UILabel Label) Hint(Action<TutorialTrigger>? setup = null)
    {
        var go = _game.World.CreateObject("Hint Label");
        var label = go.AddComponent<UILabel>(l => l.Text = "Walk with A and D");
        var text = go.AddComponent<TextUI>(t => t._visibleOnAwake = false);
        var hint = _game.World.CreateObject("Hint").AddComponent<TutorialTrigger>(t => { t._text = text; setup?.Invoke(t); });
        return (hint, label);
    }

    [Fact]
    public void A_hint_is_shown_once_and_completed_once_and_never_completed_before_it_was_shown()
    {
        var (hint, label) = Hint();
        hint.Complete(); // reached the completion area first: nothing, and still completable later
        Assert.False(hint.IsCompleted);

        hint.Show();
        _game.Runner.RunSeconds(0.5f);
        // At the check below the first fade is 1.1 s old; one restarted here would be just 0.6 s
        // old and not yet at full alpha.
        hint.Show(); // a second entry does not restart the fade
        _game.Runner.RunSeconds(0.6f);
        Assert.Equal(1f, label.Color.A);

        hint.Complete();
        _game.Runner.RunSeconds(1.1f);
        Assert.False(label.GameObject.ActiveSelf);
        // A completed hint stays away: showing it again must not bring the label back.
        hint.Show();
        _game.Runner.RunSeconds(1.1f);
        Assert.False(label.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_game_start_hint_fades_in_after_its_delay_and_stops_listening_when_destroyed()
    {
        var (hint, label) = Hint(t => { t._showOnGameState = true; t._showDelay = 2f; });
        // A second hint without the game-start flag serves as the control: the same event must
        // leave it hidden.
        var (quiet, quietLabel) = Hint();
        _game.Frames(1);
        // Counted after a frame, when the hint has registered itself, so that its removal shows
        // below as exactly one listener fewer.
        int listeners = EventManager.onGameStarted.Count;
        EventManager.onGameStarted.Dispatch();
        // 1.9 s is just inside the 2 s delay. The next 1.2 s bring the total to 3.1 s, which is
        // the delay plus 1.1 s for the fade.
        _game.Runner.RunSeconds(1.9f);
        Assert.False(label.GameObject.ActiveSelf);
        _game.Runner.RunSeconds(1.2f);
        Assert.Equal(1f, label.Color.A);
        Assert.False(quiet.IsShown);
        Assert.False(quietLabel.GameObject.ActiveSelf);

        hint.GameObject.Destroy();
        _game.Frames(1);
        Assert.Equal(listeners - 1, EventManager.onGameStarted.Count);
    }

    /// <summary>
    /// A required stage of -1 accepts whichever stage is active, here 0 and 3. A required 2 accepts
    /// stage 2 and refuses stage 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 3, true)]
    [InlineData(2, 2, true)]
    [InlineData(2, 1, false)]
    public void An_achievement_area_reports_on_its_stage_and_only_for_the_player(int requiredStage, int activeStage, bool reported)
    {
        var world = _game.World;
        // Unlocks are read statically, so they are cleared first; one left from before would make
        // the checks meaningless.
        world.CreateObject("Achievements").AddComponent<AchievementManager>().ClearAllAchievements();
        var stages = Enumerable.Range(0, 5).Select(i => world.CreateObject($"Stage {i}")).ToArray();
        world.CreateObject("Stages").AddComponent<StageManager>(m => m._stages = stages).SetStage(activeStage);
        var area = world.CreateObject("Top Path");
        area.Transform.Position = new Vector3(0f, 5f, 0f);
        PlayerTriggers.AddBox(area, new Vector2(2f, 2f));
        area.AddComponent<AchievementTrigger>(a => { a._id = AchievementId.EXTRA_LENGTH_2_TOP_PATH; a._requiredSwordLength = requiredStage; });

        // An enemy and a pick-up drop through the area first: neither counts.
        var enemy = Faller(Layers.Enemy, 0f);
        var pickup = Faller(Layers.Default, 0.5f);
        _game.Runner.RunSeconds(1.1f);
        // Proves that both bodies have passed the area around y = 5. Otherwise the locked
        // achievement could just mean that they had not arrived yet.
        Assert.True(enemy.Transform.Position.Y < 3.5f && pickup.Transform.Position.Y < 3.5f);
        Assert.False(AchievementManager.IsUnlocked(AchievementId.EXTRA_LENGTH_2_TOP_PATH));

        Faller(Layers.Player, -0.5f);
        _game.Runner.RunSeconds(1.1f);
        Assert.Equal(reported, AchievementManager.IsUnlocked(AchievementId.EXTRA_LENGTH_2_TOP_PATH));
    }

    /// <summary>
    /// The callers use different x positions. With a radius of 0.2, bodies at 0 and 0.5 leave a gap
    /// of 0.1 and fall without touching.
    /// </summary>
    private GameObject Faller(int layer, float x)
    {
        var go = _game.World.CreateObject("Faller");
        go.Layer = layer;
        go.Transform.Position = new Vector3(x, 7f, 0f);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>(c => c.Radius = 0.2f);
        return go;
    }
}
