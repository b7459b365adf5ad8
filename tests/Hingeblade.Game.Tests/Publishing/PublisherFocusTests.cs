using Hingeblade.Core;
using Hingeblade.Publishing;
using Hingeblade.Scenes;

namespace Hingeblade.Game.Tests.Publishing;

/// <summary>The publisher's screens with nothing but a keyboard, or nothing but a pad.</summary>
public sealed class PublisherFocusTests : IDisposable
{
    private readonly PublisherRig _rig = new();

    // A fresh launch: the calendar has not opened by itself yet (other tests' worlds may have opened it).
    public PublisherFocusTests() => AdMore.onceGame = true;

    public void Dispose() => _rig.Dispose();

    public static TheoryData<string, KeyCode, KeyCode, KeyCode, KeyCode> Devices => new()
    {
        { "keyboard", KeyCode.Return, KeyCode.Escape, KeyCode.DownArrow, KeyCode.RightArrow },
        { "keyboard, other keys", KeyCode.Space, KeyCode.Backspace, KeyCode.DownArrow, KeyCode.RightArrow },
        { "pad", KeyCode.JoystickButton0, KeyCode.JoystickButton1, KeyCode.JoystickButton12, KeyCode.JoystickButton14 },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void Splash_privacy_home_its_dialogs_and_the_run_work_with_one_device_alone(string device, KeyCode submit, KeyCode back, KeyCode down, KeyCode right)
    {
        _rig.Load(PublisherSceneList.Splash);
        _rig.Tap(submit); // under the splash the way on takes no keys
        Assert.Equal(PublisherSceneList.Splash, _rig.Active?.Name);
        _rig.Seconds(3.1f);
        Assert.Equal("Continue", _rig.Focused);
        _rig.Tap(back); // the privacy note must be read through: back does not dismiss it
        Assert.Equal(PublisherSceneList.Splash, _rig.Active?.Name);
        _rig.Tap(submit, 4);
        Assert.Equal(PublisherSceneList.Entry, _rig.Active?.Name);

        _rig.Seconds(2.1f);
        Assert.Equal(PublisherSceneList.Policy, _rig.Active?.Name);
        Assert.Equal("Agree", _rig.Focused);
        _rig.Tap(submit, 3);
        Assert.Equal(PublisherSceneList.Home, _rig.Active?.Name);

        // The line under the home screen names the controls of the device in use.
        var hint = _rig.Find("Navigation Hint").GetComponent<Hingeblade.Engine.UI.UILabel>()!.Text;
        if (device == "pad") Assert.Contains(Hingeblade.Presentation.PadGlyphs.Button(0, Hingeblade.Presentation.ControlPrompts.Layout)!.Value, hint);
        else Assert.Contains("Enter", hint);

        // The calendar opens by itself with today's day under the focus; claiming it goes through its dialogs.
        Assert.Equal("guang", _rig.Focused);
        _rig.Tap(submit);
        Assert.Equal("双倍领取", _rig.Focused);
        _rig.Tap(submit);
        Assert.Equal(10, _rig.Store.Int(AdMore.COIN_KEY));
        Assert.Equal("OK", _rig.Focused);
        _rig.Tap(submit);
        Assert.Equal("Close", _rig.Focused);
        _rig.Tap(back);
        Assert.Null(_rig.TryFind("签到"));
        Assert.Equal("Start", _rig.Focused);

        // The wheel: open, spin, claim, close; the focus comes back to the button that opened it.
        _rig.Tap(down);
        Assert.Equal("Sign in", _rig.Focused);
        _rig.Tap(right);
        Assert.Equal("Lucky wheel", _rig.Focused);
        _rig.Tap(submit);
        Assert.Equal("领取", _rig.Focused);
        _rig.Tap(submit);
        _rig.Seconds(12f);
        Assert.Equal("双倍领取", _rig.Focused);
        _rig.Tap(submit);
        Assert.True(_rig.Store.Int(AdMore.COIN_KEY) > 10);
        _rig.Tap(submit); // the note's OK
        _rig.Tap(back);
        Assert.Null(_rig.TryFind("抽奖"));
        Assert.Equal("Lucky wheel", _rig.Focused);

        // The stamina shop: buy a point with coins, then leave.
        _rig.Tap(right);
        Assert.Equal("Stamina shop", _rig.Focused);
        _rig.Tap(submit);
        Assert.Equal("视频体力", _rig.Focused);
        int stamina = _rig.Store.Int(AdMore.TILI_KEY);
        _rig.Tap(down);
        _rig.Tap(submit);
        Assert.Equal(stamina + 1, _rig.Store.Int(AdMore.TILI_KEY));
        Assert.Equal("OK", _rig.Focused);
        _rig.Tap(submit);
        Assert.Equal("金币体力", _rig.Focused);
        _rig.Tap(back);
        Assert.Null(_rig.TryFind("视频体力")); // the shop is closed

        Assert.Equal("Stamina shop", _rig.Focused);
        _rig.Tap(KeyCodeUp(down));
        Assert.Equal("Start", _rig.Focused);
        _rig.Tap(submit, 4);
        Assert.Equal(BaseScene.Name, _rig.World.Scenes.LoadedScenes[0].Name);
        Assert.NotNull(Main.Instance);
    }

    private static KeyCode KeyCodeUp(KeyCode down) => down == KeyCode.DownArrow ? KeyCode.UpArrow : KeyCode.JoystickButton11;
}
