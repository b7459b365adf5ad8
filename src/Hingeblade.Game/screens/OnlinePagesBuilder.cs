/*
 * Builds two sub-menu pages, the online settings and the leaderboard, together with the buttons
 * that open them. Build puts two buttons on the runners page, appends both pages to the caller's
 * list and notes the index each one lands on. No click is connected yet, because the pause screen
 * that shows pages by index does not exist at that point; the returned Pages record keeps buttons
 * and indices until Wire is given that screen. The pages hold layout only: OnlineOptionsUI,
 * LeaderboardPageUI and TextFieldUI receive the built controls and do the work.
 */
using Hingeblade.Engine.UI;
using Hingeblade.Online;
using Hingeblade.Presentation.Art;
using static Hingeblade.Screens.StoneWidgets;

namespace Hingeblade.Screens;

/// <summary>
/// The pause screen's leaderboard pages, reached from the Runners page: the online settings (on or off, the
/// server, the player's name) and the board itself (the top ten and the player's place).
/// </summary>
public static class OnlinePagesBuilder
{
    /// <summary>
    /// The same size as the panel in PauseScreenBuilder, which these pages fill. Positions below
    /// are fixed numbers measured against it, so a change to one size needs the other and the
    /// coordinates changed too.
    /// </summary>
    private static readonly Vector2 PanelSize = new(900f, 580f);

    private static Color Text => GameArt.Palette['h'];
    private static Color Gold => GameArt.Palette['Y'];
    private static Color Muted => GameArt.Palette['L'];

    /// <summary>The two buttons on the Runners page and the sub-menu page each opens.</summary>
    public sealed record Pages(UIButton OnlineButton, int OnlinePage, UIButton BoardButton, int BoardPage, UIButton BoardButtonOnOnlinePage)
    {
        /// <summary>
        /// Call it once, after the pause screen exists: a second call would add a second handler to
        /// every button. Both leaderboard buttons lead to the same page.
        /// </summary>
        public void Wire(PauseScreenUI ui)
        {
            OnlineButton.Click += () => ui.ShowSubmenu(OnlinePage);
            BoardButton.Click += () => ui.ShowSubmenu(BoardPage);
            BoardButtonOnOnlinePage.Click += () => ui.ShowSubmenu(BoardPage);
        }
    }

    /// <summary>Adds the pages to <paramref name="pages"/> and their buttons to the Runners page at <paramref name="buttonsY"/>.</summary>
    public static Pages Build(SceneBuildContext ctx, Transform subMenu, Transform runnersPage, float buttonsY, List<GameObject> pages)
    {
        var onlineButton = TextButton(ctx, runnersPage, "Online Settings", "@online.settings", new Vector2(170f, buttonsY), new Vector2(270f, 52f));
        var boardButton = TextButton(ctx, runnersPage, "Leaderboard", "@online.leaderboard", new Vector2(460f, buttonsY), new Vector2(270f, 52f));

        // The count before an add is the index the new page gets. The pause screen passes a list
        // of six pages, so the settings page becomes 6 and the board 7; inserting a page ahead of
        // them later would make both numbers wrong.
        int onlinePage = pages.Count;
        var (online, boardFromOnline) = BuildOnlinePage(ctx, subMenu);
        pages.Add(online);
        int boardPage = pages.Count;
        pages.Add(BuildBoardPage(ctx, subMenu));
        return new Pages(onlineButton, onlinePage, boardButton, boardPage, boardFromOnline);
    }

    /// <summary>
    /// Hands back the leaderboard button beside the page, because its click can only be connected
    /// in Wire.
    /// </summary>
    private static (GameObject Page, UIButton BoardButton) BuildOnlinePage(SceneBuildContext ctx, Transform frame)
    {
        var page = Title(ctx, frame, "Online Page", "@online.title");
        var t = page.Transform;
        Label(ctx, t, "On Label", "@online.on", new Vector2(90f, 112f), new Vector2(540f, 40f), LabelSize, Text);
        var toggle = Toggle(ctx, t, "Online", new Vector2(746f, 116f));

        Label(ctx, t, "Server Label", "@online.server", new Vector2(90f, 176f), new Vector2(170f, 40f), LabelSize, Text);
        var server = Field(ctx, t, "Server", new Vector2(270f, 170f), new Vector2(540f, 52f), LeaderboardSettings.SERVER_KEY, 200,
            "@online.server_placeholder", TextFieldUI.AddressCharacter, "abcdefghijklmnopqrstuvwxyz0123456789.:/-_");
        // The limit of 20 equals the upper bound in OnlineOptionsUI.Problem. The lower bound of 3
        // is checked only there, so a two-letter name can be entered and is then reported on the
        // problem line.
        Label(ctx, t, "Name Label", "@online.name", new Vector2(90f, 240f), new Vector2(170f, 40f), LabelSize, Text);
        var name = Field(ctx, t, "Name", new Vector2(270f, 234f), new Vector2(540f, 52f), LeaderboardSettings.NAME_KEY, 20,
            "@online.name_placeholder", TextFieldUI.NameCharacter, "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_-");

        // Built empty; OnlineOptionsUI fills it whenever the page is enabled, a field is
        // committed, the switch moves or the texts change.
        var problem = Label(ctx, t, "Problem", "", new Vector2(90f, 290f), new Vector2(720f, 30f), 19f, GameArt.Palette['R'], HorizontalAlignment.Center);
        Label(ctx, t, "Sent", "@online.what_is_sent", new Vector2(60f, 318f), new Vector2(PanelSize.X - 120f, 86f), 17f, Muted, HorizontalAlignment.Center);
        var board = TextButton(ctx, t, "Leaderboard", "@online.leaderboard", new Vector2(315f, 414f), new Vector2(270f, 50f));
        page.AddComponent<OnlineOptionsUI>(o =>
        {
            o._onToggle = toggle;
            o._server = server;
            o._name = name;
            o._problem = problem;
        });
        return (page, board);
    }

