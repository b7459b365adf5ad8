using Hingeblade.Presentation.Art;

namespace Hingeblade.Levels;

/// <summary>
/// Builds a content scene from a Tiled map (see assets/levels/LEVELS.md for the conventions): geometry layers become
/// level geometry, group layers child objects, and the objects of other layers game objects by class name. Any
/// mistake in the file stops the build with a <see cref="LevelLoadException"/> naming the file, object and property.
/// </summary>
public static class LevelFile
{
    /// <summary>Where the maps and tilesets sit among the game's embedded assets.</summary>
    public const string Folder = "levels/";

    /// <summary>Builds the embedded map at <paramref name="path"/> ("levels/LowerCave.tmj") into the scene being built.</summary>
    public static LevelBuild Load(SceneBuildContext ctx, string path)
    {
        string text = ReadAsset(path) ?? throw new LevelLoadException(path, "there is no such level file among the game's assets (assets/levels).");
        return Build(ctx, path, text, LevelObjects.Default, source => ReadAsset(Resolve(path, source)));
    }

    /// <summary>
    /// Builds a map from its text (Tiled's JSON or XML). <paramref name="readFile"/> gives the text of a tileset or
    /// template by its path from the map's folder, <paramref name="readPicture"/> the bytes of a tileset's picture
    /// (none of either by default); <paramref name="note"/> takes what the build notes for the log (the world's log
    /// by default).
    /// </summary>
    public static LevelBuild Build(SceneBuildContext ctx, string file, string json, LevelClassRegistry classes,
        Func<string, string?>? readFile = null, Func<string, byte[]?>? readPicture = null, Action<string>? note = null)
    {
        var map = TiledMap.Parse(file, json, readFile ?? (_ => null));
        var props = new LevelProperties(file, "the map", map.Properties);
        var origin = new Vector2(props.Float("originX", 0f), props.Float("originY", 0f));
        bool backdrop = props.Bool("backdrop", true);
        float backdropHeight = props.Float("backdropHeight", 4f);

        var root = ctx.CreateObject(SceneManager.NameFromPath(file));
        var level = new LevelBuild(file, ctx, root)
        {
            Map = map,
            Pictures = new LevelPictures(file, readPicture ?? (_ => null)),
            TileLayersAreGround = !HasSolidLayer(map.Layers),
        };
        props.CheckAllRead(level.Note);
        if (backdrop) LevelArt.Backdrop(ctx, root.Transform, backdropHeight);
        var place = new LevelPlacement(map.Height, origin, Vector2.Zero, Vector2.Zero, map.TileWidth, map.TileHeight);
        level.MapMin = origin;
        level.MapMax = origin + new Vector2(map.Width, map.Height);
        try
        {
            BuildLayers(level, classes, map.Layers, root.Transform, place, null);
            if (!level.OfClass("AreaEntryPoint").Any()) AddArrival(level, map, place);
        }
        catch (Exception e) when (e is not LevelLoadException and not OutOfMemoryException)
        {
            throw new LevelLoadException(file, $"building the level's layers failed: {e.Message}", e);
        }
        try
        {
            level.Finish();
            foreach (var check in classes.MapChecks) check(level);
        }
        catch (Exception e) when (e is not LevelLoadException)
        {
            throw new LevelLoadException(file, $"linking the level's objects failed: {e.Message}", e);
        }
        if (level.TileLayersAreGround && level.GroundLayers > 0)
            level.Note($"the map has no Solid layer, so its {level.GroundLayers} tile layer(s) without a class are the ground; give a layer the class Solid to choose the ground yourself, or the class Decoration to keep a layer out of it.");
        var log = note ?? (line => ctx.World.Log.Info(line));
        foreach (var line in level.Notes()) log(line);
        return level;
    }

    /// <summary>Whether any layer, in groups too, is Solid geometry (by its class, or its name without one).</summary>
    private static bool HasSolidLayer(List<TiledLayer> layers) =>
        layers.Exists(l => (l.Kind is "tilelayer" or "objectgroup" && l.Role == LevelGeometry.Solid) || HasSolidLayer(l.Layers));

