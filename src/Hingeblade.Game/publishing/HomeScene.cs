/*
 * Builds the home scene's whole object tree in one pass, with the game's logic left to the
 * components it attaches. Build makes a canvas, then the home page and the hidden-or-shown dialogs
 * as siblings under "Panels", and joins the first three opener buttons to their dialogs. The two
 * counter labels come back from BuildHome through out parameters and go to AdMore, which is added
 * to the canvas last, along with the wheel's speed curve. Object names, child order and sector
 * order are part of the contract with the code that searches this tree. PublisherSceneList applies
 * the stored text size before it calls Build.
 */
using System.Globalization;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation.Art;
using Hingeblade.Presentation;
using Hingeblade.Screens;

namespace Hingeblade.Publishing;

/// <summary>
/// The home screen: coins and stamina, the start button, the sign-in calendar, the lucky wheel, the stamina shop, the
/// publisher's items and the host row. The rewards panels sit below one "Panels" object under <see cref="AdMore"/>,
/// named as it finds them.
/// </summary>
internal static class HomeScene
{
    /// <summary>
    /// Screen units per unit of sprite art for the coin icon and the sign-in glow: the icon's 11
    /// becomes 44 on each side. The wheel and its pointer use their own factors, 9 and 5.
    /// </summary>
    private const float Px = 4f;

    public static void Build(SceneBuildContext ctx)
    {
        // The language is picked before any label is made, because this screen can open before the
        // game's base scene has done so.
        Texts.Choose(ctx.World);
        PublisherUI.Screen(ctx, "Home Backdrop");
        var canvas = UIBuilder.Canvas(ctx, "Home", sortOrder: 10);
        var panels = UIBuilder.Stretched(ctx, "Panels", canvas.Transform);

        var home = BuildHome(ctx, panels.Transform, out var coinText, out var staminaText, out var openers);
        var signIn = BuildSignIn(ctx, panels.Transform);
        var wheel = BuildWheel(ctx, panels.Transform);
        var shop = BuildShop(ctx, panels.Transform);
        var noCoins = PublisherUI.Note(ctx, panels.Transform, "金币不足", PublisherTexts.NotEnoughCoins);
        // Takes the note's first child as its frame, so this depends on PublisherUI.Note creating
        // the frame before anything else.
        var frame = noCoins.Transform.GetChild(0);
        PublisherUI.Button(ctx, frame, "金币激励", PublisherTexts.GetCoins, new Vector2(370f, 134f), new Vector2(170f, 54f));
        // Moves the note's own button left to share a row with the coin button. Local y counts
        // upward while the helper's offsets count down from the top, hence -134 here against 134
        // above. If Note stops making a child called "OK", this line throws.
        frame.Find("OK")!.LocalPosition = new Vector3(40f, -134f, 0f);

        // The indices follow the order of the table in BuildHome: sign-in, wheel, shop. The fourth
        // opener loads a scene instead of a dialog and is wired there.
        PublisherUI.Opens(openers[0], signIn);
        PublisherUI.Opens(openers[1], wheel);
        PublisherUI.Opens(openers[2], shop);
        _ = home;

        // Comes after every panel, so the tree is complete whenever the component first searches
        // it.
        canvas.AddComponent<AdMore>(m =>
        {
            m.coinText = coinText;
            m.staminaText = staminaText;
            m.curve = WheelSpeed;
        });
    }

    /// <summary>The wheel's speed over the spin: fast at first, easing off, and a slow crawl past the end until it lands.</summary>
    internal static float WheelSpeed(float progress)
    {
        // Holds the crawl speed from the end onward. Without this case the square would grow again
        // past 1: a progress of 1.5 would give 0.087 instead of 0.012.
        if (progress >= 1f) return 0.012f;
        float rest = 1f - progress;
        // Falls with the square of what remains: 0.312 at the start, 0.087 halfway, and 0.012 at
        // the end, which meets the constant above without a jump. Progress below 0 is not clamped
        // and gives speeds above 0.312.
        return 0.3f * rest * rest + 0.012f;
    }