    /// <summary>
    /// The table is three labels side by side, not one label per cell. They share top, height and
    /// font size, so the nth line of each label forms one row.
    /// </summary>
    private static GameObject BuildBoardPage(SceneBuildContext ctx, Transform frame)
    {
        var page = Title(ctx, frame, "Leaderboard Page", "@online.leaderboard");
        var t = page.Transform;
        var ranks = Column(ctx, t, "Ranks", new Vector2(150f, 96f), new Vector2(60f, 300f), HorizontalAlignment.Right);
        var names = Column(ctx, t, "Names", new Vector2(230f, 96f), new Vector2(330f, 300f), HorizontalAlignment.Left);
        var times = Column(ctx, t, "Times", new Vector2(570f, 96f), new Vector2(180f, 300f), HorizontalAlignment.Right);
        var mine = Label(ctx, t, "Player", "", new Vector2(60f, 400f), new Vector2(PanelSize.X - 120f, 30f), 21f, Gold, HorizontalAlignment.Center);
        var status = Label(ctx, t, "Status", "", new Vector2(60f, 432f), new Vector2(PanelSize.X - 120f, 28f), 18f, Muted, HorizontalAlignment.Center);
        var refresh = TextButton(ctx, t, "Refresh", "@online.refresh", new Vector2(90f, 494f), new Vector2(220f, 50f));
        var race = TextButton(ctx, t, "Race This Ghost", "@online.race", new Vector2(590f, 494f), new Vector2(220f, 50f));
        page.AddComponent<LeaderboardPageUI>(l =>
        {
            l._ranks = ranks;
            l._names = names;
            l._times = times;
            l._player = mine;
            l._status = status;
            l._refreshButton = refresh;
            l._raceButton = race;
        });
        return page;
    }

    /// <summary>
    /// Turns a text button into a text field: the button supplies the frame and the click, and its
    /// own label becomes the text that TextFieldUI writes. The key names the setting the field
    /// edits.
    /// </summary>
    private static TextFieldUI Field(SceneBuildContext ctx, Transform parent, string name, Vector2 topLeft, Vector2 size, string key, int max,
        string placeholder, Func<char, bool> accepts, string padAlphabet)
    {
        var button = TextButton(ctx, parent, name + " Field", "", topLeft, size);
        // Relies on TextButton making its label the first child. If that order changed, the label
        // would be missing and the next line would fail.
        var label = button.GameObject.Transform.Children[0].GameObject.GetComponent<UILabel>()!;
        label.HorizontalAlignment = HorizontalAlignment.Left;
        return button.GameObject.AddComponent<TextFieldUI>(f =>
        {
            f._button = button;
            f._label = label;
            f._settingKey = key;
            f._maxLength = max;
            f._placeholder = placeholder;
            f._accepts = accepts;
            f._padAlphabet = padAlphabet;
            f._textColor = Text;
            f._placeholderColor = Muted;
            f._editingColor = Gold;
        });
    }

    private static UILabel Column(SceneBuildContext ctx, Transform parent, string name, Vector2 topLeft, Vector2 size, HorizontalAlignment align)
    {
        var label = Label(ctx, parent, name, "", topLeft, size, 22f, Text, align);
        // Text starts at the top, so a short list begins at the same height in all three columns.
        label.VerticalAlignment = VerticalAlignment.Top;
        // A long name that wrapped would take two lines and push the names after it out of step
        // with their ranks and times.
        label.WordWrap = false;
        return label;
    }

    private static GameObject Title(SceneBuildContext ctx, Transform frame, string name, string title)
    {
        var page = UIBuilder.Stretched(ctx, name, frame);
        Label(ctx, page.Transform, "Title", title, new Vector2(0f, 28f), new Vector2(PanelSize.X, 60f), 46f, Gold, HorizontalAlignment.Center);
        // Pages start hidden, since they all fill the same frame and would otherwise lie on top of
        // each other.
        page.SetActive(false);
        return page;
    }
}
