using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Levels;

/// <summary>
/// The Solid, OneWay and Hazard layers of a map. Solid and one-way pieces of a layer share one composite collider
/// (one static body however many pieces); tile layers are merged into as few boxes as their shape allows first.
/// </summary>
internal static class LevelGeometry
{
    public const string Solid = "Solid";
    public const string OneWay = "OneWay";
    public const string Hazard = "Hazard";

    /// <summary>A tile layer that is drawn and nothing more, without the note a layer of no class gets.</summary>
    public const string Decoration = "Decoration";

    /// <summary>Thickness of a one-way plank made from a tile: the top of the cell, where the plank's face is drawn.</summary>
    public const float PlankThickness = 0.15f;

    private const uint TileIdMask = 0x0FFFFFFF; // the top bits of a tile number are its flip flags

    public static bool IsGeometryClass(string role) => role is Solid or OneWay or Hazard;

    /// <summary>A rectangle of cells: columns [X0, X1), rows [Y0, Y1), row 0 at the top.</summary>
    internal readonly record struct CellBox(int X0, int X1, int Y0, int Y1);

    public static void BuildShapes(LevelBuild level, TiledLayer layer, Transform parent, LevelPlacement place)
    {
        var layerProps = new LevelProperties(level.File, layer.Where, layer.Properties);
        bool layerGrassy = layer.Role == Solid && layerProps.Bool("grassy", true);
        int layerDamage = layer.Role == Hazard ? layerProps.Int("_damage", 0) : 0;
        layerProps.CheckAllRead();
        var ctx = level.Context;
        GameObject? composite = null;

        foreach (var obj in layer.Objects)
        {
            if (obj.Shape == TiledShape.Text)
            {
                level.Skip("text objects", "the game draws no text objects", obj.Where);
                continue;
            }
            var props = new LevelProperties(level.File, obj.Where, obj.Properties);
            if (obj.Rotation != 0f) throw level.Error($"{obj.Where} is rotated by {obj.Rotation}°; level objects cannot be rotated (set Rotation to 0).");
            if (obj.Shape == TiledShape.Polyline) throw props.Error($"{layer.Role} geometry needs rectangles or polygons; close the polyline into a polygon.");
            if (obj.Class.Length > 0)
                throw props.Error($"its class '{obj.Class}' does not belong in {layer.Where}, which is {layer.Role} geometry of plain shapes; put the object in an object layer.");
            if (obj.Shape == TiledShape.Point) throw props.Error($"{layer.Role} geometry needs rectangles or polygons, not points.");
            var (center, size, polygon) = place.Shape(obj);
            if (obj.Shape == TiledShape.Rectangle && (size.X <= 0f || size.Y <= 0f)) throw props.Error("the rectangle has no size.");
            string name = obj.Name.Length > 0 ? obj.Name : $"{layer.Role} {obj.Id}";
            switch (layer.Role)
            {
                case Solid:
                {
                    bool grassy = props.Bool("grassy", layerGrassy);
                    composite ??= Composite(ctx, layer, parent, place, oneWay: false);
                    var c = composite.GetComponent<CompositeCollider2D>()!;
                    if (obj.Shape == TiledShape.Rectangle)
                    {
                        c.AddBox(center - place.ParentOrigin, size);
                        LevelArt.Block(ctx, composite.Transform, name, center, size, grassy, collider: false);
                    }
                    else
                    {
                        c.AddPolygon(polygon.Select(p => p - place.ParentOrigin).ToArray());
                        DrawPolygon(level, composite.Transform, name, polygon, grassy);
                    }
                    break;
                }
                case OneWay:
                    if (obj.Shape != TiledShape.Rectangle) throw props.Error("one-way platforms are rectangles (the plank is drawn along the top), not polygons.");
                    composite ??= Composite(ctx, layer, parent, place, oneWay: true);
                    composite.GetComponent<CompositeCollider2D>()!.AddBox(center - place.ParentOrigin, size);
                    LevelArt.Plank(ctx, composite.Transform, center, size, collider: false);
                    break;
                default:
                {
                    int damage = props.Int("_damage", layerDamage);
                    var go = ctx.CreateObject(name, parent);
                    var at = obj.Shape == TiledShape.Polygon ? Centre(polygon) : center;
                    go.Transform.Position = new Vector3(at, 0f);
                    LevelHazard.Dress(go, obj.Shape == TiledShape.Polygon ? Vector2.Zero : size, polygon.Select(p => p - at).ToArray(), damage);
                    break;
                }
            }
            props.CheckAllRead();
        }
    }

