using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Screens;

/// <summary>
/// The stone widgets every menu is built from: labels, sliced panels, buttons that sink while pressed, sliders and
/// switches, placed by their top-left corner in canvas units. The pause screen and the publisher screens share them.
/// </summary>
internal static class StoneWidgets
{
    /// <summary>Canvas units per pixel of the interface art.</summary>
    public const float Px = 4f;

    /// <summary>The size of a menu label and of a button's text.</summary>
    public const float LabelSize = 24f;

    private static Color Text => GameArt.Palette['h'];

    /// <summary>A child whose top-left corner sits <paramref name="topLeft"/> canvas units into its parent (y down).</summary>
    internal static GameObject At(SceneBuildContext ctx, Transform parent, string name, Vector2 topLeft, Vector2 size)
    {
        var go = ctx.CreateObject(name, parent);
        go.AddComponent<UIRect>(r => r.Place(new Vector2(0f, 1f), size));
        go.Transform.LocalPosition = new Vector3(topLeft.X, -topLeft.Y, 0f);
        return go;
    }

    internal static UILabel Label(SceneBuildContext ctx, Transform parent, string name, string text, Vector2 topLeft, Vector2 size, float fontSize, Color color,
        HorizontalAlignment align = HorizontalAlignment.Left)
    {
        var go = At(ctx, parent, name, topLeft, size);
        var label = UIBuilder.Label(go, text, fontSize, color);
        label.HorizontalAlignment = align;
        return label;
    }

    internal static UIImage Sliced(GameObject go, string sprite) => go.AddComponent<UIImage>(i =>
    {
        i.Sprite = GameArt.Sprite(sprite);
        i.Type = UIImageType.Sliced;
        i.BorderScale = Px;
    });

    /// <summary>A stone button with a label; its face sinks while pressed.</summary>
    internal static UIButton TextButton(SceneBuildContext ctx, Transform parent, string name, string text, Vector2 topLeft, Vector2 size)
    {
        var go = At(ctx, parent, name, topLeft, size);
        var image = Sliced(go, "ui_button");
        var labelGo = UIBuilder.Stretched(ctx, "Label", go.Transform);
        labelGo.GetComponent<UIRect>()!.SizeDelta = new Vector2(-16f, -8f);
        labelGo.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var label = UIBuilder.Label(labelGo, text, LabelSize, Text);
        label.WordWrap = false;
        var button = go.AddComponent<UIButton>();
        PressLook(button, image, labelGo.Transform);
        return button;
    }

    internal static UIButton IconButton(SceneBuildContext ctx, Transform parent, string name, string icon, Vector2 offset)
    {
        var go = ctx.CreateObject(name, parent);
        go.AddComponent<UIRect>(r => r.Place(new Vector2(0f, 0f), new Vector2(64f, 64f)));
        go.Transform.LocalPosition = new Vector3(offset, 0f);
        var image = Sliced(go, "ui_button");
        var iconGo = UIBuilder.Placed(ctx, "Icon", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(11f * Px, 11f * Px));
        iconGo.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        iconGo.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        iconGo.AddComponent<UIImage>(i => { i.Sprite = GameArt.Sprite(icon); i.RaycastTarget = false; });
        var button = go.AddComponent<UIButton>();
        PressLook(button, image, iconGo.Transform);
        return button;
    }

    private static void PressLook(UIButton button, UIImage image, Transform face)
    {
        var up = GameArt.Sprite("ui_button");
        var down = GameArt.Sprite("ui_button_pressed");
        var rest = face.LocalPosition;
        button.PointerDown += () => { image.Sprite = down; face.LocalPosition = rest - new Vector3(0f, Px, 0f); };
        button.PointerUp += () => { image.Sprite = up; face.LocalPosition = rest; };
    }

    internal static UISlider Slider(SceneBuildContext ctx, Transform parent, string name, Vector2 topLeft, float width)
    {
        var go = At(ctx, parent, name, topLeft, new Vector2(width, 28f));
        var track = UIBuilder.Stretched(ctx, "Track", go.Transform);
        Sliced(track, "ui_slider_track");
        var fill = UIBuilder.Stretched(ctx, "Fill", go.Transform);
        var fillRect = fill.GetComponent<UIRect>()!;
        Sliced(fill, "ui_slider_fill").RaycastTarget = false;
        var knob = ctx.CreateObject("Knob", go.Transform);
        var knobRect = knob.AddComponent<UIRect>(r =>
        {
            r.AnchorMin = new Vector2(0f, 0.5f);
            r.AnchorMax = new Vector2(0f, 0.5f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.SizeDelta = new Vector2(8f * Px, 10f * Px);
        });
        knob.AddComponent<UIImage>(i => { i.Sprite = GameArt.Sprite("ui_slider_knob"); i.RaycastTarget = false; });
        var slider = go.AddComponent<UISlider>(s =>
        {
            s.FillRect = fillRect;
            s.HandleRect = knobRect;
        });
        slider.SetValueWithoutNotify(1f);
        return slider;
    }

    internal static UIToggle Toggle(SceneBuildContext ctx, Transform parent, string name, Vector2 topLeft)
    {
        var go = At(ctx, parent, name, topLeft, new Vector2(16f * Px, 8f * Px));
        var image = go.AddComponent<UIImage>(i => i.Sprite = GameArt.Sprite("ui_toggle_off"));
        return go.AddComponent<UIToggle>(t =>
        {
            t.Graphic = image;
            t.OnSprite = GameArt.Sprite("ui_toggle_on");
            t.OffSprite = GameArt.Sprite("ui_toggle_off");
        });
    }

    /// <summary>
    /// Gives <paramref name="root"/> keyboard and pad focus with its own gold frame (see <see cref="FocusLayer"/>);
    /// <paramref name="back"/> is what Escape, Backspace or B does. The frame is made when first shown, so it comes
    /// after the root's own children (some screens find their parts by place).
    /// </summary>
    internal static FocusLayer Focus(SceneBuildContext ctx, GameObject root, UIElement? first = null, Action? back = null) =>
        root.AddComponent<FocusLayer>(f =>
        {
            f._makeFrame = FocusFrame;
            f._firstFocus = first;
            f._onBack = back;
        });

    private static GameObject FocusFrame(GameWorld world, Transform parent)
    {
        var frame = world.CreateObject("Focus", parent);
        frame.AddComponent<UIRect>(r => r.Stretch(-8f));
        Sliced(frame, "ui_focus").RaycastTarget = false;
        frame.SetActive(false);
        return frame;
    }
}
