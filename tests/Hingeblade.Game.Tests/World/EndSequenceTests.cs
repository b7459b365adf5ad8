/*
 * Runs the end-of-stage sequence in a small dragon room, from touching a sword trigger to
 * regaining control or reaching the completion screen, and checks when each step happens. Play
 * loads the scene, waits for the title and starts a run; Touch then teleports the player onto a
 * trigger, and SecondsUntil turns stepped frames into a time. A captured log shows how often a
 * stage was settled. Lap counts, the scene to load and the reset stage are static, so Dispose
 * returns them to zero.
 */
using Hingeblade.Core;
using Hingeblade.Engine;
using Hingeblade.Player;
using Hingeblade.Prefabs;
using Hingeblade.Presentation;
using Hingeblade.Scenes;
using Hingeblade.World;

namespace Hingeblade.Game.Tests.World;

/// <summary>The end of a stage in the dragon test room, inside the real base scene.</summary>
public sealed class EndSequenceTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly CapturingLogSink _log = new();

    public EndSequenceTests()
    {
        GameScenes.Register(_game.World.Scenes);
        _game.World.Log.AddSink(_log);
    }

    public void Dispose()
    {
        StageManager.s_resetStage = 0;
        Main.s_sceneToLoad = 0;
        Main._lapCount = 0;
        Main._totalLapTime = 0f;
        _game.Dispose();
    }

    /// <summary>
    /// The property shares its type's name, so Main.s_sceneToLoad still means the static field
    /// while Main._state goes through the current instance. It looks the instance up on each read,
    /// so it holds no reference of its own to an older one.
    /// </summary>
    private Main Main => Main.Instance!;
    private PlayerController Player => PlayerController.Instance!;
    private StageManager Stages => StageManager.Instance!;
    private SwordTrigger Trigger(int stage) => Dragon.Instance!._swordTriggers[stage];
    /// <summary>
    /// Matches the whole log message, so the count is the number of times a stage end was settled.
    /// </summary>
    private int Settlements => _log.Entries.Count(e => e.Message == SwordTrigger.SETTLE_LOG);

    private void Play()
    {
        _game.World.Scenes.LoadScene(DragonTestScene.Name);
        Assert.True(_game.Runner.RunUntil(() => Main.Instance?._state == Main.GameState.Title, 300));
        Main.StartGame();
        _game.Frames(10);
    }

    private void Touch(Vector3 where)
    {
        Player.TeleportPlayer(where);
        // One frame lets the trigger notice the player at the new place.
        _game.Frames(1);
    }

    /// <summary>Steps until <paramref name="condition"/> holds and returns the seconds that took.</summary>
    private float SecondsUntil(Func<bool> condition, float max = 15f)
    {
        // Time is counted in stepped frames at 60 a second and not read from a clock, so 30 frames
        // are 0.5 s. A condition that already holds gives 0.
        int frames = 0;
        while (!condition())
        {
            // With the default of 15 s this gives up after 900 frames.
            Assert.True(frames < max * 60, "never happened");
            _game.Frames(1);
            frames++;
        }
        return frames / 60f;
    }

    /// <summary>
    /// Gives the line only while its text object is active, so a line left in _dialog after the
    /// bubble is hidden counts as no line.
    /// </summary>
    private static string? Line(DialogUI? bubble) => bubble?._text?.GameObject.ActiveSelf == true ? bubble._dialog : null;

    [Fact]
    public void A_stage_ends_once_burned_respawned_with_a_longer_sword_on_the_next_stage_and_back_in_control()
    {
        Play();
        var actor = Player._playerActor!;
        Touch(Trigger(0).Transform.Position);
        Assert.True(Trigger(0)._activated);
        Assert.True(Stages._stageComplete);

        // From here t adds up the waits since the first touch: the dragon speaks at about 0.5 s,
        // the player burns at 2.5 s, the stage changes at 5 s and control returns at 5.5 s. The
        // single frame of each extra Touch is not added, which the ranges leave room for.
        float t = SecondsUntil(() => Line(Dragon.Instance!._dialogUI) == DialogLines.DragonAtSword[0]);
        Assert.InRange(t, 0.45f, 0.55f);
        Assert.False(Player._allowControl);

        // Touching it again during the sequence starts nothing.
        Touch(Trigger(0).Transform.Position);
        t += SecondsUntil(() => !actor._isAlive);
        Assert.InRange(t, 2.45f, 2.6f);
        Assert.True(Dragon.Instance!._fireAnimator!.GameObject.ActiveSelf);

        t += SecondsUntil(() => Stages._activeStage == 1);
        Assert.InRange(t, 4.95f, 5.1f);
        Assert.Equal(1, Player._sword!._length);
        // The stage changes while the fader is fully opaque, so the player does not see the swap
        // or the respawn.
        Assert.Equal(1f, Fader.Instance!.Alpha, 2);
        Assert.Equal(Player._respawnPos, actor.Transform.Position);

        // The next stage's trigger is live now, but the stage change is still under way.
        Touch(Trigger(1).Transform.Position);
        Assert.False(Trigger(1)._activated);

        t += SecondsUntil(() => Player._allowControl);
        Assert.InRange(t, 5.45f, 5.6f);
        Assert.True(actor._isAlive);
        Assert.False(Stages._stageComplete);
        Assert.False(Dragon.Instance._fireAnimator.GameObject.ActiveSelf);
        Assert.Equal(DialogLines.BlackSmithAfterRespawn[0], Line(BlackSmith.Instance!._dialogUI));
        Assert.Equal(1, Settlements);

        // Six seconds is longer than the whole sequence, so a second one started by mistake would
        // have settled by now. The player was put inside the trigger during the stage change, and
        // staying there must not fire it.
        _game.Runner.RunSeconds(6f);
        Assert.Equal(1, Stages._activeStage);
        Assert.Equal(1, Settlements);

        // Out and back in: now it fires.
        Touch(Vector3.Zero);
        Touch(Trigger(1).Transform.Position);
        Assert.True(Trigger(1)._activated);
    }

    [Fact]
    public void The_last_stage_ends_the_run_after_the_roar_without_a_death_and_the_completion_screen_arms_the_restart()
    {
        Play();
        // Jumps to the last stage of this room, whose trigger leads to the ending and not to a
        // respawn.
        Stages.SetStage(1);
        Touch(Trigger(1).Transform.Position);
        float t = SecondsUntil(() => Main._state == Main.GameState.Ending);
        Assert.InRange(t, 3.45f, 3.6f);
        Assert.True(Player._playerActor!._isAlive);
        Assert.False(Player._allowControl);
        Assert.True(Stages._stageComplete);
        Assert.Equal(1, Settlements);
        Assert.Equal(DialogLines.DragonAtSword[^1], Line(Dragon.Instance!._dialogUI));

        // Read as the ending begins. The best time must equal it exactly, so the run clock may not
        // advance during the second before the win screen.
        float playtime = Main._playtime;
        t = SecondsUntil(() => Main._winScreen!.ActiveSelf);
        Assert.InRange(t, 0.9f, 1.1f);
        // Gives the win screen two frames before the saved results are read.
        _game.Frames(2);
        Assert.Equal(playtime, Main._bestTime);
        Assert.Equal(playtime, _game.World.Settings.GetFloat(Main.BEST_TIME_VALUE_KEY));

        // The tap is taken once the restart prompt has faded in, 11 s after the screen appeared.
        t = SecondsUntil(() => Main._state == Main.GameState.Complete);
        Assert.InRange(t, 10.9f, 11.2f);
        Assert.Equal(1, Main._lapCount);
    }

    [Theory]
    [InlineData(70, true)]
    [InlineData(100, false)]
    public void A_run_at_a_slower_game_speed_is_practice_and_keeps_no_best_time_or_achievement(int percent, bool practice)
    {
        // Set before Play, so the speed is already in the settings when the run starts: 70 becomes
        // a speed of 0.7 and marks the run as practice, while 100 stays an ordinary run.
        _game.World.Settings.SetInt(Hingeblade.Screens.AssistOptions.GAME_SPEED_KEY, percent);
        Play();
        Assert.Equal(percent / 100f, _game.World.Time.GameSpeed);
        long steps = _game.World.Time.FixedStepCount;
        _game.Frames(60);
        // Slower means fewer frames each second, never another step: a frame still takes one step.
        Assert.Equal(steps + 60, _game.World.Time.FixedStepCount);

        Stages.SetStage(1);
        Touch(Trigger(1).Transform.Position);
        SecondsUntil(() => Main._winScreen!.ActiveSelf);
        _game.Frames(2);
        Assert.Equal(practice, Main.IsPracticeRun);
        Assert.Equal(!practice, _game.World.Settings.HasKey(Main.BEST_TIME_VALUE_KEY));
        Assert.Equal(practice, Main._lastRun!.Practice);
        // The result of the unlock call serves as the probe: it must be refused after the run at
        // 70 and accepted after the one at 100.
        Assert.Equal(!practice, _game.World.Scenes.FindFirst<AchievementManager>()!.UnlockAchievement(AchievementId.COMPLETE_STAGE_2));
    }

    [Fact]
    public void A_practice_run_at_the_second_stage_starts_with_the_first_trigger_spent_and_a_longer_sword_and_saves_no_record()
    {
        // Must be set before Play, because the loading scene and the starting run take their first
        // stage from it.
        StageManager.s_resetStage = 1;
        Play();
        Assert.True(Trigger(0)._activated);
        Assert.False(Trigger(1)._activated);
        Assert.Equal(1, Stages._activeStage);
        Assert.Equal(1, Player._sword!._length);
        // The playtime text shows the stage counted from 1, so reset stage 1 appears as (2).
        Assert.StartsWith("<size=100%><color=#FFFF00>(2) ", Main.GetPlaytime());

        Touch(Trigger(1).Transform.Position);
        SecondsUntil(() => Main._winScreen!.ActiveSelf);
        _game.Frames(2);
        Assert.Equal(0f, Main._bestTime);
        Assert.False(_game.World.Settings.HasKey(Main.BEST_TIME_VALUE_KEY));
        var best = Main._winScreen!.GetComponent<Hingeblade.Screens.WinUI>()!._bestTimeText!;
        Assert.False(best.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_greeting_wakes_the_dragon_once_per_stage_and_slows_the_player_meanwhile()
    {
        Play();
        var greeting = _game.World.Scenes.FindFirst<GreetingTrigger>(includeInactive: false)!;
        var actor = Player._playerActor!;
        var dragon = Dragon.Instance!;
        Touch(greeting.Transform.Position);
        Assert.Equal(GreetingTrigger.SLOWED_SPEED, actor._maxSpeedMultiplier);
        // The slowdown lasts until the dragon speaks, about 2.5 s after the touch; by then the
        // speed is back to 1, the head is raised and the eyes are open.
        float t = SecondsUntil(() => Line(dragon._dialogUI) == DialogLines.DragonGreetings[0]);
        Assert.InRange(t, 2.45f, 2.6f);
        Assert.Equal(1f, actor._maxSpeedMultiplier);
        Assert.Equal(0f, dragon._head!.LocalPosition.Y, 3);
        Assert.Equal(dragon._eyesAwakeScale, dragon._eyes!.LocalScale.Y, 3);

        // Out and in again on the same stage: nothing.
        Touch(Vector3.Zero);
        Touch(greeting.Transform.Position);
        Assert.Equal(1f, actor._maxSpeedMultiplier);

        // Puts the head back to sleep first, so the second greeting starts from the same state as
        // the first.
        dragon.MoveHeadToSleepPosition();
        Stages.SetStage(1); // the room, and the greeting with it, moves on
        // Steps away first, because the greeting needs a fresh entry after the room has moved.
        Touch(Vector3.Zero);
        Touch(greeting.Transform.Position);
        SecondsUntil(() => Line(dragon._dialogUI) == DialogLines.DragonGreetings[1]);
    }
}