    /// <summary>
    /// Makes the page with the top bar, start button, openers, publisher items and host row. The
    /// out labels begin at "0" and are handed on to AdMore; the openers keep the order of the table
    /// below, which Build relies on.
    /// </summary>
    private static GameObject BuildHome(SceneBuildContext ctx, Transform parent, out UILabel coinText, out UILabel staminaText, out UIButton[] openers)
    {
        var home = UIBuilder.Stretched(ctx, "主页", parent);
        var t = home.Transform;

        var bar = PublisherUI.Panel(ctx, t, "Top Bar", new Vector2(20f, 16f), new Vector2(1204f, 88f));
        var b = bar.Transform;
        var coin = PublisherUI.At(ctx, b, "Coin Icon", new Vector2(24f, 20f), new Vector2(11f * Px, 11f * Px));
        // The icon takes no pointer hits, so it can't intercept a click.
        coin.AddComponent<UIImage>(i => { i.Sprite = GameArt.Sprite("icon_money"); i.RaycastTarget = false; });
        coinText = PublisherUI.Label(ctx, b, "Coin Text", "0", new Vector2(76f, 20f), new Vector2(110f, 48f), 30f, PublisherUI.Gold);
        var coins = PublisherUI.At(ctx, b, "金币", new Vector2(186f, 16f), new Vector2(110f, 56f));
        PublisherUI.Button(ctx, coins.Transform, "金币激励", PublisherTexts.CoinReward, Vector2.Zero, new Vector2(110f, 56f));

        PublisherUI.Label(ctx, b, "Stamina Label", PublisherTexts.StaminaLabel, new Vector2(330f, 20f), new Vector2(120f, 48f), 26f, PublisherUI.Text);
        staminaText = PublisherUI.Label(ctx, b, "Stamina Text", "0", new Vector2(452f, 20f), new Vector2(70f, 48f), 30f, PublisherUI.Gold);
        // The shop dialog has this name too. MyHelper.FindChild started at "Panels" returns the
        // shop, since direct children are checked before any subtree; this holder is reached by
        // searching from the page or the bar.
        var stamina = PublisherUI.At(ctx, b, "体力", new Vector2(522f, 16f), new Vector2(110f, 56f));
        PublisherUI.Button(ctx, stamina.Transform, "体力激励", PublisherTexts.StaminaReward, Vector2.Zero, new Vector2(110f, 56f));

        var name = PublisherUI.Label(ctx, b, "Game Name", PublisherTexts.GameTitle, new Vector2(680f, 16f), new Vector2(500f, 56f), 38f, PublisherUI.Gold, HorizontalAlignment.Right);
        name.GameObject.AddComponent<GameName>(g => g.EmailNum = name);

        var bonus = PublisherUI.Button(ctx, t, "Bonus", PublisherTexts.Bonus, new Vector2(322f, 136f), new Vector2(600f, 56f));
        // The button is its own target, so it disappears once the reward is granted. JL2SpeedUp
        // subscribes to the click when it starts; a second subscription here would ask for the
        // reward twice.
        bonus.GameObject.AddComponent<JL2SpeedUp>(j => j.obj = bonus.GameObject);

        var start = PublisherUI.Button(ctx, t, "Start", PublisherTexts.Start, new Vector2(472f, 226f), new Vector2(300f, 96f));
        var starter = start.GameObject.AddComponent<homeSrc>();
        start.Click += starter.StartLevel;
        StoneWidgets.Focus(ctx, home, start);

        (string Name, string Text)[] panels =
        [
            ("Sign in", PublisherTexts.SignIn), ("Lucky wheel", PublisherTexts.Wheel), ("Stamina shop", PublisherTexts.StaminaShop), ("Privacy notice", PublisherTexts.PrivacyNotice),
        ];
        // Four buttons 220 wide at a step of 240 start at x = 152, 392, 632 and 872. The row ends
        // at 1092, leaving 152 on the right of the 1244-wide page as on the left.
        openers = new UIButton[panels.Length];
        for (int i = 0; i < panels.Length; i++)
            openers[i] = PublisherUI.Button(ctx, t, panels[i].Name, panels[i].Text, new Vector2(152f + i * 240f, 352f), new Vector2(220f, 60f));
        // Start sits above the middle of the row: down enters the row at its first button, as reading goes.
        var firstOpener = openers[0];
        // The link uses a local because a C# lambda can't capture an out parameter such as
        // openers.
        start.GameObject.AddComponent<FocusLinks>(l => l._down = firstOpener);
        foreach (var opener in openers) opener.GameObject.AddComponent<FocusLinks>(l => l._up = start);
        // This opener leaves for the Policy scene, so it needs a loader rather than a dialog.
        var loader = openers[3].GameObject.AddComponent<SceneLoader>(l => l.sceneName = PublisherSceneList.Policy);
        openers[3].Click += () => loader.LoadSceneByName(PublisherSceneList.Policy);

        BuildItems(ctx, t, new Vector2(40f, 446f), 1164f);
        BuildAdRow(ctx, t, new Vector2(62f, 614f));
        PublisherUI.NavigationHint(ctx, t, PublisherTexts.NavigateAndClose, new Vector2(0f, 674f), 1244f);
        return home;
    }

