/*
 * Lays out the dialog's widgets under one stretched root, then hands them to a ConfirmDialog on
 * that root, whose Ask fills in the question, detail and confirm wording at each opening. Clicks
 * on the two buttons and the focus layer's back action all end in that component's Keep or
 * Confirm.
 */
using Hingeblade.Engine.UI;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Screens;

/// <summary>The stone dialog that asks before the run in progress is thrown away; it covers what is below and starts hidden.</summary>
internal static class ConfirmDialogBuilder
{
    public static ConfirmDialog Build(SceneBuildContext ctx, Transform parent)
    {
        var root = UIBuilder.Stretched(ctx, "Confirm", parent);
        root.AddComponent<UIImage>(i => i.Color = GameArt.Palette['k'].WithAlpha(0.7f));
        var frame = UIBuilder.Placed(ctx, "Frame", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(640f, 300f));
        StoneWidgets.Sliced(frame, "ui_panel");
        var f = frame.Transform;
        var question = StoneWidgets.Label(ctx, f, "Question", "", new Vector2(20f, 28f), new Vector2(600f, 50f), 34f, GameArt.Palette['Y'], HorizontalAlignment.Center);
        var detail = StoneWidgets.Label(ctx, f, "Detail", "", new Vector2(40f, 90f), new Vector2(560f, 90f), 22f, GameArt.Palette['h'], HorizontalAlignment.Center);
        var keep = StoneWidgets.TextButton(ctx, f, "Keep", "@confirm.keep", new Vector2(60f, 206f), new Vector2(240f, 60f));
        // The two buttons sit evenly in the 640 wide frame: 60 + 240 ends at 300, 40 before this
        // one, which ends at 580 and leaves 60.
        var confirm = StoneWidgets.TextButton(ctx, f, "Confirm", "", new Vector2(340f, 206f), new Vector2(240f, 60f));
        var dialog = root.AddComponent<ConfirmDialog>(d =>
        {
            d._question = question;
            d._detail = detail;
            d._keepButton = keep;
            d._confirmButton = confirm;
            // Relies on the button's text being its first child; another child put before it would
            // leave Ask without the right label.
            d._confirmLabel = confirm.GameObject.Transform.Children[0].GameObject.GetComponent<UILabel>();
        });
        keep.Click += dialog.Keep;
        confirm.Click += dialog.Confirm;
        var focus = StoneWidgets.Focus(ctx, root, keep, dialog.Keep);
        // Escape stays the pause key: resuming keeps the run as well.
        focus._escapeGoesBack = false;
        root.SetActive(false);
        return dialog;
    }
}
