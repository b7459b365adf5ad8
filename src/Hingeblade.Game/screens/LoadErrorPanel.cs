using Hingeblade.Engine.UI;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Screens;

/// <summary>The base scene's panel for a level that failed to load: above the fader, so it shows on a covered screen too.</summary>
internal static class LoadErrorPanel
{
    public static void Build(SceneBuildContext ctx)
    {
        var canvas = UIBuilder.Canvas(ctx, "Load Error", sortOrder: 110);
        var panel = UIBuilder.Placed(ctx, "Panel", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(1080f, 530f));
        panel.AddComponent<UIImage>(i =>
        {
            i.Sprite = GameArt.Sprite("ui_panel");
            i.Type = UIImageType.Sliced;
            i.BorderScale = 6f;
            i.RaycastTarget = false;
        });
        var title = UIBuilder.Placed(ctx, "Title", panel.Transform, new Vector2(0.5f, 0.88f), new Vector2(980f, 60f));
        UIBuilder.Label(title, "@error.title", 38f, GameArt.Palette['Y']);
        var message = UIBuilder.Placed(ctx, "Message", panel.Transform, new Vector2(0.5f, 0.52f), new Vector2(980f, 230f));
        var messageLabel = UIBuilder.Label(message, "", 24f, GameArt.Palette['h']);
        messageLabel.HorizontalAlignment = HorizontalAlignment.Left;
        var hint = UIBuilder.Placed(ctx, "Hint", panel.Transform, new Vector2(0.5f, 0.25f), new Vector2(980f, 40f));
        var hintLabel = UIBuilder.Label(hint, "", 24f, GameArt.Palette['L']);
        // A pad or a mouse has no full-reset key: the same restart is a button, and it has the focus.
        var restart = StoneWidgets.TextButton(ctx, panel.Transform, "Restart", "@error.restart", new Vector2(390f, 440f), new Vector2(300f, 60f));
        restart.Click += () => Core.GameplayUtils.RestartGame(ctx.World, clearLaps: true);
        // The pause screen, on the same canvas order, keeps the keys while it is open.
        StoneWidgets.Focus(ctx, panel, restart)._isOpen = () => PauseButtonUI.Instance is not { _isPaused: true };
        canvas.AddComponent<LoadErrorUI>(u =>
        {
            u._panel = panel;
            u._message = messageLabel;
            u._hint = hintLabel;
        });
    }
}
