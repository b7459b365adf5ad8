/*
 * Runs the in-game display and the completion screen in a booted game and checks the text, colour
 * and tilt of their labels. The constructor only registers a scene that builds both under one
 * canvas; Boot starts the game and then adds that scene on top. From there a test writes straight
 * to the fields of the game, player or actor, dispatches an event or lets frames run, and reads
 * the labels back. The practice stage and the language are static, so they are shared with other
 * tests and have to be put back afterwards.
 */
using Hingeblade.Actors;
using Hingeblade.Core;
using Hingeblade.Engine.Tests;
using Hingeblade.Engine.UI;
using Hingeblade.Game.Tests.Core;
using Hingeblade.Player;
using Hingeblade.Presentation;
using Hingeblade.Screens;

namespace Hingeblade.Game.Tests.Screens;

public sealed class HudAndWinScreenTests : IDisposable
{
    private readonly GameLoopFixture _fx = new(withEntity: false);

    public HudAndWinScreenTests()
    {
        // The builders run when Boot loads the scene by this name, not here, so a test can still
        // change the settings first.
        _fx.Game.World.Scenes.Register("Screens", ctx =>
        {
            var canvas = UIBuilder.Canvas(ctx, "Screens", 10);
            HudBuilder.Build(ctx, canvas.Transform);
            WinScreenBuilder.Build(ctx, canvas.Transform);
        });
    }

    public void Dispose()
    {
        // Both values are static and would outlive the fixture: a stage left at 2 would turn the
        // next test's run into practice, which saves no best time.
        StageManager.s_resetStage = 0;
        Texts.SetLanguage(Language.English);
        _fx.Dispose();
    }

    private GameWorld World => _fx.Game.World;

    /// <summary>
    /// A best time has to be in the settings before the game boots to count as the record from
    /// earlier runs. With 0 the key is not written, which gives the "no record" case. The frame at
    /// the end lets the new scene settle before a test reads it.
    /// </summary>
    private void Boot(float storedBest = 0f)
    {
        if (storedBest > 0f) World.Settings.SetFloat(Main.BEST_TIME_VALUE_KEY, storedBest);
        _fx.Boot();
        World.Scenes.LoadScene("Screens", SceneLoadMode.Additive);
        _fx.Game.Frames(1);
    }

    /// <summary>
    /// Inactive objects are included because the completion screen is looked up before the test
    /// activates it.
    /// </summary>
    private T Find<T>() where T : Component => World.Scenes.FindFirst<T>(includeInactive: true)!;

    private static string Text(TextUI? t) => t!._text!.Text;

    [Fact]
    public void The_hud_reads_the_current_values_whatever_the_event_says_even_while_hidden()
    {
        Boot();
        var hud = Find<GameHUD>();
        var player = PlayerController.Instance!;
        var actor = _fx.Actor;
        hud.Hide(true);
        player.AddMoney(25);
        // Writing the field tells nobody, so the event has to follow. Its argument is deliberately
        // wrong: a label that trusted it would show -99 instead of 7, which is 7.9 with the
        // fraction cut off.
        actor._mp = 7.9f;
        actor._maxMp = 10f;
        EventManager.onPlayerMpChanged.Dispatch(-99f);
        actor._baseAtk = 2;
        EventManager.onPlayerBaseAtkChanged.Dispatch(0);
        // The player starts with 100, and 25 were added while the display was hidden.
        Assert.Equal("125", Text(hud._moneyText));
        Assert.Equal("7/10", Text(hud._mpText));
        Assert.Equal("2", Text(hud._baseAtkText)); // no weapon: the base attack alone

        var weapon = World.CreateObject("Blade").AddComponent<BaseWeapon>(w => w._attackPower = 3);
        actor._weapon = weapon;
        EventManager.onPlayerBaseAtkChanged.Dispatch(0);
        Assert.Equal("5", Text(hud._baseAtkText));

        hud.GameObject.Destroy();
        _fx.Game.Frames(1);
        player.AddMoney(1); // a destroyed HUD is no longer called
    }

