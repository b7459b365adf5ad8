/*
 * Plays through the home screen's economy: stamina that refills with time, daily sign-in coins, a
 * shop and a prize wheel. Each test loads the real home scene through the rig, clicks its buttons
 * or advances its clocks, and then reads the results from stored settings. Two clocks matter: the
 * fake wall clock decides days and how much stamina is due, while simulated play time drives the
 * refill timer and the wheel. Settings and the wall clock live in the rig, so they carry over when
 * a test opens the home scene again, and values that loading should see must be stored first.
 */
using System.Globalization;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Publishing;

namespace Hingeblade.Game.Tests.Publishing;

/// <summary>The home screen's coins, sign-in, wheel and stamina, on the real home scene with a fake wall clock.</summary>
public class AdMoreTests : IDisposable
{
    private readonly PublisherRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private AdMore Home()
    {
        _rig.Load(PublisherSceneList.Home, 3);
        return _rig.World.Scenes.FindFirst<AdMore>()!;
    }

    /// <summary>
    /// Searches inside one panel, because names such as "单倍领取" and "领取" occur in more than one.
    /// </summary>
    private GameObject Under(string panel, string name) => MyHelper.FindChild(_rig.Find(panel).Transform, name)!.GameObject;

    /// <summary>
    /// Milliseconds since 1970 on the local wall clock, with the zone offset ignored. Midnight UTC
    /// on 1 January 1970 seen at +01:00 gives 3,600,000, not 0, so this is not Unix time.
    /// </summary>
    private long LocalMs(DateTimeOffset at) => (at.DateTime.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// Claims the current day at the single rate. The home scene must be loaded, and the day must
    /// still be unclaimed.
    /// </summary>
    private void SignInSingle()
    {
        // After the first start the player opens the calendar from the home panel.
        if (_rig.TryFind("签到") is null) _rig.Click(_rig.Find("Sign in"));
        var days = Under("签到", "主签到").Transform;
        // Single throws unless exactly one day glows, so this also checks that one day, and no
        // more, can be claimed.
        var glow = days.Children.Select(c => c.Find("guang")!.GameObject).Single(g => g.ActiveSelf);
        _rig.Click(glow);
        _rig.Click(Under("签到", "单倍领取"));
    }

    private string Label(GameObject go) => go.GetComponent<UILabel>()!.Text;

    [Fact]
    public void A_first_run_has_ten_stamina_no_coins_and_the_first_refill_changes_nothing()
    {
        var more = Home();
        Assert.Equal(10, _rig.Store.Int(AdMore.TILI_KEY));
        Assert.Equal(1, _rig.Store.Int(AdMore.TILI_FIRST_KEY));
        Assert.Equal(0, _rig.Store.Int(AdMore.COIN_KEY));
        // The first start grants its ten points without storing a refill time.
        Assert.Equal("(absent)", _rig.Store.Text(AdMore.BEFORE_TIME_KEY));
        Assert.Equal("10", Label(more.staminaText!.GameObject));
        Assert.True(_rig.Find("签到").ActiveSelf);
    }

    [Fact]
    public void Stamina_refills_one_point_per_two_minutes_up_to_ten()
    {
        // Marks the first start as past; otherwise loading would grant the starting ten instead of
        // working from the stored 7.
        _rig.World.Settings.SetInt(AdMore.TILI_FIRST_KEY, 1);
        _rig.World.Settings.SetInt(AdMore.TILI_KEY, 7);
        var now = _rig.Clock.GetLocalNow();
        _rig.World.Settings.SetString(AdMore.BEFORE_TIME_KEY, LocalMs(now.AddMinutes(-5)).ToString(CultureInfo.InvariantCulture));
        var more = Home();
        // Five minutes hold two full steps of two minutes, so 7 becomes 9.
        Assert.Equal(9, _rig.Store.Int(AdMore.TILI_KEY));
        // The stored time moves to now, not to the last full step, so the odd fifth minute is not
        // carried over.
        Assert.Equal(LocalMs(now).ToString(CultureInfo.InvariantCulture), _rig.Store.Text(AdMore.BEFORE_TIME_KEY));

        // The timed refill: an hour on the clock, two minutes of play, and the refill stops at 10.
        _rig.Clock.Advance(TimeSpan.FromHours(1));
        // An hour is worth thirty points, but the refill stops at ten. Advancing the wall clock
        // alone triggers nothing; the timer has to elapse in play time.
        _rig.Seconds(AdMore.REFILL_INTERVAL + 0.5f);
        Assert.Equal(10, _rig.Store.Int(AdMore.TILI_KEY));
        Assert.Equal("10", Label(more.staminaText!.GameObject));
    }

    public static TheoryData<string, string> DamagedTimes => new()
    {
        { "not a number", "twelve" },
        { "the future", "FUTURE" },
    };

    [Theory]
    [MemberData(nameof(DamagedTimes))]
    public void A_damaged_or_future_refill_time_grants_nothing_and_counts_from_now(string what, string stored)
    {
        // Only labels the case in the test output.
        _ = what;
        var now = _rig.Clock.GetLocalNow();
        // The future time depends on the rig's clock, which the static case list cannot reach, so
        // a marker is swapped for it here.
        if (stored == "FUTURE") stored = LocalMs(now.AddDays(30)).ToString(CultureInfo.InvariantCulture);
        _rig.World.Settings.SetInt(AdMore.TILI_FIRST_KEY, 1);
        _rig.World.Settings.SetInt(AdMore.TILI_KEY, 3);
        _rig.World.Settings.SetString(AdMore.BEFORE_TIME_KEY, stored);
        var more = Home();
        Assert.Equal(3, _rig.Store.Int(AdMore.TILI_KEY));
        // Replacing the bad time with now is what lets refilling resume; a time thirty days ahead
        // would otherwise block it for as long.
        Assert.Equal(LocalMs(now).ToString(CultureInfo.InvariantCulture), _rig.Store.Text(AdMore.BEFORE_TIME_KEY));

        _rig.Clock.Advance(TimeSpan.FromMinutes(4));
        more.addTiLi();
        // Four minutes after the repaired time give two points: 3 + 2 = 5.
        Assert.Equal(5, _rig.Store.Int(AdMore.TILI_KEY));
        // The bad value may be warned about once, not again at each refill; no warning at all
        // passes too.
        Assert.True(_rig.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("beforeTime", StringComparison.Ordinal)) <= 1);
    }