    private static void BuildLayers(LevelBuild level, LevelClassRegistry classes, List<TiledLayer> layers, Transform parent, LevelPlacement place, LevelGroup? group)
    {
        foreach (var layer in layers)
        {
            var here = place with { PixelOffset = place.PixelOffset + new Vector2(layer.OffsetX, layer.OffsetY) };
            switch (layer.Kind)
            {
                case "group":
                    BuildGroup(level, classes, layer, parent, here, group);
                    break;
                case "tilelayer":
                    if (LevelGeometry.IsGeometryClass(layer.Role)) LevelGeometry.BuildTiles(level, layer, parent, here, layer.Role, ownArt: false);
                    else if (level.IsGround(layer))
                    {
                        level.GroundLayers++;
                        LevelGeometry.BuildTiles(level, layer, parent, here, LevelGeometry.Solid, ownArt: true);
                    }
                    else
                    {
                        if (layer.Class != LevelGeometry.Decoration)
                        {
                            string what = layer.Class.Length == 0 ? "has no class" : $"has the class '{layer.Class}', which the game does not know";
                            level.Note($"{layer.Where} {what}: it is drawn as decoration, nothing stands on it; set its Class to Solid (or OneWay, Hazard) to make it ground.");
                        }
                        LevelTileArt.Draw(level, layer, parent, here, LevelTileArt.DecorationOrder);
                    }
                    break;
                case "imagelayer":
                    level.Skip("image layers", "the game draws no image layers", layer.Where);
                    break;
                default:
                    if (LevelGeometry.IsGeometryClass(layer.Role)) LevelGeometry.BuildShapes(level, layer, parent, here);
                    else BuildObjects(level, classes, layer, parent, here, group);
                    break;
            }
        }
    }

    /// <summary>
    /// A map without entry points (a new one from the editor's defaults) still has somewhere to arrive: its start
    /// checkpoint, or else the top of the leftmost column of Solid tiles, or else its middle.
    /// </summary>
    private static void AddArrival(LevelBuild level, TiledMap map, LevelPlacement place)
    {
        Vector2 at = (level.MapMin + level.MapMax) / 2f;
        var start = level.OfClass("CheckPointTrigger").Select(o => o.GameObject.GetComponent<Player.CheckPointTrigger>()).FirstOrDefault(c => c is { _isStart: true });
        if (start is not null) at = new Vector2(start.Transform.Position.X, start.Transform.Position.Y);
        else if (LeftmostFloor(level, map) is var (x, y)) at = place.CellCorner(x, y) + new Vector2(0.5f, 1.5f);
        var arrival = level.Context.CreateObject("Arrival", level.Root.Transform);
        arrival.Transform.Position = new Vector3(at, 0f);
        arrival.AddComponent<Core.AreaEntryPoint>(e => e._id = 0);
    }

    /// <summary>
    /// The top tile of the leftmost column of Solid tiles that has open space above it; failing that (ground up to
    /// the map's top edge), the leftmost tile of the top row.
    /// </summary>
    private static (int X, int Y)? LeftmostFloor(LevelBuild level, TiledMap map)
    {
        var solid = map.Layers.Where(l => l.Tiles is not null && (l.Role == LevelGeometry.Solid || level.IsGround(l))).Select(l => l.Tiles!).ToList();
        if (solid.Count == 0) return null;
        bool Filled(int x, int y) => solid.Exists(t => (t[y * map.Width + x] & TiledMap.TileIdMask) != 0);
        for (int x = 0; x < map.Width; x++)
        {
            for (int y = 1; y < map.Height; y++)
            {
                if (Filled(x, y) && !Filled(x, y - 1)) return (x, y);
            }
        }
        for (int x = 0; x < map.Width; x++)
        {
            if (Filled(x, 0)) return (x, 0);
        }
        return null;
    }

    private static void BuildGroup(LevelBuild level, LevelClassRegistry classes, TiledLayer layer, Transform parent, LevelPlacement place, LevelGroup? outer)
    {
        var props = new LevelProperties(level.File, $"group '{layer.Name}'", layer.Properties);
        var origin = new Vector2(props.Float("originX", 0f), props.Float("originY", 0f));
        props.CheckAllRead(level.Note);
        var go = level.Context.CreateObject(layer.Name.Length > 0 ? layer.Name : $"Group {layer.Id}", parent);
        go.Transform.Position = new Vector3(origin, 0f);
        var group = new LevelGroup(layer.Id, layer.Name, layer.Class, go, outer);
        level.AddGroup(group);
        // Its contents keep the world positions drawn in Tiled, so they sit relative to the group's origin.
        BuildLayers(level, classes, layer.Layers, go.Transform, place with { ParentOrigin = origin }, group);
    }