    [Fact]
    public void The_playtime_label_runs_only_while_the_run_is_on()
    {
        Boot();
        var hud = Find<GameHUD>();
        _fx.Main.StartGame();
        _fx.Game.Runner.RunSeconds(2.1f);
        Assert.Equal("<size=100%>0:02</size>", Text(hud._playtimeText));
        // Once the state is Ending the label must stay at 0:02; if it were still refreshed, it
        // would show the 30 seconds set below.
        _fx.Main._state = Main.GameState.Ending;
        _fx.Main._playtime = 30f;
        _fx.Game.Frames(5);
        Assert.Equal("<size=100%>0:02</size>", Text(hud._playtimeText));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(true, 2)] // practice: the time in yellow
    public void The_running_timer_and_its_shadow_make_no_garbage_per_frame(bool thousandthsAndLaps, int practiceStage)
    {
        Boot();
        var hud = Find<GameHUD>();
        var main = _fx.Main;
        main._showMilliseconds = thousandthsAndLaps;
        main._showLapCounter = thousandthsAndLaps;
        StageManager.s_resetStage = practiceStage;
        main.StartGame();
        var label = hud._playtimeText!._text!;
        var shadow = World.Scenes.FindFirst<LabelShadow>(includeInactive: true)!._shadow!;
        // Laid out after each frame, as drawing does.
        void Frames() { for (int i = 0; i < 30; i++) { _fx.Game.Frames(1); label.GetRuns(FixedWidthTextMeasurer.Instance); shadow.GetRuns(FixedWidthTextMeasurer.Instance); } }
        // A first pass before measuring keeps one-time work, such as the first layout, out of the
        // count.
        Frames();

        long allocated = Allocations.Steady(Frames);

        Assert.Equal(0, allocated);
        // Shows that the label really followed the clock, since a label that stood still would
        // also allocate nothing.
        Assert.Equal(main.GetPlaytime(), label.Text);
        Assert.Equal(label.Text, shadow.Text);
    }

    [Theory]
    [InlineData(0f, 50f, false, true, 50f, true, false)] // first completion: saved, headline kept, no record shown
    [InlineData(100f, 50f, false, true, 50f, true, true)]
    [InlineData(100f, 100f, false, true, 100f, true, false)] // equal is no record
    [InlineData(100f, 50f, true, true, 100f, false, false)] // practice: neither shown nor saved
    [InlineData(100f, 50f, false, false, 50f, false, true)] // best time hidden, the record still counts
    public void The_completion_screen_shows_saves_and_announces_the_best_time(float stored, float playtime, bool practice, bool showBest,
        float savedBest, bool bestShown, bool announced)
    {
        Boot(stored);
        var main = _fx.Main;
        main._showBestTime = showBest;
        main._playtime = playtime;
        // Time, state and practice stage are all set before the screen is activated, because it
        // takes its figures from them in the frames that follow.
        main._state = Main.GameState.Ending;
        if (practice) StageManager.s_resetStage = 2;
        var win = Find<WinUI>();
        win.GameObject.SetActive(true);
        _fx.Game.Frames(2);

        Assert.Equal(savedBest, main._bestTime);
        Assert.Equal(bestShown, win._bestTimeText!.GameObject.ActiveSelf);
        // The screen shows the best time from before this run: with 100 stored and a run of 50,
        // the saved value becomes 50 but the label still reads 1:40.
        if (bestShown) Assert.Contains(stored > 0f ? "1:40" : Texts.Get(Main.NO_RECORD_KEY), Text(win._bestTimeText));
        Assert.Contains(main.GetTimeString(playtime), Text(win._playtimeText));
        var headline = win._completionText!._text!;
        Assert.Equal(announced ? Texts.Resolve(WinUI.NEW_BEST_TEXT) : Texts.Resolve(WinScreenBuilder.Headline), headline.Text);
        if (!announced) return;
        // The expected colour borrows the headline's own alpha, so only red, green and blue are
        // compared.
        Assert.Equal(WinUI.RECORD_COLOR with { A = headline.Color.A }, headline.Color);
        // The record headline swings between -2.5 and 5 degrees, half a second each way, so after
        // a full second it is back where it began.
        Assert.Equal(-2.5f, Wrapped(headline.Transform.LocalEulerAngles.Z), 1);
        _fx.Game.Runner.RunSeconds(0.5f);
        Assert.Equal(5f, Wrapped(headline.Transform.LocalEulerAngles.Z), 1);
        _fx.Game.Runner.RunSeconds(0.5f);
        Assert.Equal(-2.5f, Wrapped(headline.Transform.LocalEulerAngles.Z), 1);
    }

