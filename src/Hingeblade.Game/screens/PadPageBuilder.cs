/*
 * Lays out the pad page and connects it to PadOptionsUI, which reads and stores the settings. The
 * controls are built first, then handed to the component, and their events are attached last
 * because the handlers call that component. The page is returned hidden for the caller to place in
 * its list of pages.
 */
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Screens;

/// <summary>The pause screen's pad page, opened from the controls page.</summary>
internal static class PadPageBuilder
{
    private static readonly Vector2 PanelSize = new(900f, 580f);

    public static GameObject Build(SceneBuildContext ctx, Transform frame)
    {
        var page = UIBuilder.Stretched(ctx, "Pad Page", frame);
        var t = page.Transform;
        var gold = GameArt.Palette['Y'];
        var text = GameArt.Palette['h'];
        StoneWidgets.Label(ctx, t, "Title", "@pad.title", new Vector2(0f, 28f), new Vector2(PanelSize.X, 60f), 46f, gold, HorizontalAlignment.Center);

        StoneWidgets.Label(ctx, t, "Style Label", "@pad.style", new Vector2(60f, 136f), new Vector2(780f, 36f), StoneWidgets.LabelSize, text);
        // The order must follow PadStyle: the loop at the end casts the index to that enum, and
        // PadOptionsUI.Refresh colours the label whose index equals the current style.
        string[] styles = ["@pad.style_auto", "@pad.style_xbox", "@pad.style_playstation", "@pad.style_nintendo"];
        var buttons = new List<UIButton>();
        var labels = new List<UILabel>();
        for (int i = 0; i < styles.Length; i++)
        {
            // Four buttons of 186 at steps of 198 run from x 60 to 840, which leaves the same
            // margin of 60 on both sides.
            var b = StoneWidgets.TextButton(ctx, t, $"Style {i}", styles[i], new Vector2(60f + i * 198f, 178f), new Vector2(186f, 52f));
            buttons.Add(b);
            labels.Add(b.GameObject.Transform.Children[0].GameObject.GetComponent<UILabel>()!);
        }

        StoneWidgets.Label(ctx, t, "Deadzone Label", "@pad.deadzone", new Vector2(60f, 262f), new Vector2(380f, 40f), StoneWidgets.LabelSize, text);
        var deadzone = StoneWidgets.Slider(ctx, t, "Deadzone", new Vector2(446f, 268f), 300f);
        StoneWidgets.Label(ctx, t, "Rumble Label", "@pad.rumble", new Vector2(60f, 326f), new Vector2(380f, 40f), StoneWidgets.LabelSize, text);
        var rumble = StoneWidgets.Toggle(ctx, t, "Rumble", new Vector2(446f, 330f));
        var hint = StoneWidgets.Label(ctx, t, "Hint", "@pad.hint", new Vector2(60f, 390f), new Vector2(780f, 80f), 19f, GameArt.Palette['L'], HorizontalAlignment.Center);
        hint.VerticalAlignment = VerticalAlignment.Top;

        var ui = page.AddComponent<PadOptionsUI>(u =>
        {
            u._styleButtons = buttons;
            u._styleLabels = labels;
            u._deadzoneSlider = deadzone;
            u._rumbleToggle = rumble;
            u._chosenColor = gold;
            u._defaultColor = text;
        });
        for (int i = 0; i < buttons.Count; i++)
        {
            // Declared inside the loop so each handler keeps its own style; capturing i would give
            // them all the value after the last pass.
            var style = (PadStyle)i;
            buttons[i].Click += () => ui.SetStyle(style);
        }
        // Refresh sets the controls without notifying, so opening the page does not write the
        // settings back through these handlers.
        deadzone.ValueChanged += ui.SetDeadzone;
        rumble.ValueChanged += ui.SetRumble;
        page.SetActive(false);
        return page;
    }
}