    [Fact]
    public void Seven_days_of_sign_in_pay_five_to_thirty_five_and_the_eighth_starts_again()
    {
        var paid = new List<int>();
        for (int day = 0; day < 8; day++)
        {
            Home();
            // Coins add up over the loop, so each day's pay is taken as a difference.
            int before = _rig.Store.Int(AdMore.COIN_KEY);
            SignInSingle();
            paid.Add(_rig.Store.Int(AdMore.COIN_KEY) - before);
            Assert.True(_rig.Find("签到成功").ActiveSelf);
            _rig.Clock.Advance(TimeSpan.FromDays(1));
        }
        // Day n of a round pays 5 × n, and the eighth claim counts as day one again, which leaves
        // the stored counter at 1.
        Assert.Equal([5, 10, 15, 20, 25, 30, 35, 5], paid);
        Assert.Equal(1, _rig.Store.Int(AdMore.WEEK_KEY));
    }

    [Fact]
    public void A_second_sign_in_the_same_day_offers_no_glow_but_the_same_day_next_month_does()
    {
        Home();
        _rig.Click(_rig.Find("guang"));
        // The claim dialog says what the day gives before the player picks single or double.
        Assert.Equal(Texts.Get("publisher.coins").Replace("{0}", "5", StringComparison.Ordinal), Under("签到", "Amount").GetComponent<UILabel>()!.Text);
        _rig.Click(Under("签到", "双倍领取"));
        // The first day's 5 coins, doubled.
        Assert.Equal(10, _rig.Store.Int(AdMore.COIN_KEY));
        // The dialog's buttons stay wired: pressing again the same day claims nothing more.
        Under("签到", "双倍领取").GetComponent<UIButton>()!.InvokeClick();
        Assert.Equal(10, _rig.Store.Int(AdMore.COIN_KEY));

        Home();
        Assert.Null(_rig.TryFind("guang"));
        Assert.True(_rig.Log.Contains(LogLevel.Info, "oldDay"));

        _rig.Clock.Advance(TimeSpan.FromDays(31));
        // Confirms that 31 days later has the same day number as the stored one. A check on that
        // number alone would refuse the claim below.
        Assert.Equal(_rig.Store.Int(AdMore.DAY_KEY), _rig.Clock.GetLocalNow().Day);
        Home();
        SignInSingle();
        // 10 from before plus 10 for the second day at the single rate. The month without a claim
        // does not restart the round, so the counter goes on to 2.
        Assert.Equal(20, _rig.Store.Int(AdMore.COIN_KEY));
        Assert.Equal(2, _rig.Store.Int(AdMore.WEEK_KEY));
    }