    /// <summary>The publisher's configurable items; the host says which of them show.</summary>
    internal static void BuildItems(SceneBuildContext ctx, Transform parent, Vector2 topLeft, float width, float fontSize = 24f)
    {
        var row = PublisherUI.At(ctx, parent, "Publisher Items", topLeft, new Vector2(width, 110f));
        var r = row.Transform;
        // Starts empty; EmailManager receives the label and is what gives it text.
        var mail = PublisherUI.Label(ctx, r, "Service Mailbox", "", new Vector2(0f, 0f), new Vector2(width, 40f), fontSize, PublisherUI.Text, HorizontalAlignment.Center);
        mail.GameObject.AddComponent<EmailManager>(e => e.EmailNum = mail);
        var buttons = PublisherUI.At(ctx, r, "Buttons", new Vector2(0f, 48f), new Vector2(width, 54f));
        // The three buttons below are all created at zero and would lie on top of each other if
        // this component did not place them. It gets the same width as the row, so a caller's
        // width carries through.
        buttons.AddComponent<CentredRow>(c => c._width = width);
        var b = buttons.Transform;
        var policy = PublisherUI.Button(ctx, b, "Privacy Policy", PublisherTexts.PrivacyPolicy, Vector2.Zero, new Vector2(230f, 54f));
        policy.GameObject.AddComponent<PolicyManager>();
        var more = PublisherUI.Button(ctx, b, "More Games", PublisherTexts.MoreGames, Vector2.Zero, new Vector2(230f, 54f));
        more.GameObject.AddComponent<MoreGameManager>();
        var delete = PublisherUI.Button(ctx, b, "Delete Data", PublisherTexts.DeleteData, Vector2.Zero, new Vector2(230f, 54f));
        // Like the two items before it, this button gets no click handler here: the component
        // reacts to the click itself. On the desktop, HostAnswers replies "-1" for an item whose
        // address is empty or when data deletion is off.
        delete.GameObject.AddComponent<HWZhuXiao>();
    }

