using Hingeblade.Engine.UI;
using Hingeblade.Online;

namespace Hingeblade.Screens;

/// <summary>
/// The online settings page: the switch (off by default, stored at once), the server and the name, and one line
/// saying what stands in the way of sending (no server, an address that is not https, a name the board would not
/// take), so a player learns it here rather than after a run.
/// </summary>
public sealed class OnlineOptionsUI : Behaviour
{
    public UIToggle? _onToggle;
    public TextFieldUI? _server;
    public TextFieldUI? _name;
    public UILabel? _problem;

    protected override void OnCreate()
    {
        if (_onToggle is not null) _onToggle.ValueChanged += on =>
        {
            World.Settings.SetInt(LeaderboardSettings.ON_KEY, on ? 1 : 0);
            World.Settings.Save();
            ShowProblem();
        };
        if (_server is not null) _server.Committed += _ => ShowProblem();
        if (_name is not null) _name.Committed += _ => ShowProblem();
    }

    protected override void OnEnable()
    {
        _onToggle?.SetIsOnWithoutNotify(LeaderboardSettings.On(World));
        ShowProblem();
        Presentation.Texts.Changed += ShowProblem;
    }

    protected override void OnDisable() => Presentation.Texts.Changed -= ShowProblem;

    private void ShowProblem()
    {
        if (_problem is null) return;
        _problem.Text = Problem(World) is { } key ? Presentation.Texts.Get(key) : "";
    }

    /// <summary>The text key of what keeps runs from being sent, or null when nothing does (or the switch is off).</summary>
    public static string? Problem(GameWorld world)
    {
        if (!LeaderboardSettings.On(world)) return null;
        if (LeaderboardSettings.Server(world).Length == 0) return "online.problem_no_server";
        if (!LeaderboardSettings.TryGetBase(LeaderboardSettings.Server(world), out _, out _)) return "online.problem_https";
        string name = LeaderboardSettings.Name(world);
        int length = name.EnumerateRunes().Count();
        if (length < 3 || length > 20 || !name.All(TextFieldUI.NameCharacter)) return "online.problem_name";
        return null;
    }
}
