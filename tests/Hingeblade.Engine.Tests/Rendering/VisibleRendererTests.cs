/*
 * Checks which renderers a rectangular view receives and in what order. Static ones are filed by
 * place and handed out only when near the view, while moving ones are always included. Tile
 * creates a named renderer, and Visible runs the search and returns the names, so a test compares
 * plain lists whose order counts. Searches also keep the filing up to date, so an earlier search
 * can affect a later one.
 */
using System.Numerics;
using Hingeblade.Engine.Rendering;

namespace Hingeblade.Engine.Tests.Rendering;

public class VisibleRendererTests
{
    private static readonly Texture Tex = new("t", 10, 10);

    private static SpriteRenderer Tile(GameWorld world, string name, Vector2 at, bool isStatic, int order = 0)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = new Vector3(at, 0f);
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = new Sprite(name, Tex, pixelsPerUnit: 10f);
            r.SortingOrder = order;
            r.IsStatic = isStatic;
        });
    }

    private static List<string> Visible(GameWorld world, Vector2 min, Vector2 max)
    {
        var found = new List<Renderer>();
        // The two vectors are the lower and upper corners of the view in world units.
        world.Rendering.CollectVisible(min, max, found);
        return found.Select(r => r.GameObject.Name).ToList();
    }

    [Fact]
    public void A_view_gets_the_static_renderers_near_it_and_every_moving_one_in_draw_order()
    {
        var world = TestWorlds.Create();
        Tile(world, "near b", new Vector2(2f, 0f), isStatic: true, order: 2);
        Tile(world, "far", new Vector2(500f, 300f), isStatic: true);
        Tile(world, "mover", new Vector2(900f, 0f), isStatic: false, order: 1);
        Tile(world, "near a", new Vector2(-1f, 1f), isStatic: true, order: 0);
        Tile(world, "on top", new Vector2(0f, 0f), isStatic: false, order: 5);

        // Sorted by order 0, 1, 2, 5 and not by creation. The mover is included at x = 900 because
        // only static renderers are left out by distance.
        Assert.Equal(["near a", "mover", "near b", "on top"], Visible(world, new Vector2(-10f, -5f), new Vector2(10f, 5f)));
        // Every renderer is still listed, in the same order, for whoever asks for all of them.
        Assert.Equal(["far", "near a", "mover", "near b", "on top"], world.Rendering.Renderers.Select(r => r.GameObject.Name).ToList());
    }

    [Fact]
    public void Static_renderers_placed_after_they_woke_up_or_switched_off_are_found_where_they_are()
    {
        var world = TestWorlds.Create();
        var placedLate = Tile(world, "placed late", new Vector2(0f, 0f), isStatic: true);
        // A level's group is moved to its origin after its pieces exist.
        placedLate.Transform.Position = new Vector3(200f, 0f, 0f);
        var gone = Tile(world, "gone", new Vector2(201f, 0f), isStatic: true);
        // The first search comes after the move, so the tile must be found at 200 and not where it
        // was created.
        Assert.Equal(["placed late", "gone"], Visible(world, new Vector2(190f, -5f), new Vector2(210f, 5f)));

        gone.Enabled = false;
        Assert.Equal(["placed late"], Visible(world, new Vector2(190f, -5f), new Vector2(210f, 5f)));
        // Its first position must not have left an entry behind.
        Assert.Empty(Visible(world, new Vector2(-10f, -5f), new Vector2(10f, 5f)));

        // Moved anyway while filed: the next search that meets it files it anew.
        placedLate.Transform.Position = new Vector3(0f, 0f, 0f);
        // The result is dropped on purpose. This search covers the old place, meets the moved tile
        // there and refiles it; without it the next search could miss the tile.
        Visible(world, new Vector2(190f, -5f), new Vector2(210f, 5f));
        Assert.Equal(["placed late"], Visible(world, new Vector2(-10f, -5f), new Vector2(10f, 5f)));
    }
}
