using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Publishing;

namespace Hingeblade.Game.Tests.Publishing;

/// <summary>The bridge's callers: the configurable items, the reward buttons and the publisher's scene triggers.</summary>
public class HostItemTests : IDisposable
{
    private readonly PublisherRig _rig = new(registerGameScenes: false);

    public void Dispose() => _rig.Dispose();

    private GameObject Item<T>(string name) where T : Component, new()
    {
        var go = _rig.World.CreateObject(name);
        go.AddComponent<UIButton>();
        go.AddComponent<T>();
        _rig.Frames(1);
        return go;
    }

    public static TheoryData<string, string, string> Members => new()
    {
        { nameof(GameName), "SetGameName", "setEmail" },
        { nameof(EmailManager), "SetEmail", "setEmail" },
        { nameof(PolicyManager), "SetPolicy", "setPolicy" },
        { nameof(MoreGameManager), "SetMoreGame", "setMoreGame" },
        { nameof(HWZhuXiao), "SetZhuXiao", "setZhuXiao" },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void Each_member_asks_with_its_own_name_and_answer_method_on_every_enabling_and_hides_on_minus_one(string type, string method, string answer)
    {
        var go = type switch
        {
            nameof(GameName) => Item<GameName>("Item"),
            nameof(EmailManager) => Item<EmailManager>("Item"),
            nameof(PolicyManager) => Item<PolicyManager>("Item"),
            nameof(MoreGameManager) => Item<MoreGameManager>("Item"),
            _ => Item<HWZhuXiao>("Item"),
        };
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal([new HostCall(method, ["Item", answer, "-1"]).ToString(), new HostCall(method, ["Item", answer, "-1"]).ToString()],
            _rig.Host.Calls.Select(c => c.ToString()));

        _rig.World.HostMessages.Post("Item", answer, "-1");
        _rig.Frames(1);
        Assert.False(go.ActiveSelf);
        Assert.True(_rig.Log.Contains(LogLevel.Info, "隐藏Item"));
    }

    [Fact]
    public void An_item_enabled_again_asks_again_but_keeps_one_click_handler()
    {
        var go = Item<PolicyManager>("Policy Item");
        go.SetActive(false);
        go.SetActive(true);
        _rig.Frames(1);
        _rig.Click(go);
        Assert.Equal(2, _rig.Host.Count("SetPolicy"));
        Assert.Equal(1, _rig.Host.Count("Policy"));

        var more = Item<MoreGameManager>("More");
        _rig.Click(more);
        var delete = Item<HWZhuXiao>("Delete");
        _rig.Click(delete);
        Assert.Equal(["MoreGame", "CleanPackageData"], _rig.Host.Methods.Where(m => m is "MoreGame" or "CleanPackageData"));
    }

    [Fact]
    public void The_mailbox_shows_the_service_label_with_the_name_and_domain_and_is_never_a_button()
    {
        Texts.SetLanguage(Language.Chinese);
        _rig.Host.Answer("SetEmail", "help.hingeblade").Answer("SetGameName", "Hingeblade Deluxe");
        var mail = _rig.World.CreateObject("Mail");
        var mailLabel = mail.AddComponent<UILabel>();
        mail.AddComponent<UIButton>();
        mail.AddComponent<EmailManager>(e => e.EmailNum = mailLabel);
        var name = _rig.World.CreateObject("Name");
        var nameLabel = name.AddComponent<UILabel>();
        name.AddComponent<GameName>(g => g.EmailNum = nameLabel);
        _rig.Frames(1);

        Assert.Equal("客服邮箱：help.hingeblade" + EmailManager.MAIL_DOMAIN_SUFFIX, mail.GetComponent<UILabel>()!.Text);
        Assert.StartsWith("@", EmailManager.MAIL_DOMAIN_SUFFIX);
        Assert.False(mail.GetComponent<UIButton>()!.Interactable);
        Assert.Equal("Hingeblade Deluxe", name.GetComponent<UILabel>()!.Text);
        Assert.True(mail.ActiveSelf && name.ActiveSelf);

        // A language switch rewords the label around the same address.
        Texts.SetLanguage(Language.English);
        Assert.Equal("Support email: help.hingeblade" + EmailManager.MAIL_DOMAIN_SUFFIX, mail.GetComponent<UILabel>()!.Text);
        Assert.Equal("Hingeblade Deluxe", name.GetComponent<UILabel>()!.Text);
    }

    [Fact]
    public void Reward_buttons_keep_their_callback_until_the_next_request_replaces_it()
    {
        var banner = _rig.World.CreateObject("Banner");
        var button = Item<JL2SpeedUp>("Speed Up");
        button.GetComponent<JL2SpeedUp>()!.obj = banner;
        _rig.Host.GrantRewards = true;

        _rig.Click(button);
        _rig.Frames(1);
        Assert.False(banner.ActiveSelf);
        _rig.Click(button);
        _rig.Frames(1);
        Assert.False(banner.ActiveSelf);

        // A plain reward after that runs the do-nothing callback: the banner, shown again, stays.
        banner.SetActive(true);
        var show = _rig.World.CreateObject("Row").AddComponent<ShowAD>();
        show.Show_JL();
        _rig.Frames(2);
        Assert.True(banner.ActiveSelf);
        Assert.Equal(3, _rig.Host.Count("ShowAD_JL"));

        // The host may answer twice; the stored callback runs each time, and a bridge without one ignores it.
        ADSS.Ins(_rig.World).rewardCallback = null;
        _rig.World.HostMessages.Post("ADSS", "RVCallBack");
        _rig.Frames(1);
    }

    [Fact]
    public void The_row_of_host_hooks_makes_one_call_each()
    {
        var go = _rig.World.CreateObject("Row");
        var show = go.AddComponent<ShowAD>(s => s.isEnableShow = true);
        _rig.Frames(1);
        show.ShowYS();
        show.ShowCustomAd();
        show.ShowAD_Test();
        show.CleanPackageData();
        show.AddToDesk();
        Assert.Equal(["ShowAD_Panel", "ShowAD_YS", "ShowAD_YS", "ShowAD_Test", "CleanPackageData"], _rig.Host.Methods);

        // No such scene here: reported, and the game goes on.
        show.GoHome();
        Assert.True(_rig.Log.Contains(LogLevel.Error, "no scene called 'Home'"));
    }

    [Fact]
    public void Each_bridge_operation_is_one_call_by_name()
    {
        var bridge = ADSS.Ins(_rig.World);
        Assert.Equal("ADSS", bridge.Name);
        bridge.ShowCustomAd();
        bridge.ShowAD_JL();
        bridge.ShowRewardVideoAd();
        bridge.ShowAD_Panel();
        bridge.ShowAD_Test();
        bridge.CleanPackageData();
        bridge.GameExit();
        bridge.StartGame();
        Assert.Equal(["ShowAD_YS", "ShowAD_JL", "ShowAD_JL", "ShowAD_Panel", "ShowAD_Test", "CleanPackageData", "GameExit", "StartGame"], _rig.Host.Methods);
        Assert.All(_rig.Host.Calls, c => Assert.Empty(c.Args));
    }

    [Fact]
    public void A_fresh_start_destroys_everything_forgets_the_process_state_and_opens_the_first_scene()
    {
        _rig.World.Scenes.Register("First", _ => { });
        Splansh2024.isNoFirst = true;
        AdMore.onceGame = false;
        Hingeblade.Core.Main._lapCount = 3;
        _rig.World.Time.TimeScale = 0f;
        var kept = ADSS.Ins(_rig.World);

        FreshInstall.Restart(_rig.World, "First");
        _rig.Frames(1);

        Assert.False(kept.IsLive);
        Assert.Equal("First", _rig.Active?.Name);
        Assert.False(Splansh2024.isNoFirst);
        Assert.True(AdMore.onceGame);
        Assert.Equal(0, Hingeblade.Core.Main._lapCount);
        Assert.Equal(1f, _rig.World.Time.TimeScale);
    }

    [Fact]
    public void A_failing_host_is_ignored()
    {
        using var game = new TestGame(new WorldOptions { HostBridge = new ThrowingHost() });
        var bridge = ADSS.Ins(game.World);
        bridge.ShowCustomAd();
        bridge.GameExit();
        Assert.Same(bridge, ADSS.Ins(game.World));
    }

    private sealed class ThrowingHost : IHostBridge
    {
        public void Call(string method) => throw new InvalidOperationException("no activity");
        public void Call(string method, string arg1, string arg2, string arg3) => throw new InvalidOperationException("no activity");
    }
}