    [Fact]
    public void The_completion_screen_speaks_the_chosen_language_and_follows_a_switch_at_once()
    {
        Boot();
        Texts.SetLanguage(Language.Chinese);
        var main = _fx.Main;
        main._showLapCounter = true;
        // 228.805 seconds are 3 minutes and 48.805 seconds, shown as 3:48 because thousandths are
        // not switched on.
        main._playtime = 228.805f;
        main._state = Main.GameState.Ending;
        var win = Find<WinUI>();
        win.GameObject.SetActive(true);
        _fx.Game.Frames(2);
        // A first completion: the time with its lap line, and no record yet, in the words the game always used.
        Assert.Equal("<size=55%>用时</size><br><size=70%>3:48</size><br><size=40%>圈数: 1 - 总计: 0:00", Text(win._playtimeText));
        Assert.Equal("<size=55%>最佳</size><br><size=70%>没有记录</size>", Text(win._bestTimeText));
        Assert.Equal("巨龙认输了！", Text(win._completionText));

        // No frame passes: the open screen is in English at once, and still shows the best time from before the run.
        Texts.SetLanguage(Language.English);
        Assert.Equal("<size=55%>Time</size><br><size=70%>3:48</size><br><size=40%>Laps: 1 - Total: 0:00", Text(win._playtimeText));
        Assert.Equal("<size=55%>Best</size><br><size=70%>No record</size>", Text(win._bestTimeText));
        Assert.Equal("The dragon yields!", Text(win._completionText));
    }

    [Fact]
    public void A_record_headline_is_said_again_in_the_new_language()
    {
        Boot(100f);
        _fx.Main._playtime = 50f;
        _fx.Main._state = Main.GameState.Ending;
        var win = Find<WinUI>();
        win.GameObject.SetActive(true);
        _fx.Game.Frames(2);
        Assert.Equal("New Best Time!", Text(win._completionText));
        Texts.SetLanguage(Language.Chinese);
        // The switch must translate the record headline and not fall back to the ordinary one the
        // screen was built with.
        Assert.Equal("新的最佳时间！", Text(win._completionText));
    }

    /// <summary>
    /// Brings an angle above 180 degrees to its negative equal, so 357.5 compares as -2.5.
    /// </summary>
    private static float Wrapped(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void A_hud_shadow_keeps_the_label_colour_where_the_time_is_yellow()
    {
        Boot();
        StageManager.s_resetStage = 1;
        var hud = Find<GameHUD>();
        _fx.Main.StartGame();
        _fx.Game.Frames(3);
        var shadow = hud.GetComponent<LabelShadow>()!._shadow!;
        var time = hud._playtimeText!._text!;
        // A practice stage colours the time through its text runs. The shadow's runs must carry no
        // colour, or the shadow would turn yellow too.
        Assert.Contains(time.GetRuns(FixedWidthTextMeasurer.Instance), r => r.Color is not null);
        Assert.All(shadow.GetRuns(FixedWidthTextMeasurer.Instance), r => Assert.Null(r.Color));
    }
}