    /// <summary>
    /// A tile layer as <paramref name="role"/> geometry. With <paramref name="ownArt"/> (a map without a Solid layer,
    /// whose plain tile layers are its ground) the layer is drawn with its own tiles and its properties, which
    /// belong to whatever game the map was made for, are left alone; otherwise it is drawn with the game's rock.
    /// </summary>
    public static void BuildTiles(LevelBuild level, TiledLayer layer, Transform parent, LevelPlacement place, string role, bool ownArt)
    {
        bool grassy = false;
        int damage = 0;
        if (!ownArt)
        {
            var layerProps = new LevelProperties(level.File, layer.Where, layer.Properties);
            grassy = role == Solid && layerProps.Bool("grassy", true);
            damage = role == Hazard ? layerProps.Int("_damage", 0) : 0;
            layerProps.CheckAllRead();
        }

        int height = place.MapHeight;
        int width = layer.Tiles!.Length / height;
        var filled = new bool[width, height];
        bool any = false;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) any |= filled[x, y] = (layer.Tiles[y * width + x] & TileIdMask) != 0;
        }
        if (!any) return;

        var ctx = level.Context;
        switch (role)
        {
            case Solid:
            {
                var go = Composite(ctx, layer, parent, place, oneWay: false);
                var c = go.GetComponent<CompositeCollider2D>()!;
                var boxes = MergeCells(filled);
                level.CountPieces(boxes.Count, layer.Where);
                foreach (var box in boxes)
                {
                    var (center, size) = World(place, box);
                    c.AddBox(center - place.ParentOrigin, size);
                }
                if (ownArt) LevelTileArt.Draw(level, layer, go.Transform, place, LevelTileArt.GroundOrder);
                else DrawCells(level, go.Transform, filled, (x, y) => place.CellCorner(x, y), grassy, layer.Where);
                break;
            }
            case OneWay:
            {
                var go = Composite(ctx, layer, parent, place, oneWay: true);
                var c = go.GetComponent<CompositeCollider2D>()!;
                // Each row's runs are planks at the top of their cells; they never merge upwards.
                var runs = RowRuns(filled);
                level.CountPieces(runs.Count * 2, layer.Where);
                foreach (var box in runs)
                {
                    var (center, size) = World(place, box);
                    var plankCenter = new Vector2(center.X, center.Y + size.Y / 2f - PlankThickness / 2f);
                    var plankSize = new Vector2(size.X, PlankThickness);
                    c.AddBox(plankCenter - place.ParentOrigin, plankSize);
                    LevelArt.Plank(ctx, go.Transform, plankCenter, plankSize, collider: false);
                }
                break;
            }
            default:
                var areas = MergeCells(filled);
                level.CountPieces(areas.Count * 2, layer.Where);
                foreach (var box in areas)
                {
                    var (center, size) = World(place, box);
                    var go = ctx.CreateObject($"{layer.Name} {box.X0},{box.Y0}", parent);
                    go.Transform.Position = new Vector3(center, 0f);
                    LevelHazard.Dress(go, size, [], damage);
                }
                break;
        }
    }

    private static GameObject Composite(SceneBuildContext ctx, TiledLayer layer, Transform parent, LevelPlacement place, bool oneWay)
    {
        var go = ctx.CreateObject(layer.Name.Length > 0 ? layer.Name : layer.Role, parent);
        go.Transform.Position = new Vector3(place.ParentOrigin, 0f);
        go.AddComponent<CompositeCollider2D>();
        if (oneWay) go.AddComponent<PlatformEffector2D>();
        return go;
    }

    private static (Vector2 Center, Vector2 Size) World(LevelPlacement place, CellBox box)
    {
        var min = place.CellCorner(box.X0, box.Y1 - 1);
        var size = new Vector2(box.X1 - box.X0, box.Y1 - box.Y0);
        return (min + size / 2f, size);
    }

    /// <summary>Each row's runs of filled cells, left to right, rows top to bottom.</summary>
    internal static List<CellBox> RowRuns(bool[,] filled)
    {
        int w = filled.GetLength(0), h = filled.GetLength(1);
        var runs = new List<CellBox>();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w;)
            {
                if (!filled[x, y]) { x++; continue; }
                int start = x;
                while (x < w && filled[x, y]) x++;
                runs.Add(new CellBox(start, x, y, y + 1));
            }
        }
        return runs;
    }

    /// <summary>
    /// Row runs, then runs of equal extent in consecutive rows merged into one box: a wall of tiles is one box, a
    /// floor one more. Every filled cell lies in exactly one box.
    /// </summary>
    internal static List<CellBox> MergeCells(bool[,] filled)
    {
        var done = new List<CellBox>();
        var open = new Dictionary<(int, int), CellBox>();
        int h = filled.GetLength(1);
        var byRow = RowRuns(filled).GroupBy(r => r.Y0).ToDictionary(g => g.Key, g => g.ToList());
        for (int y = 0; y < h; y++)
        {
            var next = new Dictionary<(int, int), CellBox>();
            foreach (var run in byRow.GetValueOrDefault(y) ?? [])
            {
                next[(run.X0, run.X1)] = open.Remove((run.X0, run.X1), out var above) ? above with { Y1 = y + 1 } : run;
            }
            done.AddRange(open.Values);
            open = next;
        }
        done.AddRange(open.Values);
        done.Sort((a, b) => a.Y0 != b.Y0 ? a.Y0.CompareTo(b.Y0) : a.X0.CompareTo(b.X0));
        return done;
    }

    /// <summary>
    /// Rock art for a grid of cells: the cells with open space above (the mossy top) and the rest, each merged into
    /// boxes drawn by one renderer apiece, so the moss follows the real surface and a wall of tiles is two objects.
    /// </summary>
    private static void DrawCells(LevelBuild level, Transform parent, bool[,] filled, Func<int, int, Vector2> corner, bool grassy, string where)
    {
        var ctx = level.Context;
        int w = filled.GetLength(0), h = filled.GetLength(1);
        var top = new bool[w, h];
        var below = new bool[w, h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (!filled[x, y]) continue;
                bool open = grassy && (y == 0 || !filled[x, y - 1]);
                (open ? top : below)[x, y] = true;
            }
        }
        var belowBoxes = MergeCells(below);
        var topBoxes = MergeCells(top);
        level.CountPieces(belowBoxes.Count + topBoxes.Count, where);
        Draw(belowBoxes, GameArt.Sprite("tile_rock"));
        Draw(topBoxes, GameArt.Sprite("tile_rock_top"));

        void Draw(List<CellBox> boxes, Sprite sprite)
        {
            if (boxes.Count == 0) return;
            // The corners are world points; a holder at the world's origin keeps them so under a moved group.
            var rock = ctx.CreateObject("Rock", parent);
            rock.Transform.Position = Vector3.Zero;
            // A box is drawn from the bottom-left corner of its lowest row, Y1 - 1.
            foreach (var box in boxes) LevelArt.Tiles(rock.Transform, sprite, corner(box.X0, box.Y1 - 1), Vector2.One, box.X1 - box.X0, box.Y1 - box.Y0, sortingOrder: 0);
        }
    }

    /// <summary>A polygon's rock: the unit cells whose centres lie inside it.</summary>
    private static void DrawPolygon(LevelBuild level, Transform parent, string name, Vector2[] polygon, bool grassy)
    {
        var ctx = level.Context;
        var min = new Vector2(MathF.Floor(polygon.Min(p => p.X)), MathF.Floor(polygon.Min(p => p.Y)));
        var max = new Vector2(MathF.Ceiling(polygon.Max(p => p.X)), MathF.Ceiling(polygon.Max(p => p.Y)));
        int w = (int)(max.X - min.X), h = (int)(max.Y - min.Y);
        var filled = new bool[w, h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) filled[x, y] = Inside(polygon, new Vector2(min.X + x + 0.5f, max.Y - y - 0.5f));
        }
        var art = ctx.CreateObject(name, parent);
        DrawCells(level, art.Transform, filled, (x, y) => new Vector2(min.X + x, max.Y - y - 1), grassy, name);
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static Vector2 Centre(Vector2[] polygon) =>
        new((polygon.Min(p => p.X) + polygon.Max(p => p.X)) / 2f, (polygon.Min(p => p.Y) + polygon.Max(p => p.Y)) / 2f);
}
