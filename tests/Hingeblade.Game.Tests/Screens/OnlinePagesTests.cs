using Hingeblade.Online;
using Hingeblade.Screens;

namespace Hingeblade.Game.Tests.Screens;

/// <summary>The online settings page in the real base scene: its text fields with the keyboard and with a pad.</summary>
public sealed class OnlinePagesTests : IDisposable
{
    private readonly PauseRig Rig = new();

    public void Dispose() => Rig.Dispose();

    private (TextFieldUI Server, TextFieldUI Name, OnlineOptionsUI Page) OpenOnlinePage()
    {
        Rig.StartRun();
        Rig.PauseNow();
        var page = Rig.World.Scenes.FindFirst<OnlineOptionsUI>(includeInactive: true)!;
        Rig.Screen.ShowSubmenu(Rig.Screen._subMenus.IndexOf(page.GameObject));
        Rig.Frames(30);
        return (page._server!, page._name!, page);
    }

    [Fact]
    public void Typed_text_goes_into_the_field_Enter_keeps_it_and_Escape_puts_the_old_one_back_without_closing_the_pause_screen()
    {
        var (server, name, _) = OpenOnlinePage();

        name._button!.InvokeClick();
        Rig.Frames(1);
        foreach (char c in "Kletterer 7!") Rig.World.Display.ReportTyped(c); // the space and '!' are no name's
        Rig.Frames(1);
        Rig.Tap(KeyCode.Backspace);
        Assert.Equal("Kletterer_", name._label!.Text); // the caret
        Rig.Tap(KeyCode.Return);
        Assert.False(name.IsEditing);
        Assert.Equal("Kletterer", LeaderboardSettings.Name(Rig.World));

        server._button!.InvokeClick();
        Rig.Frames(1);
        foreach (char c in "https://x") Rig.World.Display.ReportTyped(c);
        Rig.Frames(1);
        Rig.Tap(KeyCode.Escape);
        Assert.True(Rig.Pause._isPaused); // Escape left the field, not the pause screen
        Assert.True(Rig.Screen.IsInSubmenu);
        Assert.Equal("", LeaderboardSettings.Server(Rig.World));
    }

    [Fact]
    public void A_pad_spells_a_name_with_the_d_pad_and_keeps_it_with_A()
    {
        var (_, name, _) = OpenOnlinePage();
        name._button!.InvokeClick();
        Rig.Frames(1);
        Rig.Tap(KeyCode.JoystickButton11, 2); // up: the first letter, A
        Rig.Tap(KeyCode.JoystickButton11, 2); // up again: B
        Rig.Tap(KeyCode.JoystickButton14, 2); // right: a new letter, A
        Rig.Tap(KeyCode.JoystickButton12, 2); // down: wraps round to '-'
        Rig.Tap(KeyCode.JoystickButton14, 2);
        Rig.Tap(KeyCode.JoystickButton1, 2);  // B takes it away again
        Rig.Tap(KeyCode.JoystickButton0, 2);  // A keeps the text
        Assert.Equal("B-", LeaderboardSettings.Name(Rig.World));
        Assert.True(Rig.Screen.IsInSubmenu); // neither B nor A reached the menu
    }

    [Theory]
    [InlineData(false, "", "Climber", null)]
    [InlineData(true, "", "Climber", "online.problem_no_server")]
    [InlineData(true, "http://boards.example.org", "Climber", "online.problem_https")]
    [InlineData(true, "http://127.0.0.1:5080", "Climber", null)]
    [InlineData(true, "https://boards.example.org", "ab", "online.problem_name")]
    [InlineData(true, "https://boards.example.org", "攀登者", null)]
    public void The_page_says_what_keeps_runs_from_being_sent(bool on, string server, string name, string? problem)
    {
        var settings = Rig.World.Settings;
        settings.SetInt(LeaderboardSettings.ON_KEY, on ? 1 : 0);
        settings.SetString(LeaderboardSettings.SERVER_KEY, server);
        settings.SetString(LeaderboardSettings.NAME_KEY, name);
        Assert.Equal(problem, OnlineOptionsUI.Problem(Rig.World));
    }
}