    /// <summary>
    /// Adds five buttons that all act on one ShowAD component, which must exist before the table
    /// because the table binds methods of that instance.
    /// </summary>
    private static void BuildAdRow(SceneBuildContext ctx, Transform parent, Vector2 topLeft)
    {
        var row = PublisherUI.At(ctx, parent, "Host Row", topLeft, new Vector2(1120f, 56f));
        var show = row.AddComponent<ShowAD>(s => s.isEnableShow = true);
        (string Name, string Text, Action Act)[] buttons =
        [
            ("Reward", PublisherTexts.RewardVideo, show.Show_JL),
            ("Custom Ad", PublisherTexts.CustomAd, show.ShowCustomAd),
            ("Test", PublisherTexts.AdTest, show.ShowAD_Test),
            ("Delete", PublisherTexts.DeleteData, show.CleanPackageData),
            ("Home", PublisherTexts.Home, show.GoHome),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = PublisherUI.Button(ctx, row.Transform, buttons[i].Name, buttons[i].Text, new Vector2(i * 228f, 0f), new Vector2(212f, 56f));
            // The delegate is read from the table at once, so the handler does not depend on the
            // loop variable later.
            button.Click += buttons[i].Act;
        }
    }

    /// <summary>
    /// Builds the seven-day calendar with its claim dialog and success note as children, so hiding
    /// the panel hides them too. The result is the panel that the sign-in opener shows.
    /// </summary>
    private static GameObject BuildSignIn(SceneBuildContext ctx, Transform parent)
    {
        var panel = PublisherUI.Modal(ctx, parent, "签到");
        var frame = PublisherUI.CentredPanel(ctx, panel.Transform, "Frame", new Vector2(1000f, 440f));
        var f = frame.Transform;
        PublisherUI.Label(ctx, f, "Heading", PublisherTexts.SignInHeading, new Vector2(0f, 24f), new Vector2(1000f, 56f), 40f, PublisherUI.Gold, HorizontalAlignment.Center);
        var days = PublisherUI.At(ctx, f, "主签到", new Vector2(40f, 100f), new Vector2(920f, 200f));
        // Amounts printed in the cells, indexed from zero: day 3 is index 2 and shows 15. There
        // must be one for each of the seven cells.
        int[] coins = [5, 10, 15, 20, 25, 30, 35];
        for (int i = 0; i < 7; i++)
        {
            var cell = PublisherUI.At(ctx, days.Transform, $"Day {i + 1}", new Vector2(i * 132f, 0f), new Vector2(120f, 190f));
            StoneWidgets.Sliced(cell, "ui_button").RaycastTarget = false;
            var day = PublisherUI.Label(ctx, cell.Transform, "Day", "", new Vector2(0f, 22f), new Vector2(120f, 40f), 24f, PublisherUI.Text, HorizontalAlignment.Center);
            // The label is created empty because its text has a placeholder; i + 1 turns the
            // zero-based index into days 1 to 7.
            LocalizedText.SetFormatted(day, PublisherTexts.Day, i + 1);
            var amount = PublisherUI.Label(ctx, cell.Transform, "Coins", "", new Vector2(0f, 80f), new Vector2(120f, 40f), 26f, PublisherUI.Gold, HorizontalAlignment.Center);
            LocalizedText.SetFormatted(amount, PublisherTexts.Coins, coins[i]);
            // The glow and the claimed label below it exist in each cell from the start but are
            // inactive, so showing a day's state only means activating them by name.
            var glow = UIBuilder.Stretched(ctx, "guang", cell.Transform);
            glow.AddComponent<UIImage>(g => { g.Sprite = GameArt.Sprite("ui_focus"); g.Type = UIImageType.Sliced; g.BorderScale = Px; });
            glow.SetActive(false);
            var claimed = PublisherUI.Label(ctx, cell.Transform, "ylq", PublisherTexts.Claimed, new Vector2(0f, 134f), new Vector2(120f, 40f), 22f, PublisherUI.Muted, HorizontalAlignment.Center);
            claimed.GameObject.SetActive(false);
        }
        var close = PublisherUI.Button(ctx, f, "Close", PublisherTexts.Close, new Vector2(400f, 346f), new Vector2(200f, 56f));
        close.Click += () => panel.SetActive(false);
        PublisherUI.BackPresses(panel, close);

        var dialog = PublisherUI.Modal(ctx, panel.Transform, "领取");
        // The caller adds its amount label to the returned frame, not to the dialog, so that its
        // offsets count from the frame's corner.
        ClaimButtons(ctx, dialog, PublisherTexts.ClaimHeading, out var claimFrame);
        // The day's coins, filled in when the day is chosen, as the wheel's prize is.
        PublisherUI.Label(ctx, claimFrame, "Amount", "", new Vector2(0f, 90f), new Vector2(600f, 60f), 40f, PublisherUI.Text, HorizontalAlignment.Center);
        PublisherUI.Note(ctx, panel.Transform, "签到成功", PublisherTexts.SignedIn);
        return panel;
    }

