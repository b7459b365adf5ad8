using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Screens;

/// <summary>
/// The completion screen: the picture of the hero before the humbled dragon with its congratulations, which fade to
/// leave the header (headline, time, best time) and the footer (the restart prompt) that slide in.
/// </summary>
public static class WinScreenBuilder
{
    public const string Headline = "@win.headline";
    public const string RestartPrompt = "@win.restart";

    // The picture holds the screen alone while it is shown and fading (3 s + 2 s, real time for the panels); the
    // footer comes just before the prompt it carries.
    private const float HeaderDelay = 4.2f;
    private const float FooterDelay = 9.2f;

    /// <summary>The screen's object, switched off until the game loop shows it at the end of the run.</summary>
    public static GameObject Build(SceneBuildContext ctx, Transform screens)
    {
        var palette = GameArt.Palette;
        var root = UIBuilder.Stretched(ctx, "Completion", screens);
        foreach (var layer in new[] { "bg_sky", "bg_hills", "bg_cave" })
        {
            UIBuilder.Stretched(ctx, layer, root.Transform).AddComponent<UIImage>(i => { i.Sprite = GameArt.Sprite(layer); i.RaycastTarget = false; });
        }

        // The congratulations: the picture and two lines, gone after a few seconds.
        var pictureSprite = GameArt.Sprite("congratulation");
        var picture = UIBuilder.Placed(ctx, "Congratulation Picture", root.Transform, new Vector2(0.5f, 0.5f), pictureSprite.Region.Size * 6f, new Vector2(0f, -20f));
        var image = picture.AddComponent<UIImage>(i => { i.Sprite = pictureSprite; i.RaycastTarget = false; });
        var pictureUI = picture.AddComponent<ImageUI>(i => i._image = image);
        var congrats = new List<TextUI>
        {
            Text(ctx, root.Transform, "Congratulations", "@win.congratulations", 64f, palette['Y'], new Vector2(0.5f, 1f), new Vector2(1000f, 90f), new Vector2(0f, -40f)),
            Text(ctx, root.Transform, "Congratulations Line", "@win.congratulations_line", 30f, palette['h'], new Vector2(0.5f, 0f), new Vector2(1100f, 60f), new Vector2(0f, 40f)),
        };

        // The header: the headline with the time and the best time under it.
        var header = UIBuilder.Stretched(ctx, "Header", root.Transform);
        var headerPanel = UIBuilder.Placed(ctx, "Panel", header.Transform, new Vector2(0.5f, 0.5f), new Vector2(860f, 300f), new Vector2(0f, 50f));
        headerPanel.AddComponent<UIImage>(i => { i.Sprite = GameArt.Sprite("ui_panel"); i.Type = UIImageType.Sliced; i.BorderScale = 4f; i.RaycastTarget = false; });
        var headline = Text(ctx, headerPanel.Transform, "Headline", Headline, 52f, palette['h'], new Vector2(0.5f, 1f), new Vector2(820f, 80f), new Vector2(0f, -18f));
        var time = Text(ctx, headerPanel.Transform, "Time", "@win.time", 60f, palette['h'], new Vector2(0.27f, 0f), new Vector2(400f, 190f), new Vector2(0f, 14f));
        var best = Text(ctx, headerPanel.Transform, "Best Time", "@win.best", 60f, palette['Y'], new Vector2(0.73f, 0f), new Vector2(400f, 190f), new Vector2(0f, 14f));
        // Above the panel: how the leaderboard took the run, when it was sent.
        var online = UIBuilder.Placed(ctx, "Online Rank", header.Transform, new Vector2(0.5f, 0.5f), new Vector2(1100f, 40f), new Vector2(0f, 224f));
        var onlineLabel = UIBuilder.Label(online, "", 26f, palette['Y']);
        online.AddComponent<OnlineRankUI>(o => o._label = onlineLabel);
        var headerUI = header.AddComponent<BaseScreenUI>(s => { s._outPos = new Vector3(0f, 1f, 0f); s._transitionInTime = 0.8f; s._transitionInDelay = HeaderDelay; s._transitionInEase = Engine.Tweening.Ease.OutBack; });

        // The footer: the restart prompt, which appears last.
        // The split table sits under the header panel and slides in with it.
        var splits = UIBuilder.Placed(ctx, "Splits", header.Transform, new Vector2(0.5f, 0.5f), new Vector2(860f, 126f), new Vector2(0f, -172f));
        splits.AddComponent<UIImage>(i => { i.Sprite = GameArt.Sprite("ui_panel"); i.Type = UIImageType.Sliced; i.BorderScale = 4f; i.RaycastTarget = false; });
        var splitsText = UIBuilder.Placed(ctx, "Table", splits.Transform, new Vector2(0.5f, 0.5f), new Vector2(820f, 104f));
        var splitsLabel = splitsText.AddComponent<UILabel>(l =>
        {
            l.Text = "";
            l.FontSize = 22f;
            l.Color = palette['h'];
            l.WordWrap = false;
            l.HorizontalAlignment = HorizontalAlignment.Left;
            l.VerticalAlignment = VerticalAlignment.Middle;
        });
        splits.AddComponent<SplitTableUI>(t => t._label = splitsLabel);

        var footer = UIBuilder.Stretched(ctx, "Footer", root.Transform);
        var footerPanel = UIBuilder.Placed(ctx, "Panel", footer.Transform, new Vector2(0.5f, 0f), new Vector2(760f, 90f), new Vector2(0f, 24f));
        footerPanel.AddComponent<UIImage>(i => { i.Sprite = GameArt.Sprite("ui_panel"); i.Type = UIImageType.Sliced; i.BorderScale = 4f; i.RaycastTarget = false; });
        var restart = Text(ctx, footerPanel.Transform, "Restart Prompt", RestartPrompt, 36f, palette['h'], new Vector2(0.5f, 0.5f), new Vector2(740f, 70f), default, visible: false);
        var footerUI = footer.AddComponent<BaseScreenUI>(s =>
        {
            s._outPos = new Vector3(0f, -1f, 0f);
            s._transitionInTime = 0.8f;
            s._transitionInDelay = FooterDelay;
            s._transitionInEase = Engine.Tweening.Ease.OutBack;
        });

        root.AddComponent<WinUI>(w =>
        {
            w._congratsImage = pictureUI;
            w._congratsTexts = congrats;
            w._headerScreen = headerUI;
            w._footerScreen = footerUI;
            w._completionText = headline;
            w._playtimeText = time;
            w._bestTimeText = best;
            w._restartText = restart;
        });
        root.SetActive(false);
        return root;
    }

    private static TextUI Text(SceneBuildContext ctx, Transform parent, string name, string text, float size, Color color,
        Vector2 anchor, Vector2 box, Vector2 offset, bool visible = true)
    {
        var go = UIBuilder.Placed(ctx, name, parent, anchor, box, offset);
        var label = UIBuilder.Label(go, text, size, color);
        return go.AddComponent<TextUI>(t => { t._text = label; t._visibleOnAwake = visible; });
    }
}
