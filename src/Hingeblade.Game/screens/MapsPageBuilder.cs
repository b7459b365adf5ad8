using Hingeblade.Engine.UI;
using Hingeblade.Presentation.Art;
using static Hingeblade.Screens.StoneWidgets;

namespace Hingeblade.Screens;

/// <summary>
/// Builds the Maps page of the pause screen: a row per map (a button with its name, its size or why it does not load
/// beside it), a page of rows at a time with buttons to the others, and where the maps folder is.
/// </summary>
internal static class MapsPageBuilder
{
    public const int Rows = 6;

    public static GameObject Build(SceneBuildContext ctx, Transform frame, float width)
    {
        var page = UIBuilder.Stretched(ctx, "Maps Page", frame);
        var t = page.Transform;
        Label(ctx, t, "Title", "@maps.title", new Vector2(0f, 28f), new Vector2(width, 60f), 46f, GameArt.Palette['Y'], HorizontalAlignment.Center);
        var rows = new UIButton[Rows];
        var names = new UILabel[Rows];
        var info = new UILabel[Rows];
        for (int i = 0; i < Rows; i++)
        {
            float y = 96f + i * 52f;
            rows[i] = TextButton(ctx, t, $"Map {i + 1}", "", new Vector2(50f, y), new Vector2(380f, 46f));
            names[i] = rows[i].GameObject.Transform.Children[0].GameObject.GetComponent<UILabel>()!;
            names[i].FontSize = 20f;
            info[i] = Label(ctx, t, $"Map {i + 1} Info", "", new Vector2(446f, y - 2f), new Vector2(width - 486f, 50f), 16f, MapsPageColors.Muted);
            info[i].VerticalAlignment = VerticalAlignment.Middle;
        }
        var folder = Label(ctx, t, "Folder", "", new Vector2(50f, 420f), new Vector2(width - 100f, 56f), 16f, MapsPageColors.Muted, HorizontalAlignment.Center);
        folder.VerticalAlignment = VerticalAlignment.Top;
        var previous = TextButton(ctx, t, "Previous Maps", "@maps.previous", new Vector2(50f, 494f), new Vector2(140f, 50f));
        var next = TextButton(ctx, t, "Next Maps", "@maps.next", new Vector2(200f, 494f), new Vector2(140f, 50f));
        var ui = page.AddComponent<MapsPageUI>(m =>
        {
            m._rows = rows;
            m._rowNames = names;
            m._rowInfo = info;
            m._previous = previous;
            m._next = next;
            m._folder = folder;
        });
        for (int i = 0; i < Rows; i++)
        {
            int row = i;
            rows[i].Click += () => ui.Choose(row);
        }
        previous.Click += ui.PreviousPage;
        next.Click += ui.NextPage;
        page.SetActive(false);
        return page;
    }
}