    /// <summary>
    /// Fills a claim dialog for both the calendar and the wheel, with the same button names in
    /// each. The heading ends at y = 76 and the buttons begin at 170, which leaves room for the
    /// caller's amount label at 90 to 150.
    /// </summary>
    private static GameObject ClaimButtons(SceneBuildContext ctx, GameObject dialog, string heading, out Transform frameTransform)
    {
        var frame = PublisherUI.CentredPanel(ctx, dialog.Transform, "Frame", new Vector2(600f, 260f));
        frameTransform = frame.Transform;
        PublisherUI.Label(ctx, frame.Transform, "Heading", heading, new Vector2(0f, 26f), new Vector2(600f, 50f), 34f, PublisherUI.Gold, HorizontalAlignment.Center);
        PublisherUI.Button(ctx, frame.Transform, "双倍领取", PublisherTexts.ClaimDouble, new Vector2(50f, 170f), new Vector2(230f, 60f));
        PublisherUI.Button(ctx, frame.Transform, "单倍领取", PublisherTexts.ClaimSingle, new Vector2(320f, 170f), new Vector2(230f, 60f));
        return frame;
    }

    /// <summary>
    /// Builds the wheel dialog: the turning disc with its numbers, a fixed pointer, the spin and
    /// close buttons, and the claim dialog and note on top of the same panel.
    /// </summary>
    private static GameObject BuildWheel(SceneBuildContext ctx, Transform parent)
    {
        var panel = PublisherUI.Modal(ctx, parent, "抽奖");
        var main = PublisherUI.CentredPanel(ctx, panel.Transform, "主抽奖", new Vector2(620f, 640f));
        var m = main.Transform;
        PublisherUI.Label(ctx, m, "Heading", PublisherTexts.WheelHeading, new Vector2(0f, 20f), new Vector2(620f, 56f), 40f, PublisherUI.Gold, HorizontalAlignment.Center);

        var sprite = GameArt.Sprite("ui_wheel");
        var wheel = UIBuilder.Placed(ctx, "wheelVideo", m, new Vector2(0.5f, 0.5f), sprite.Region.Size * 9f, new Vector2(0f, 10f));
        wheel.AddComponent<UIImage>(i => { i.Sprite = sprite; i.RaycastTarget = false; });
        // Prizes in sector order, clockwise from the top: index 0 is 35, index 1 is 40. Changing
        // the order changes which number stands at which angle, so whatever maps a stop angle to a
        // prize must agree.
        int[] coins = [35, 40, 20, 5, 10, 25, 30, 15];
        for (int k = 0; k < 8; k++)
        {
            // Sector k at k × 45° clockwise from the pointer at the top.
            float angle = k * 45f * MathF.PI / 180f;
            // Sine goes to x and cosine to y, so the angle starts at the top and runs clockwise:
            // sector 0 lies at (0, 128) and sector 2 at (128, 0). The labels are children of the
            // wheel and turn with it.
            var offset = new Vector2(PortableMath.Sin(angle), PortableMath.Cos(angle)) * 128f;
            var label = UIBuilder.Placed(ctx, $"Sector {k}", wheel.Transform, new Vector2(0.5f, 0.5f), new Vector2(80f, 40f), offset);
            // A positive z rotation is counterclockwise, so the minus sign turns each number with
            // its sector and keeps its top facing outward.
            label.Transform.LocalEulerAngles = new Vector3(0f, 0f, -k * 45f);
            UIBuilder.Label(label, coins[k].ToString(CultureInfo.InvariantCulture), 28f, PublisherUI.Text).RaycastTarget = false;
        }
        var pointerSprite = GameArt.Sprite("ui_wheel_pointer");
        // Parented to the frame, not the wheel, so it stays still during a spin. Its y is the
        // wheel's offset of 10 plus 20.5 × 9 = 184.5, giving 194.5; the 10 and the 9 must change
        // together with those of the wheel.
        var pointer = UIBuilder.Placed(ctx, "Pointer", m, new Vector2(0.5f, 0.5f), pointerSprite.Region.Size * 5f, new Vector2(0f, 10f + 20.5f * 9f));
        pointer.AddComponent<UIImage>(i => { i.Sprite = pointerSprite; i.RaycastTarget = false; });

        var spin = PublisherUI.Button(ctx, m, "领取", PublisherTexts.Spin, new Vector2(100f, 560f), new Vector2(200f, 60f));
        var close = PublisherUI.Button(ctx, m, "关闭", PublisherTexts.Close, new Vector2(320f, 560f), new Vector2(200f, 60f));
        close.Click += () => panel.SetActive(false);
        PublisherUI.BackPresses(panel, close);
        PublisherUI.FirstFocus(panel, spin);

        // Shares its name with the spin button inside the frame. MyHelper.FindChild from the panel
        // returns this dialog, a direct child, even though the button was made earlier; a search
        // from the frame finds the button.
        var dialog = PublisherUI.Modal(ctx, panel.Transform, "领取");
        ClaimButtons(ctx, dialog, PublisherTexts.ClaimHeading, out var frame);
        PublisherUI.Label(ctx, frame, "Text金币", "", new Vector2(0f, 90f), new Vector2(600f, 60f), 40f, PublisherUI.Text, HorizontalAlignment.Center);
        PublisherUI.Note(ctx, panel.Transform, "领取成功", PublisherTexts.WheelClaimed);
        return panel;
    }

