using Hingeblade.Core;
using Hingeblade.Engine.UI;
using static Hingeblade.Screens.StoneWidgets;

namespace Hingeblade.Screens;

/// <summary>
/// The title screen's way to the Maps page: a stone button for the mouse and the M key (a pad reaches it through
/// the pause screen, as everything else). Neither starts the run.
/// </summary>
public sealed class TitleMapsButton : Behaviour
{
    public static void Build(SceneBuildContext ctx, Transform title)
    {
        var holder = UIBuilder.Placed(ctx, "Maps Corner", title, new Vector2(0f, 0f), new Vector2(240f, 60f), new Vector2(24f, 24f));
        holder.GetComponent<UIRect>()!.Pivot = Vector2.Zero;
        var button = TextButton(ctx, holder.Transform, "Maps", "@title.maps", Vector2.Zero, new Vector2(240f, 60f));
        button.Click += MapsPageUI.Open;
        holder.AddComponent<TitleMapsButton>();
    }

    protected override void OnUpdate()
    {
        if (Main.Instance is { _state: Main.GameState.Title } && Time.TimeScale > 0f && Input.GetKeyDown(MapsPageUI.TITLE_KEY)) MapsPageUI.Open();
    }
}