    private static void BuildObjects(LevelBuild level, LevelClassRegistry classes, TiledLayer layer, Transform parent, LevelPlacement place, LevelGroup? group)
    {
        new LevelProperties(level.File, layer.Where, layer.Properties).CheckAllRead(level.Note);
        foreach (var obj in layer.Objects)
        {
            // Objects the game has no use for (a map made for another game) are left out with a note per kind.
            if (obj.Shape == TiledShape.Text)
            {
                level.Skip("text objects", "the game draws no text objects", obj.Where);
                continue;
            }
            if (obj.Class.Length == 0 && obj.Gid != 0)
            {
                LevelTileArt.DrawObject(level, layer, obj, parent, place);
                continue;
            }
            if (obj.Class.Length == 0)
            {
                string kind = obj.FromEllipse ? "ellipses" : obj.Shape switch
                {
                    TiledShape.Point => "points",
                    TiledShape.Polyline => "polylines",
                    TiledShape.Polygon => "polygons",
                    _ => "rectangles",
                };
                level.Skip($"{kind} without a class", $"set a Class to one of: {string.Join(", ", classes.Names)}", obj.Where);
                continue;
            }
            if (!classes.TryGet(obj.Class, out var build))
            {
                level.Skip($"objects of the class '{obj.Class}'", $"the game does not know the class; the known ones are {string.Join(", ", classes.Names)}", obj.Where);
                continue;
            }
            if (obj.Id == 0) throw level.Error($"{obj.Where} has no id (a map saved by a very old Tiled); open the map in Tiled and save it, which numbers its objects.");
            if (level.Find(obj.Id) is not null) throw level.Error($"{obj.Where}: the id {obj.Id} is used twice in the map.");
            if (obj.Rotation != 0f) throw level.Error($"{obj.Where} is rotated by {obj.Rotation}°; level objects cannot be rotated (set Rotation to 0).");
            if (obj.Shape == TiledShape.Polyline) throw level.Error($"{obj.Where} is a polyline; close it into a polygon.");

            var (position, size, polygon) = place.Shape(obj);
            var go = level.Context.CreateObject(obj.Name.Length > 0 ? obj.Name : $"{obj.Class} {obj.Id}", parent);
            go.Transform.Position = new Vector3(position, 0f);
            var o = new LevelObject(level, obj, go, group, position, size, polygon);
            level.AddObject(o);
            try
            {
                build(o);
            }
            catch (Exception e) when (e is not LevelLoadException)
            {
                throw level.Error($"{LevelObject.Describe(obj)}: {e.Message}");
            }
            o.CheckAllRead();
        }
    }

    private static string? ReadAsset(string name)
    {
        try
        {
            return GameAssets.ReadText(name);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    /// <summary>A tileset's path from the map's folder: "cave.tsj" next to "levels/A.tmj" is "levels/cave.tsj".</summary>
    internal static string Resolve(string mapPath, string source)
    {
        var parts = new List<string>(mapPath.Replace('\\', '/').Split('/')[..^1]);
        foreach (var part in source.Replace('\\', '/').Split('/'))
        {
            if (part is "" or ".") continue;
            if (part == "..") { if (parts.Count > 0) parts.RemoveAt(parts.Count - 1); }
            else parts.Add(part);
        }
        return string.Join('/', parts);
    }
}

/// <summary>
/// Turns Tiled pixels (y down from the map's top) into world units (y up from the map's bottom-left corner at the
/// map's origin); <see cref="ParentOrigin"/> is the world point of the object the results are placed under.
/// </summary>
internal readonly record struct LevelPlacement(int MapHeight, Vector2 Origin, Vector2 ParentOrigin, Vector2 PixelOffset, int TileWidth, int TileHeight)
{
    public Vector2 World(float px, float py)
    {
        px += PixelOffset.X;
        py += PixelOffset.Y;
        return new Vector2(px / TileWidth + Origin.X, (MapHeight * TileHeight - py) / TileHeight + Origin.Y);
    }

    public (Vector2 Position, Vector2 Size, Vector2[] Polygon) Shape(TiledObject o)
    {
        switch (o.Shape)
        {
            case TiledShape.Rectangle:
                return (World(o.X + o.Width / 2f, o.Y + o.Height / 2f), new Vector2(o.Width, o.Height) / new Vector2(TileWidth, TileHeight), []);
            case TiledShape.Polygon:
                var outline = new Vector2[o.Points.Count];
                for (int i = 0; i < outline.Length; i++) outline[i] = World(o.X + o.Points[i].X, o.Y + o.Points[i].Y);
                return (World(o.X, o.Y), Vector2.Zero, outline);
            default:
                return (World(o.X, o.Y), Vector2.Zero, []);
        }
    }

    /// <summary>The world rectangle of tile (column, row), row 0 at the top: its bottom-left corner.</summary>
    public Vector2 CellCorner(int column, int row) => World(column * TileWidth, (row + 1) * TileHeight);
}
