using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Content;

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
        var rock = GameArt.Sprite("tile_rock");
        var top = GameArt.Sprite(grassy ? "tile_rock_top" : "tile_rock");
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < cols; x++)
            {
                var cellCenter = new Vector2(-size.X / 2f + (x + 0.5f) * cell.X, -size.Y / 2f + (y + 0.5f) * cell.Y);
                Tile(ctx, go.Transform, y == rows - 1 ? top : rock, cellCenter, cell, sortingOrder: 0);
            }
        }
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
        float width = size.X / cols;
        // The plank's face hangs from the collider's top edge.
        float height = plank.Size.Y;
        for (int x = 0; x < cols; x++)
        {
            var cellCenter = new Vector2(-size.X / 2f + (x + 0.5f) * width, size.Y / 2f - height / 2f);
            Tile(ctx, go.Transform, plank, cellCenter, new Vector2(width, height), sortingOrder: 1);
        }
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

    private static void Tile(SceneBuildContext ctx, Transform parent, Sprite sprite, Vector2 center, Vector2 size, int sortingOrder)
    {
        var tile = ctx.CreateObject("Tile", parent);
        var scale = new Vector2(size.X / sprite.Size.X, size.Y / sprite.Size.Y);
        // Place by the sprite's pivot so any pivot lands the tile on its cell.
        var pivotOffset = (sprite.Pivot - new Vector2(0.5f)) * sprite.Size * scale;
        tile.Transform.LocalPosition = new Vector3(center + pivotOffset, 0f);
        tile.Transform.LocalScale = new Vector3(scale, 1f);
        tile.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = sortingOrder; });
    }
}
