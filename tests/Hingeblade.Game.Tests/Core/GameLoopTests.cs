/*
 * Steps Main's state machine frame by frame, from loading through title and play to the ending and
 * the restart, and checks the state reached at exact frame counts. Input is scheduled on the
 * fixture's runner by frame number, then frames are run and Main is read back. Most tests call
 * Boot first; the loading test loads scene 0 itself so that it can count from the first frame. Lap
 * count and total lap time are static on Main, so they outlive the scene reload that replaces the
 * Main instance.
 */
using Hingeblade.Core;
using Hingeblade.Engine;

namespace Hingeblade.Game.Tests.Core;

public sealed class GameLoopTests : IDisposable
{
    private readonly GameLoopFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Single throws unless exactly one counting entity is registered, so read this only after
    /// Boot.
    /// </summary>
    private CountingEntity Probe => BaseEntity.s_allEntities.OfType<CountingEntity>().Single();

    [Fact]
    public void Loading_lasts_one_second_and_ignores_taps_then_a_fresh_key_in_the_title_starts_the_run()
    {
        var input = _fx.Game.Runner.Input;
        _fx.Game.World.Scenes.LoadScene(0);
        // The tap falls inside the loading second and must do nothing. The hold has no end, so
        // Space is still down when the title appears.
        input.Tap(10, KeyCode.Mouse0).Hold(20, KeyCode.Space);
        // At 60 frames a second this is the whole loading second; the state changes on frame 61.
        _fx.Game.Frames(60);
        Assert.Equal(Main.GameState.Loading, _fx.Main._state);
        _fx.Game.Frames(1);
        Assert.Equal(Main.GameState.Title, _fx.Main._state);

        // Space has been held since the loading screen: it does not count.
        _fx.Game.Frames(5);
        Assert.Equal(Main.GameState.Title, _fx.Main._state);
        input.Tap(_fx.Game.Runner.NextFrame, KeyCode.Return);
        _fx.Game.Frames(1);
        Assert.Equal(Main.GameState.Game, _fx.Main._state);
        Assert.True(Hingeblade.Player.PlayerController.Instance!._allowControl);
    }

    [Fact]
    public void The_title_skips_per_frame_entity_updates_but_not_physics_or_late_steps()
    {
        _fx.Boot();
        _fx.Game.Runner.RunUntil(() => _fx.Main._state == Main.GameState.Title, 120);
        var probe = Probe;
        // Counts so far are the baseline, so updates made while loading do not matter.
        int u = probe.Updates, f = probe.FixedUpdates, l = probe.LateUpdates;
        _fx.Game.Frames(10);
        Assert.Equal(u, probe.Updates);
        Assert.Equal(f + 10, probe.FixedUpdates);
        Assert.Equal(l + 10, probe.LateUpdates);

        _fx.Main.StartGame();
        _fx.Game.Frames(10);
        Assert.Equal(u + 10, probe.Updates);
        // Only the ten frames of play count, 10/60 s; the title frames before them added nothing
        // to the playtime.
        Assert.Equal(10f / 60f, _fx.Main._playtime, 3);
    }

    /// <summary>
    /// Limits are in seconds: 599 is under ten minutes only, and 600.5 just misses it. 210 is
    /// exactly 3:30 and still earns that achievement, so the limit itself counts.
    /// </summary>
    [Theory]
    [InlineData(599f, new[] { "TIME_SUB_10" })]
    [InlineData(210f, new[] { "TIME_SUB_10", "TIME_SUB_5", "TIME_SUB_4", "TIME_SUB_3_30" })]
    [InlineData(600.5f, new string[0])]
    public void Ending_a_run_asks_for_each_time_achievement_it_beat(float playtime, string[] expected)
    {
        var log = new CapturingLogSink();
        _fx.Game.World.Log.AddSink(log);
        _fx.Boot();
        // Clearing first makes each unlock new, since the log lines are what the test reads.
        _fx.Game.World.CreateObject("Achievements").AddComponent<Hingeblade.World.AchievementManager>().ClearAllAchievements();
        _fx.Main._playtime = playtime;
        _fx.Main.EndGame();
        _fx.Main.EndGame(); // a second report of the same unlock is not news
        var unlocked = log.Entries.Where(e => e.Message.StartsWith("Achievement unlocked: ", StringComparison.Ordinal))
            .Select(e => e.Message["Achievement unlocked: ".Length..]);
        Assert.Equal(expected, unlocked);
        Assert.Equal(Main.GameState.Ending, _fx.Main._state);
    }

    [Fact]
    public void Without_a_fader_the_end_of_a_run_shows_the_completion_screen_at_once()
    {
        _fx.Boot();
        var win = _fx.Game.World.CreateObject("Win");
        // Starts hidden, so finding it active at the end shows that EndGame turned it on.
        win.SetActive(false);
        _fx.Main._winScreen = win;
        Assert.Null(Hingeblade.Presentation.Fader.Instance);

        _fx.Main.EndGame();

        Assert.True(win.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_completion_screen_restarts_with_one_more_lap_and_the_lap_time_kept()
    {
        _fx.Boot();
        // Kept in a local because the restart destroys this Main and puts another in
        // Main.Instance.
        var first = _fx.Main;
        Main._totalLapTime = 42f;
        first.CompleteGame();
        _fx.Game.Runner.Input.Tap(_fx.Game.Runner.NextFrame, KeyCode.Mouse0);
        _fx.Game.Frames(3);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, Main.Instance);
        Assert.Equal(Main.GameState.Loading, _fx.Main._state);
        Assert.Equal(1, Main._lapCount);
        Assert.Equal(42f, Main._totalLapTime);

        // The same restart with clearLaps set also zeroes the two statics that the tap restart
        // kept.
        GameplayUtils.RestartGame(_fx.Game.World, clearLaps: true);
        _fx.Game.Frames(3);
        // The listeners that exist again are registered once each: the two entry points of the reloaded area.
        Assert.Equal(2, EventManager.RespawnPlayer.Count);
        Assert.Equal(0, Main._lapCount);
        Assert.Equal(0f, Main._totalLapTime);
    }

    [Theory]
    [InlineData(KeyCode.Space, true)]
    [InlineData(KeyCode.Return, true)]
    [InlineData(KeyCode.JoystickButton0, true)] // A
    [InlineData(KeyCode.JoystickButton6, true)] // Start: on this screen the way on, not a pause
    [InlineData(KeyCode.Escape, false)]
    public void The_completion_screen_goes_on_with_any_key_or_pad_button_but_escape(KeyCode key, bool goesOn)
    {
        _fx.Boot();
        var first = _fx.Main;
        first.CompleteGame();
        _fx.Game.Runner.Input.Tap(_fx.Game.Runner.NextFrame, key);
        _fx.Game.Frames(3);
        // A restart destroys the old Main, so its destruction tells whether the key was accepted.
        Assert.Equal(goesOn, first.IsDestroyed);
    }
}