    [Fact]
    public void Buying_stamina_takes_ten_coins_and_with_nine_shows_the_note_and_changes_nothing()
    {
        Home();
        _rig.World.Settings.SetInt(AdMore.COIN_KEY, 9);
        _rig.Find("体力").SetActive(false);
        var shop = MyHelper.FindChild(_rig.Find("Panels").Transform, "体力")!.GameObject;
        shop.SetActive(true);
        _rig.Click(MyHelper.FindChild(shop.Transform, "金币体力")!.GameObject);
        Assert.True(_rig.Find("金币不足").ActiveSelf);
        // A refused purchase leaves both values alone: nine coins, ten stamina.
        Assert.Equal((9, 10), (_rig.Store.Int(AdMore.COIN_KEY), _rig.Store.Int(AdMore.TILI_KEY)));

        _rig.Click(MyHelper.FindChild(_rig.Find("金币不足").Transform, "金币激励")!.GameObject);
        _rig.Click(MyHelper.FindChild(shop.Transform, "金币体力")!.GameObject);
        // The reward button brings 9 coins to 19 and the purchase takes 10, leaving 9. Bought
        // stamina goes to 11, past the limit of ten that holds for the timed refill.
        Assert.Equal((9, 11), (_rig.Store.Int(AdMore.COIN_KEY), _rig.Store.Int(AdMore.TILI_KEY)));
        Assert.True(MyHelper.FindChild(shop.Transform, "获得体力")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Finding_a_child_prefers_a_direct_one_then_searches_depth_first_in_child_order()
    {
        var w = _rig.World;
        var root = w.CreateObject("Root").Transform;
        var first = w.CreateObject("First", root).Transform;
        var deepA = w.CreateObject("Target", w.CreateObject("Inner", first).Transform).Transform;
        var second = w.CreateObject("Second", root).Transform;
        var shallowB = w.CreateObject("Target", second).Transform;
        // The match under First lies one level deeper than the one under Second, so a
        // breadth-first search would return the wrong object here.
        Assert.Same(deepA, MyHelper.FindChild(root, "Target"));
        // Added last, yet it wins, because direct children are checked before any descent.
        var direct = w.CreateObject("Target", root).Transform;
        Assert.Same(direct, MyHelper.FindChild(root, "Target"));
        Assert.Same(shallowB, MyHelper.FindChild(second, "Target"));
        Assert.Null(MyHelper.FindChild(root, "Nobody"));
    }

    /// <summary>
    /// Each pair of rows gives the first and last draw of one band, so a boundary shifted by one
    /// fails. The bands differ widely in width: 11 to 55 all give sector 7, while 0 to 3 give
    /// sector 3.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(10, 4)]
    [InlineData(11, 7)]
    [InlineData(55, 7)]
    [InlineData(56, 2)]
    [InlineData(65, 2)]
    [InlineData(66, 5)]
    [InlineData(75, 5)]
    [InlineData(76, 6)]
    [InlineData(85, 6)]
    [InlineData(86, 0)]
    [InlineData(95, 0)]
    [InlineData(96, 1)]
    [InlineData(100, 1)]
    public void The_wheel_draw_picks_its_sector(int n, int sector) => Assert.Equal(sector, AdMore.SectorFor(n));

    [Fact]
    public void A_spin_lands_on_its_sector_ignores_a_second_spin_and_pays_once_claimed()
    {
        var more = Home();
        // The calendar opens by itself on a first start and is put away before the wheel is used.
        _rig.Find("签到").SetActive(false);
        var wheel = MyHelper.FindChild(_rig.Find("Panels").Transform, "抽奖")!.GameObject;
        wheel.SetActive(true);
        var main = wheel.Transform.Find("主抽奖")!;
        var claim = wheel.Transform.Find("领取")!.GameObject;

        // Before any spin the claim buttons do nothing.
        claim.Transform.GetChild(0).Find("单倍领取")!.GameObject.GetComponent<UIButton>()!.InvokeClick();
        Assert.Equal(0, _rig.Store.Int(AdMore.COIN_KEY));

        _rig.Click(main.Find("领取")!.GameObject);
        // The outcome is fixed when the spin starts; the turning only has to end on it.
        int result = more.WheelResult;
        _rig.Click(main.Find("领取")!.GameObject);
        // Each draw logs one line, so a single line after two clicks shows that the second drew
        // nothing.
        Assert.Equal(1, _rig.Log.Entries.Count(e => e.Message.StartsWith("随机到 ", StringComparison.Ordinal)));
        Assert.True(more.IsMoving);

        // Gives the wheel at most thirty seconds of frames to stop, so a stuck wheel fails instead
        // of hanging the test.
        Assert.True(_rig.Game.Runner.RunUntil(() => !more.IsMoving, 60 * 30));
        // Eight sectors of 45 degrees: stopping within 22.5 of the sector's centre keeps the
        // pointer inside it.
        Assert.InRange(Math.Abs(result * 45f - more.WheelAngle), 0f, 22.5f);
        // The claim panel opens only some time after the wheel has stopped.
        _rig.Seconds(2.1f);
        Assert.True(claim.ActiveSelf);
        var prize = MyHelper.FindChild(wheel.Transform, "Text金币")!.GameObject;
        Assert.Equal(more.wheelCoins[result].ToString(CultureInfo.InvariantCulture) + " coins", Label(prize));
        Texts.SetLanguage(Language.Chinese);
        // The prize text was already on screen, so it has to be rewritten when the language
        // changes, not only when it is first shown.
        Assert.Equal(more.wheelCoins[result].ToString(CultureInfo.InvariantCulture) + "金币", Label(prize));
        Texts.SetLanguage(Language.English);
        _rig.Click(MyHelper.FindChild(claim.Transform, "双倍领取")!.GameObject);
        Assert.Equal(2 * more.wheelCoins[result], _rig.Store.Int(AdMore.COIN_KEY));
        Assert.True(wheel.Transform.Find("领取成功")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Opening_home_again_replaces_the_kept_panels_and_signs_in_by_itself_only_once()
    {
        var first = Home();
        Assert.True(_rig.Find("签到").ActiveSelf);
        var second = Home();
        Assert.NotSame(first, second);
        // The panels live in the kept scene, which survives a scene load, so the earlier copy must
        // be removed or two would handle the same coins.
        Assert.False(first.IsLive);
        // The calendar opened by itself the first time and must stay closed now, even though
        // nothing was claimed.
        Assert.Null(_rig.TryFind("签到"));
        Assert.Single(_rig.World.Scenes.KeptScene.RootObjects, r => r.GetComponent<AdMore>() is not null);
    }
}
