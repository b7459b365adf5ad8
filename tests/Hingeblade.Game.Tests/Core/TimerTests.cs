/*
 * Checks how run times are formatted, how the timer line is put together, and how options and the
 * best time pass between Main and the settings store. Main reads the store while booting, so
 * stored values are written before Boot and fields on Main are changed after it. The practice
 * stage and the language are static, so Dispose restores both for the tests that follow.
 */
using Hingeblade.Core;
using Hingeblade.Presentation;

namespace Hingeblade.Game.Tests.Core;

public sealed class TimerTests : IDisposable
{
    private readonly GameLoopFixture _fx = new(withEntity: false);

    public void Dispose()
    {
        StageManager.s_resetStage = 0;
        Texts.SetLanguage(Language.English);
        _fx.Dispose();
    }

    /// <summary>
    /// Minutes do not carry into hours: 3725 s is 62 * 60 + 5, shown as 62:05. Without thousandths
    /// the fraction is dropped; with them, 119.9996 rounds to 120.000 before it is split into
    /// minutes and seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, false, "0:00")]
    [InlineData(0f, true, "0:00.000")]
    [InlineData(59.5f, false, "0:59")] // cut, not rounded
    [InlineData(59.5f, true, "0:59.500")]
    [InlineData(65.25f, false, "1:05")]
    [InlineData(65.25f, true, "1:05.250")]
    [InlineData(3725f, false, "62:05")]
    [InlineData(119.9996f, true, "2:00.000")] // rounding carries into the minute, never 1:60.000
    public void Times_read_as_unpadded_minutes_and_two_digit_seconds(float seconds, bool thousandths, string expected)
    {
        _fx.Boot();
        _fx.Main._showMilliseconds = thousandths;
        Assert.Equal(expected, _fx.Main.GetTimeString(seconds));
    }

    /// <summary>
    /// Stage and lap are stored from zero and shown from one: reset stage 2 reads (3) and lap count
    /// 2 reads 3. The total is the stored 300 s alone, 5:00, without the current 65.4 s. Reset
    /// stage 0 shows no practice mark.
    /// </summary>
    [Theory]
    [InlineData(Language.English, Main.GameState.Game, 0, false, "<size=100%>1:05</size>")]
    [InlineData(Language.English, Main.GameState.Game, 2, false, "<size=100%><color=#FFFF00>(3) 1:05</size>")]
    [InlineData(Language.English, Main.GameState.Game, 0, true, "<size=100%>1:05</size><pos=35%>Laps: 3 - Total: 5:00")]
    [InlineData(Language.English, Main.GameState.Complete, 0, true, "<size=70%>1:05</size><br><size=40%>Laps: 3 - Total: 5:00")]
    [InlineData(Language.English, Main.GameState.Ending, 4, false, "<size=70%><color=#FFFF00>(5) 1:05</size>")]
    [InlineData(Language.Chinese, Main.GameState.Game, 0, true, "<size=100%>1:05</size><pos=35%>圈数: 3 - 总计: 5:00")]
    [InlineData(Language.Chinese, Main.GameState.Complete, 2, true, "<size=70%><color=#FFFF00>(3) 1:05</size><br><size=40%>圈数: 3 - 总计: 5:00")]
    public void The_timer_text_carries_size_practice_stage_and_laps(Language language, Main.GameState state, int resetStage, bool laps, string expected)
    {
        _fx.Boot();
        Texts.SetLanguage(language);
        var main = _fx.Main;
        StageManager.s_resetStage = resetStage;
        Main._lapCount = 2;
        Main._totalLapTime = 300f;
        main._showLapCounter = laps;
        main._state = state;
        main._playtime = 65.4f;
        var text = main.GetPlaytime();
        Assert.Equal(expected, text);
        // Asked every frame: an unchanged text is the same string, not a new one.
        Assert.Same(text, main.GetPlaytime());
        // Moves the shown second from 1:05 to 1:06, so the string kept from the last call may no
        // longer be returned.
        main._playtime = 66f;
        Assert.NotSame(text, main.GetPlaytime());
    }

    [Fact]
    public void The_game_loop_restores_the_options_and_the_best_time_before_its_first_frame()
    {
        var settings = _fx.Game.World.Settings;
        settings.SetInt(Main.MILLISECONDS_KEY, 1);
        settings.SetInt(Main.LAP_COUNTER_KEY, 2); // on only when exactly 1
        settings.SetFloat(Main.BEST_TIME_VALUE_KEY, 88.5f);
        _fx.Boot();
        var main = _fx.Main;
        Assert.True(main._showMilliseconds);
        Assert.False(main._showLapCounter);
        Assert.True(main._showBestTime); // absent means on
        Assert.Equal(88.5f, main._bestTime);
        // Thousandths are on from the stored option, so 88.5 s is written in full.
        Assert.Equal("1:28.500", main.GetBestTime());

        main.SaveShowBestTimeSetting(false);
        main.SaveShowLaps(true);
        main.SaveShowMilliseconds(false);
        // The fallback is 1, so reading 0 proves that the value was really stored.
        Assert.Equal(0, settings.GetInt(Main.BEST_TIME_SETTING_KEY, 1));
        Assert.Equal(1, settings.GetInt(Main.LAP_COUNTER_KEY));
        Assert.Equal(0, settings.GetInt(Main.MILLISECONDS_KEY, 1));

        // This key is not one of the timer options, so an empty store afterwards shows that the
        // reset clears everything.
        settings.SetInt("SfxVol", 3);
        main.ResetSaveData();
        Assert.Equal(0, settings.Count);
        Assert.Equal("No record", main.GetBestTime());
        // The text is looked up at each call, so a language switch shows without another reset.
        Texts.SetLanguage(Language.Chinese);
        Assert.Equal("没有记录", main.GetBestTime());
    }

    /// <summary>
    /// A stored 0 stands for no record, not for an unbeatable time.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, true, 100f)] // the first completed run always sets the best
    [InlineData(100f, 90f, true, 90f)]
    [InlineData(100f, 100f, false, 100f)] // equal is not a record
    [InlineData(100f, 120f, false, 100f)]
    public void A_run_becomes_the_best_time_only_when_faster(float stored, float playtime, bool isNew, float best)
    {
        // Has to come before Boot, which is when Main takes over the stored best.
        _fx.Game.World.Settings.SetFloat(Main.BEST_TIME_VALUE_KEY, stored);
        _fx.Boot();
        var main = _fx.Main;
        main._playtime = playtime;
        Assert.Equal(isNew, main.SaveBestTime());
        Assert.Equal(best, main._bestTime);
        // The field and the store must agree, also when the run was not a record and nothing
        // changed.
        Assert.Equal(best, _fx.Game.World.Settings.GetFloat(Main.BEST_TIME_VALUE_KEY));
    }
}