    /// <summary>
    /// Builds the stamina shop. Close is the only button wired here; the back button and the two
    /// purchase buttons are left for the rewards code to find, so their names and places must stay.
    /// </summary>
    private static GameObject BuildShop(SceneBuildContext ctx, Transform parent)
    {
        var panel = PublisherUI.Modal(ctx, parent, "体力");
        var frame = PublisherUI.CentredPanel(ctx, panel.Transform, "Frame", new Vector2(640f, 400f));
        var f = frame.Transform;
        var header = PublisherUI.At(ctx, f, "Header", Vector2.Zero, new Vector2(640f, 90f));
        // The back button comes first under the header: the rewards find it by place.
        PublisherUI.Button(ctx, header.Transform, "Back", PublisherTexts.Back, new Vector2(24f, 22f), new Vector2(140f, 54f));
        PublisherUI.Label(ctx, header.Transform, "Heading", PublisherTexts.ShopHeading, new Vector2(0f, 24f), new Vector2(640f, 50f), 40f, PublisherUI.Gold, HorizontalAlignment.Center);
        var video = PublisherUI.Button(ctx, f, "视频体力", PublisherTexts.VideoStamina, new Vector2(120f, 130f), new Vector2(400f, 64f));
        PublisherUI.Button(ctx, f, "金币体力", PublisherTexts.CoinStamina, new Vector2(120f, 214f), new Vector2(400f, 64f));
        var close = PublisherUI.Button(ctx, f, "Close", PublisherTexts.Close, new Vector2(220f, 310f), new Vector2(200f, 56f));
        close.Click += () => panel.SetActive(false);
        PublisherUI.BackPresses(panel, close);
        // The video option has the focus when the shop opens, so a player without a mouse starts
        // on an offer and not on Close.
        PublisherUI.FirstFocus(panel, video);
        PublisherUI.Note(ctx, panel.Transform, "获得体力", PublisherTexts.GotStamina);
        return panel;
    }
}
