using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Levels;

/// <summary>Solid blocks and one-way planks for hand-built rooms, with their collider and their tiles.</summary>
internal static class LevelArt
{
    /// <summary>
    /// A solid block of rock centred at <paramref name="center"/>; a mossy top row when <paramref name="grassy"/>.
    /// Without <paramref name="collider"/> only its art (level files put the colliders of a layer together).
    /// </summary>
    public static GameObject Block(SceneBuildContext ctx, Transform parent, string name, Vector2 center, Vector2 size, bool grassy = true, bool collider = true)
    {
        var go = ctx.CreateObject(name, parent);
        go.Transform.Position = new Vector3(center, 0f);
        if (collider) go.AddComponent<BoxCollider2D>(c => c.Size = size);
        int cols = Math.Max(1, (int)MathF.Round(size.X));
        int rows = Math.Max(1, (int)MathF.Round(size.Y));
        var cell = new Vector2(size.X / cols, size.Y / rows);
        var min = -size / 2f;
        // One renderer for the rock below and one for the top row, however large the block.
        if (rows > 1) Tiles(go.Transform, GameArt.Sprite("tile_rock"), min, cell, cols, rows - 1, sortingOrder: 0);
        Tiles(go.Transform, GameArt.Sprite(grassy ? "tile_rock_top" : "tile_rock"), min + new Vector2(0f, (rows - 1) * cell.Y), cell, cols, 1, sortingOrder: 0);
        return go;
    }

    /// <summary>A one-way wooden plank: solid from above, passable from below and the sides.</summary>
    public static GameObject Plank(SceneBuildContext ctx, Transform parent, Vector2 center, Vector2 size, bool collider = true)
    {
        var go = ctx.CreateObject("One-way Platform", parent);
        go.Transform.Position = new Vector3(center, 0f);
        if (collider)
        {
            go.AddComponent<BoxCollider2D>(c => c.Size = size);
            go.AddComponent<PlatformEffector2D>();
        }
        var plank = GameArt.Sprite("tile_platform");
        int cols = Math.Max(1, (int)MathF.Round(size.X));
        // The plank's face hangs from the collider's top edge.
        float height = plank.Size.Y;
        Tiles(go.Transform, plank, new Vector2(-size.X / 2f, size.Y / 2f - height), new Vector2(size.X / cols, height), cols, 1, sortingOrder: 1);
        return go;
    }

    /// <summary>The far sky and the hills behind a room, drifting with the camera at two depths.</summary>
    public static void Backdrop(SceneBuildContext ctx, Transform parent, float height)
    {
        Layer(ctx, parent, "bg_sky", factor: 0.9f, height, sortingOrder: -100);
        Layer(ctx, parent, "bg_hills", factor: 0.6f, height, sortingOrder: -90);
    }

    private static void Layer(SceneBuildContext ctx, Transform parent, string sprite, float factor, float height, int sortingOrder)
    {
        var picture = GameArt.Sprite(sprite);
        var layer = ctx.CreateObject(sprite, parent);
        layer.Transform.Position = new Vector3(0f, height, 0f);
        for (int i = -1; i <= 1; i++)
        {
            var copy = ctx.CreateObject("Copy", layer.Transform);
            copy.Transform.LocalPosition = new Vector3(i * picture.Size.X + (0.5f - picture.Pivot.X) * picture.Size.X, (0.5f - picture.Pivot.Y) * picture.Size.Y, 0f);
            copy.AddComponent<SpriteRenderer>(r => { r.Sprite = picture; r.SortingOrder = sortingOrder; });
        }
        layer.AddComponent<Parallax>(p =>
        {
            p._factor = factor;
            p._verticalFactor = factor;
            p._width = picture.Size.X;
        });
    }

    /// <summary>
    /// A grid of <paramref name="columns"/> × <paramref name="rows"/> copies of a sprite, each stretched over one
    /// <paramref name="cell"/>, from the local corner <paramref name="min"/>: one object and one renderer.
    /// </summary>
    internal static GameObject Tiles(Transform parent, Sprite sprite, Vector2 min, Vector2 cell, int columns, int rows, int sortingOrder)
    {
        var tiles = parent.GameObject.World.CreateObject("Tiles", parent);
        var scale = new Vector2(cell.X / sprite.Size.X, cell.Y / sprite.Size.Y);
        // The pivot anchors the whole grid, so place by it and any pivot lands the grid on its cells.
        tiles.Transform.LocalPosition = new Vector3(min + sprite.Pivot * cell * new Vector2(columns, rows), 0f);
        tiles.Transform.LocalScale = new Vector3(scale, 1f);
        tiles.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = sprite;
            r.Columns = columns;
            r.Rows = rows;
            r.SortingOrder = sortingOrder;
            // The level does not move: drawing finds its tiles by place.
            r.IsStatic = true;
        });
        return tiles;
    }
}
