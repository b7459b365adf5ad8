using Hingeblade.Engine.Rendering;

namespace Hingeblade.Levels;

/// <summary>
/// Draws a tile layer with its own tileset pictures, as Tiled draws it: one tile is one unit, a tile of another
/// size than the grid stands on the bottom-left corner of its cell at its own size (or fills the cell, for a tileset
/// whose tiles are drawn at the grid's size), shifted by the tileset's offset, flipped as painted. Runs of one tile
/// in a row share one renderer.
/// </summary>
internal static class LevelTileArt
{
    /// <summary>Behind the rock and everything that moves, in front of the backdrop.</summary>
    public const int DecorationOrder = -20;

    /// <summary>Where ground drawn with its own tiles sits: as the rock does.</summary>
    public const int GroundOrder = 0;

    private const uint FlipH = 0x80000000, FlipV = 0x40000000, FlipD = 0x20000000;

    public static void Draw(LevelBuild level, TiledLayer layer, Transform parent, LevelPlacement place, int sortingOrder)
    {
        var map = level.Map!;
        var tiles = layer.Tiles;
        // Hidden layers stay hidden; what collides is built elsewhere either way.
        if (tiles is null || !layer.Visible || layer.Opacity <= 0f) return;
        int width = map.Width, height = map.Height;
        GameObject? holder = null;
        var color = new Color(1f, 1f, 1f, layer.Opacity);

        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width;)
            {
                uint gid = tiles[y * width + x];
                if ((gid & TiledMap.TileIdMask) == 0) { x++; continue; }
                var tileset = map.TilesetOf(gid);
                int localId = tileset is null ? -1 : (int)((gid & TiledMap.TileIdMask) - (uint)tileset.FirstGid);
                var sprite = tileset is null ? null : level.Pictures!.Tile(tileset, localId);
                if (tileset is null || sprite is null)
                {
                    if (tileset is null) level.Note($"{layer.Where} paints tile {gid & TiledMap.TileIdMask}, which no tileset of the map holds; it is not drawn.");
                    x++;
                    continue;
                }
                var size = tileset.GridRenderSize ? Vector2.One : new Vector2(sprite.Region.Width / map.TileWidth, sprite.Region.Height / map.TileHeight);
                var offset = new Vector2(tileset.TileOffset.X / map.TileWidth, -tileset.TileOffset.Y / map.TileHeight);
                // A run of the same unflipped tile that fills its cells exactly is one grid.
                int run = 1;
                if ((gid & ~TiledMap.TileIdMask) == 0 && size == Vector2.One)
                {
                    while (x + run < width && tiles[y * width + x + run] == gid) run++;
                }
                holder ??= Holder(level, layer, parent);
                level.CountPieces(1, layer.Where);
                var corner = place.CellCorner(x, y) + offset;
                var grid = LevelArt.Tiles(holder.Transform, sprite, corner, size, run, 1, sortingOrder);
                var renderer = grid.GetComponent<SpriteRenderer>()!;
                renderer.Color = color;
                Flip(grid, renderer, gid);
                x += run;
            }
        }
        foreach (var (path, why) in level.Pictures!.Missing)
            level.Note($"the picture '{path.Replace(TiledTileset.Outside, "", StringComparison.Ordinal)}' is not drawn: {why}.");
    }

    /// <summary>
    /// A tile object the game has no class for, drawn as decoration: its tile stretched over the object's
    /// rectangle, turned about its bottom-left corner as Tiled turns it.
    /// </summary>
    public static void DrawObject(LevelBuild level, TiledLayer layer, TiledObject obj, Transform parent, LevelPlacement place)
    {
        var map = level.Map!;
        if (!layer.Visible || layer.Opacity <= 0f || obj.Width <= 0f || obj.Height <= 0f) return;
        var tileset = map.TilesetOf(obj.Gid);
        if (tileset is null) return;
        var sprite = level.Pictures!.Tile(tileset, (int)((obj.Gid & TiledMap.TileIdMask) - (uint)tileset.FirstGid));
        if (sprite is null) return;
        level.CountPieces(1, layer.Where);
        var size = new Vector2(obj.Width / map.TileWidth, obj.Height / map.TileHeight);
        // The object's Y was moved to its top edge when read; its corner is the bottom-left one.
        var corner = place.World(obj.X, obj.Y + obj.Height);
        float turn = -obj.Rotation * MathF.PI / 180f;
        var half = size / 2f;
        var centre = corner + new Vector2(half.X * PortableMath.Cos(turn) - half.Y * PortableMath.Sin(turn), half.X * PortableMath.Sin(turn) + half.Y * PortableMath.Cos(turn));
        var holder = level.Context.CreateObject(obj.Name.Length > 0 ? obj.Name : $"Tile {obj.Id}", parent);
        holder.Transform.Position = new Vector3(centre, 0f);
        holder.Transform.LocalEulerAngles = new Vector3(0f, 0f, -obj.Rotation);
        var grid = LevelArt.Tiles(holder.Transform, sprite, -half, size, 1, 1, DecorationOrder);
        var renderer = grid.GetComponent<SpriteRenderer>()!;
        renderer.Color = new Color(1f, 1f, 1f, layer.Opacity);
        Flip(grid, renderer, obj.Gid);
        foreach (var (path, why) in level.Pictures.Missing)
            level.Note($"the picture '{path.Replace(TiledTileset.Outside, "", StringComparison.Ordinal)}' is not drawn: {why}.");
    }

    /// <summary>
    /// Tiled's flip flags: the diagonal flip first (a quarter turn and a mirror), then the horizontal and vertical
    /// mirrors. Each tile's sprite is pivoted at its centre, so turning and mirroring keep it on its cell.
    /// </summary>
    private static void Flip(GameObject tile, SpriteRenderer renderer, uint gid)
    {
        bool h = (gid & FlipH) != 0, v = (gid & FlipV) != 0, d = (gid & FlipD) != 0;
        if (d)
        {
            tile.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            renderer.FlipX = !v;
            renderer.FlipY = h;
        }
        else
        {
            renderer.FlipX = h;
            renderer.FlipY = v;
        }
    }

    private static GameObject Holder(LevelBuild level, TiledLayer layer, Transform parent)
    {
        // The corners are world points; a holder at the world's origin keeps them so under a moved group.
        var go = level.Context.CreateObject(layer.Name.Length > 0 ? layer.Name : $"Layer {layer.Id}", parent);
        go.Transform.Position = Vector3.Zero;
        return go;
    }
}
