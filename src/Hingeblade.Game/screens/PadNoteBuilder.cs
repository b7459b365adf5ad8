/*
 * Builds two strips on the pause canvas, one hung 8 units below the top edge and one 40 units
 * above the bottom, and hands them to PadNoteUI, which shows and hides them.
 */
using Hingeblade.Engine.UI;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Screens;

/// <summary>The pad notes on the pause canvas: the banner above the pause panel and the note at the bottom.</summary>
internal static class PadNoteBuilder
{
    public static void Build(SceneBuildContext ctx, Transform canvas)
    {
        var banner = UIBuilder.Placed(ctx, "Pad Lost", canvas, new Vector2(0.5f, 1f), new Vector2(1000f, 44f), new Vector2(0f, -8f));
        // Only a notice, so it must not catch clicks meant for what lies under it.
        StoneWidgets.Sliced(banner, "ui_panel").RaycastTarget = false;
        var bannerText = UIBuilder.Stretched(ctx, "Text", banner.Transform);
        UIBuilder.Label(bannerText, "@pad.disconnected", 22f, GameArt.Palette['E']);

        var note = UIBuilder.Placed(ctx, "Pad Connected", canvas, new Vector2(0.5f, 0f), new Vector2(360f, 44f), new Vector2(0f, 40f));
        StoneWidgets.Sliced(note, "ui_panel").RaycastTarget = false;
        var noteText = UIBuilder.Stretched(ctx, "Text", note.Transform);
        UIBuilder.Label(noteText, "@pad.connected", 22f, GameArt.Palette['h']);

        // Sits on the canvas rather than on a strip, because it must keep counting pads while both
        // strips are switched off.
        canvas.GameObject.AddComponent<PadNoteUI>(p =>
        {
            p._lostBanner = banner;
            p._connectedNote = note;
        });
    }
}
