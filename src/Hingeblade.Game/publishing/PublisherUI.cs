using Hingeblade.Engine.UI;
using Hingeblade.Presentation.Art;
using Hingeblade.Screens;

namespace Hingeblade.Publishing;

/// <summary>The publisher screens' pieces, in the stone style of the pause screen. Positions are top-left, y down.</summary>
internal static class PublisherUI
{
    public static Color Text => GameArt.Palette['h'];
    public static Color Gold => GameArt.Palette['Y'];
    public static Color Muted => GameArt.Palette['L'];

    /// <summary>A canvas with the cave backdrop of the title screen.</summary>
    public static GameObject Screen(SceneBuildContext ctx, string name, int sortOrder = 0)
    {
        var canvas = UIBuilder.Canvas(ctx, name, sortOrder);
        canvas.AddComponent<Presentation.ControlPromptWatcher>();
        foreach (var layer in new[] { "bg_sky", "bg_hills", "bg_cave" })
        {
            UIBuilder.Stretched(ctx, layer, canvas.Transform).AddComponent<UIImage>(i =>
            {
                i.Sprite = GameArt.Sprite(layer);
                i.RaycastTarget = false;
            });
        }
        return canvas;
    }

    public static GameObject At(SceneBuildContext ctx, Transform parent, string name, Vector2 topLeft, Vector2 size) =>
        StoneWidgets.At(ctx, parent, name, topLeft, size);

    /// <summary>A stone panel.</summary>
    public static GameObject Panel(SceneBuildContext ctx, Transform parent, string name, Vector2 topLeft, Vector2 size)
    {
        var go = At(ctx, parent, name, topLeft, size);
        StoneWidgets.Sliced(go, "ui_panel");
        return go;
    }

    /// <summary>A stone panel centred in its parent.</summary>
    public static GameObject CentredPanel(SceneBuildContext ctx, Transform parent, string name, Vector2 size)
    {
        var go = UIBuilder.Placed(ctx, name, parent, new Vector2(0.5f, 0.5f), size);
        StoneWidgets.Sliced(go, "ui_panel");
        return go;
    }

    public static UIButton Button(SceneBuildContext ctx, Transform parent, string name, string text, Vector2 topLeft, Vector2 size) =>
        StoneWidgets.TextButton(ctx, parent, name, text, topLeft, size);

    public static UILabel Label(SceneBuildContext ctx, Transform parent, string name, string text, Vector2 topLeft, Vector2 size, float fontSize, Color color,
        HorizontalAlignment align = HorizontalAlignment.Left) =>
        StoneWidgets.Label(ctx, parent, name, text, topLeft, size, fontSize, color, align);

    /// <summary>
    /// A full-screen layer that dims what is below and takes its clicks and the focus; Escape, Backspace or B close it
    /// unless <paramref name="closesOnBack"/> is off. Starts hidden.
    /// </summary>
    public static GameObject Modal(SceneBuildContext ctx, Transform parent, string name, bool closesOnBack = true)
    {
        var go = UIBuilder.Stretched(ctx, name, parent);
        go.AddComponent<UIImage>(i => i.Color = GameArt.Palette['k'].WithAlpha(0.72f));
        StoneWidgets.Focus(ctx, go, back: closesOnBack ? () => go.SetActive(false) : null);
        go.SetActive(false);
        return go;
    }

    /// <summary>Back on <paramref name="modal"/> presses <paramref name="close"/>, so whatever closing does happens too.</summary>
    public static void BackPresses(GameObject modal, UIButton close)
    {
        if (modal.GetComponent<FocusLayer>() is { } focus) focus._onBack = close.InvokeClick;
    }

    /// <summary>The focus starts on <paramref name="first"/> when <paramref name="layer"/> opens.</summary>
    public static void FirstFocus(GameObject layer, UIButton first)
    {
        if (layer.GetComponent<FocusLayer>() is { } focus) focus._firstFocus = first;
    }

    /// <summary>A small note with an OK button that closes it; starts hidden.</summary>
    public static GameObject Note(SceneBuildContext ctx, Transform parent, string name, string text)
    {
        var note = Modal(ctx, parent, name);
        var frame = CentredPanel(ctx, note.Transform, "Frame", new Vector2(560f, 220f));
        Label(ctx, frame.Transform, "Text", text, new Vector2(30f, 36f), new Vector2(500f, 80f), 28f, Text, HorizontalAlignment.Center);
        var ok = Button(ctx, frame.Transform, "OK", PublisherTexts.Ok, new Vector2(200f, 134f), new Vector2(160f, 54f));
        ok.Click += () => note.SetActive(false);
        FirstFocus(note, ok);
        return note;
    }

    /// <summary>A small line saying how the keyboard or the pad in use moves and chooses.</summary>
    public static UILabel NavigationHint(SceneBuildContext ctx, Transform parent, string text, Vector2 topLeft, float width) =>
        Label(ctx, parent, "Navigation Hint", text, topLeft, new Vector2(width, 26f), 17f, Muted, HorizontalAlignment.Center);

    /// <summary>Shows <paramref name="target"/> on a click.</summary>
    public static void Opens(UIButton button, GameObject target) => button.Click += () => target.SetActive(true);
}
