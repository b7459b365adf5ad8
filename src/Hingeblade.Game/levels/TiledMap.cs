using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;

namespace Hingeblade.Levels;

/// <summary>
/// The parts of a Tiled JSON map (.tmj) and tileset (.tsj) that our levels use, read with checks that name the file
/// and the place of every mistake. Reading never builds anything; <see cref="LevelFile"/> does that. Every size is
/// checked against <see cref="LevelLimits"/> before it is allocated.
/// </summary>
internal sealed class TiledMap
{
    public const int TileSize = 32;

    /// <summary>The flip flags in the top bits of a tile number (horizontal, vertical, diagonal, hexagonal turn).</summary>
    public const uint TileIdMask = 0x0FFFFFFF;

    private int _layerCount;
    private int _objectCount;
    private double _objectArea;

    public required string File { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public List<TiledProperty> Properties { get; init; } = new();
    public List<TiledLayer> Layers { get; init; } = new();

    /// <summary>Parses a map; <paramref name="readTileset"/> gives the text of an external tileset by its path.</summary>
    public static TiledMap Parse(string file, string json, Func<string, string?> readTileset)
    {
        try
        {
            return ParseChecked(file, json, readTileset);
        }
        catch (Exception e) when (e is not LevelLoadException and not OutOfMemoryException)
        {
            // A shape of JSON no check foresaw still names the file, never a bare reader exception.
            throw new LevelLoadException(file, $"the file could not be read as a Tiled map ({e.Message}).", e);
        }
    }

    private static TiledMap ParseChecked(string file, string json, Func<string, string?> readTileset)
    {
        using var doc = Open(file, json);
        var root = doc.RootElement;
        var r = new TiledReader(file);
        if (root.ValueKind != JsonValueKind.Object) throw r.Fail("the file is not a Tiled map (its top level is not a JSON object).");
        string type = r.OptString(root, "type", "the map") ?? "map";
        if (type != "map") throw r.Fail($"the file is a Tiled '{type}', not a map.");
        string orientation = r.ReqString(root, "orientation", "the map");
        if (orientation != "orthogonal") throw r.Fail($"the map is '{orientation}'; our maps are orthogonal (Map > Map Properties > Orientation).");
        if (r.OptBool(root, "infinite", "the map") == true) throw r.Fail("the map is infinite; our maps have a fixed size (untick Map > Map Properties > Infinite).");
        int tw = r.ReqInt(root, "tilewidth", "the map"), th = r.ReqInt(root, "tileheight", "the map");
        if (tw != TileSize || th != TileSize) throw r.Fail($"the map's tiles are {tw}×{th} pixels; ours are {TileSize}×{TileSize} (one tile is one unit).");
        int width = r.ReqInt(root, "width", "the map"), height = r.ReqInt(root, "height", "the map");
        if (width <= 0 || height <= 0) throw r.Fail($"the map is {width}×{height} tiles; it needs a positive size.");
        if (width > LevelLimits.Side || height > LevelLimits.Side || (long)width * height > LevelLimits.Tiles)
            throw r.Fail($"the map is {width}×{height} tiles; a map may be at most {LevelLimits.Side} tiles on a side and {LevelLimits.Tiles:N0} tiles in all (1024×1024).");

        if (r.TryGet(root, "tilesets", "the map", out var tilesets))
        {
            foreach (var ts in r.Array(tilesets, "tilesets", "the map")) ReadTileset(r, ts, readTileset);
        }
        var map = new TiledMap
        {
            File = file,
            Width = width,
            Height = height,
            Properties = r.Properties(root, "the map"),
        };
        map.Layers.AddRange(ReadLayers(r, r.Array(r.Req(root, "layers", "the map"), "layers", "the map"), map, depth: 0));
        return map;
    }

    private static JsonDocument Open(string file, string json)
    {
        if (json.Length > LevelLimits.FileChars) throw new LevelLoadException(file, $"the file is {json.Length:N0} characters long; level files may be at most {LevelLimits.FileChars:N0}.");
        try
        {
            var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = LevelLimits.JsonDepth });
            // The reader would take the last of two equal keys without a word; the author meant one of them.
            if (DuplicateKey(doc.RootElement) is { } twice)
            {
                doc.Dispose();
                throw new LevelLoadException(file, $"an object in the file names \"{twice}\" twice; keep only the one you mean.");
            }
            return doc;
        }
        catch (JsonException e)
        {
            if (NestingDepth(json) > LevelLimits.JsonDepth)
                throw new LevelLoadException(file, $"the file nests deeper than {LevelLimits.JsonDepth} levels; groups may be nested at most {LevelLimits.GroupDepth} deep.");
            throw new LevelLoadException(file, $"the file is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}).");
        }
    }

    /// <summary>Whether two edges of the closed outline that share no corner cross each other.</summary>
    private static bool EdgesCross(List<Vector2> points)
    {
        int n = points.Count;
        static float Side(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        for (int i = 0; i < n; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % n];
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue; // neighbours through the closing edge
                Vector2 c = points[j], d = points[(j + 1) % n];
                float d1 = Side(a, b, c), d2 = Side(a, b, d), d3 = Side(c, d, a), d4 = Side(c, d, b);
                if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f))) return true;
            }
        }
        return false;
    }

    /// <summary>The first key that an object of <paramref name="element"/> (or one inside it) holds twice, or null.</summary>
    private static string? DuplicateKey(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in element.EnumerateObject())
                {
                    if (!seen.Add(p.Name)) return p.Name;
                    if (DuplicateKey(p.Value) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (DuplicateKey(item) is { } inner) return inner;
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>The deepest nesting of lists and objects in the text, strings skipped.</summary>
    private static int NestingDepth(string json)
    {
        int depth = 0, deepest = 0;
        bool inString = false;
        for (int i = 0; i < json.Length; i++)
        {
            char c = json[i];
            if (inString)
            {
                if (c == '\\') i++;
                else if (c == '"') inString = false;
                continue;
            }
            switch (c)
            {
                case '"': inString = true; break;
                case '[' or '{': deepest = Math.Max(deepest, ++depth); break;
                case ']' or '}': depth--; break;
            }
        }
        return deepest;
    }

    private static void ReadTileset(TiledReader r, JsonElement ts, Func<string, string?> readTileset)
    {
        if (ts.ValueKind != JsonValueKind.Object) throw r.Fail("an entry of 'tilesets' is not an object.");
        r.ReqInt(ts, "firstgid", "a tileset");
        if (r.OptString(ts, "source", "a tileset") is { } source)
        {
            if (LeavesFolder(source))
                throw r.Fail($"the tileset '{source}' lies outside the map's folder; keep tilesets next to the map, or in a folder inside its folder.");
            bool xml = source.EndsWith(".tsx", StringComparison.OrdinalIgnoreCase);
            string? text = xml ? null : readTileset(source);
            if (xml || (text is not null && text.TrimStart().StartsWith('<')))
                throw r.Fail($"the tileset '{source}' is an XML tileset (.tsx); the game reads JSON. In Tiled, open the tileset, choose File > Export As and save it as a JSON tileset (.tsj), then point the map at it (Replace Tileset in the Tilesets view), or embed it in the map (Embed Tileset in the same view).");
            if (text is null) throw r.Fail($"the tileset '{source}' is not next to the map; keep the map's tilesets in its folder.");
            using var doc = Open($"{r.File} > {source}", text);
            CheckTileset(new TiledReader($"{r.File} > {source}"), doc.RootElement, $"tileset '{source}'");
        }
        else
        {
            CheckTileset(r, ts, $"tileset '{r.OptString(ts, "name", "a tileset") ?? "?"}'");
        }
    }

    /// <summary>
    /// Whether a path from the map's folder ends up outside it: rooted, on another drive, an address, or with more
    /// ".." than folders before it.
    /// </summary>
    internal static bool LeavesFolder(string source)
    {
        var path = source.Replace('\\', '/');
        if (path.Length == 0 || path.StartsWith('/') || path.Contains(':', StringComparison.Ordinal)) return true;
        int depth = 0;
        foreach (var part in path.Split('/'))
        {
            if (part is "" or ".") continue;
            depth += part == ".." ? -1 : 1;
            if (depth < 0) return true;
        }
        return false;
    }

    private static void CheckTileset(TiledReader r, JsonElement ts, string where)
    {
        if (ts.ValueKind != JsonValueKind.Object) throw r.Fail($"{where} is not a JSON object.");
        int tw = r.ReqInt(ts, "tilewidth", where), th = r.ReqInt(ts, "tileheight", where);
        if (tw != TileSize || th != TileSize) throw r.Fail($"{where} has {tw}×{th} tiles; ours are {TileSize}×{TileSize}.");
    }

    private static List<TiledLayer> ReadLayers(TiledReader r, IEnumerable<JsonElement> layers, TiledMap map, int depth)
    {
        var list = new List<TiledLayer>();
        foreach (var el in layers)
        {
            if (el.ValueKind != JsonValueKind.Object) throw r.Fail("an entry of 'layers' is not an object.");
            if (++map._layerCount > LevelLimits.Layers) throw r.Fail($"the map has more than {LevelLimits.Layers} layers.");
            string name = r.OptString(el, "name", "a layer") ?? "";
            string where = $"layer '{name}'";
            string kind = r.ReqString(el, "type", where);
            var layer = new TiledLayer
            {
                Id = r.OptInt(el, "id", where) ?? 0,
                Name = name,
                Class = r.OptString(el, "class", where) ?? "",
                Kind = kind,
                OffsetX = r.OptFloat(el, "offsetx", where) ?? 0f,
                OffsetY = r.OptFloat(el, "offsety", where) ?? 0f,
                Properties = r.Properties(el, where),
            };
            const float reach = LevelLimits.Reach * TileSize;
            if (MathF.Abs(layer.OffsetX) > reach || MathF.Abs(layer.OffsetY) > reach)
                throw r.Fail($"{where} is offset by ({layer.OffsetX}, {layer.OffsetY}) pixels; offsets may be at most {LevelLimits.Reach} tiles.");
            switch (kind)
            {
                case "tilelayer":
                    layer.Tiles = ReadTiles(r, el, where, map);
                    break;
                case "objectgroup":
                    foreach (var o in r.Array(r.Req(el, "objects", where), "objects", where)) layer.Objects.Add(ReadObject(r, o, where, map));
                    break;
                case "group":
                    if (depth >= LevelLimits.GroupDepth) throw r.Fail($"{where}: groups are nested deeper than {LevelLimits.GroupDepth}; move some layers out of their groups.");
                    layer.Layers.AddRange(ReadLayers(r, r.Array(r.Req(el, "layers", where), "layers", where), map, depth + 1));
                    break;
                case "imagelayer":
                    throw r.Fail($"{where} is an image layer; levels draw their own art, so remove it (or keep it in a copy of the map).");
                default:
                    throw r.Fail($"{where} has an unknown type '{kind}'.");
            }
            list.Add(layer);
        }
        return list;
    }

    private static uint[] ReadTiles(TiledReader r, JsonElement el, string where, TiledMap map)
    {
        int w = r.ReqInt(el, "width", where), h = r.ReqInt(el, "height", where);
        if (w != map.Width || h != map.Height) throw r.Fail($"{where} is {w}×{h} tiles but the map is {map.Width}×{map.Height}.");
        // The map's own size is checked, so this fits; in 64 bits all the same, so nothing can wrap.
        long count = (long)w * h;
        var data = r.Req(el, "data", where);
        string encoding = r.OptString(el, "encoding", where) ?? "csv";
        uint[] tiles;
        if (encoding == "csv")
        {
            if (data.ValueKind != JsonValueKind.Array) throw r.Fail($"{where}: 'data' should be a list of tile numbers.");
            int n = data.GetArrayLength();
            if (n != count) throw r.Fail($"{where} holds {n} tiles; a {w}×{h} layer needs {count}.");
            tiles = new uint[n];
            int i = 0;
            foreach (var item in data.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetUInt32(out tiles[i]))
                    throw r.Fail($"{where}: tile {i} of 'data' is not a tile number.");
                i++;
            }
        }
        else if (encoding == "base64")
        {
            if (data.ValueKind != JsonValueKind.String) throw r.Fail($"{where}: 'data' should be base64 text.");
            tiles = DecodeBase64(r, data.GetString()!, r.OptString(el, "compression", where) ?? "", where, count * 4);
        }
        else
        {
            throw r.Fail($"{where} has an unknown tile encoding '{encoding}'.");
        }
        return tiles;
    }

    private static uint[] DecodeBase64(TiledReader r, string text, string compression, string where, long expectedBytes)
    {
        byte[] raw;
        try
        {
            raw = Convert.FromBase64String(text);
            raw = compression switch
            {
                "" => raw,
                "zlib" => Inflate(r, new ZLibStream(new MemoryStream(raw), CompressionMode.Decompress), expectedBytes, where),
                "gzip" => Inflate(r, new GZipStream(new MemoryStream(raw), CompressionMode.Decompress), expectedBytes, where),
                _ => throw r.Fail($"{where} uses '{compression}' compression; save tile layers as CSV, or base64 with zlib or gzip."),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            throw r.Fail($"{where}: its tile data cannot be decoded ({e.Message}).");
        }
        if (raw.Length % 4 != 0) throw r.Fail($"{where}: its tile data is {raw.Length} bytes, not a whole number of tiles.");
        // Checked before the tiles are made, so a short or long layer costs nothing more.
        if (raw.Length != expectedBytes) throw r.Fail($"{where} holds {raw.Length / 4} tiles; the layer needs {expectedBytes / 4}.");
        var tiles = new uint[raw.Length / 4];
        for (int i = 0; i < tiles.Length; i++) tiles[i] = BinaryPrimitives.ReadUInt32LittleEndian(raw.AsSpan(i * 4));
        return tiles;
    }

    /// <summary>Inflates at most one byte more than the layer needs: a small file that unpacks to gigabytes stops there.</summary>
    private static byte[] Inflate(TiledReader r, Stream stream, long expectedBytes, string where)
    {
        using (stream)
        {
            var output = new byte[expectedBytes + 1];
            int filled = 0;
            while (filled < output.Length)
            {
                int n = stream.Read(output, filled, output.Length - filled);
                if (n == 0) break;
                filled += n;
            }
            if (filled > expectedBytes) throw r.Fail($"{where}: its tile data unpacks to more than the {expectedBytes / 4:N0} tiles of the layer.");
            return output.AsSpan(0, filled).ToArray();
        }
    }

    private static TiledObject ReadObject(TiledReader r, JsonElement el, string layerWhere, TiledMap map)
    {
        if (el.ValueKind != JsonValueKind.Object) throw r.Fail($"{layerWhere}: an entry of 'objects' is not an object.");
        if (++map._objectCount > LevelLimits.Objects) throw r.Fail($"the map has more than {LevelLimits.Objects:N0} objects.");
        int id = r.ReqInt(el, "id", $"{layerWhere}: an object");
        string name = r.OptString(el, "name", "an object") ?? "";
        string where = TiledObject.Describe(name, id);
        // Tiled 1.9 wrote an object's class as "class", later versions as "type" again.
        string type = r.OptString(el, "type", where) ?? "", cls = r.OptString(el, "class", where) ?? "";
        if (type.Length > 0 && cls.Length > 0 && type != cls) throw r.Fail($"{where} has two classes, '{type}' and '{cls}'.");
        if (r.TryGet(el, "template", where, out _)) throw r.Fail($"{where} comes from a template; detach it (Replace with Template's Objects or Detach) so the map holds its values.");
        var obj = new TiledObject
        {
            Id = id,
            Name = name,
            Class = type.Length > 0 ? type : cls,
            X = r.ReqFloat(el, "x", where),
            Y = r.ReqFloat(el, "y", where),
            Width = r.OptFloat(el, "width", where) ?? 0f,
            Height = r.OptFloat(el, "height", where) ?? 0f,
            Rotation = r.OptFloat(el, "rotation", where) ?? 0f,
            Properties = r.Properties(el, where),
        };
        if (r.OptBool(el, "point", where) == true) obj.Shape = TiledShape.Point;
        else if (r.OptBool(el, "ellipse", where) == true) throw r.Fail($"{where} is an ellipse; use a rectangle, a polygon or a point.");
        else if (r.TryGet(el, "polyline", where, out _)) throw r.Fail($"{where} is a polyline; close it into a polygon.");
        else if (r.TryGet(el, "text", where, out _)) throw r.Fail($"{where} is a text object; levels have no text objects.");
        else if (r.TryGet(el, "polygon", where, out var polygon))
        {
            obj.Shape = TiledShape.Polygon;
            if (polygon.ValueKind == JsonValueKind.Array && polygon.GetArrayLength() > LevelLimits.PolygonPoints)
                throw r.Fail($"{where} is a polygon of {polygon.GetArrayLength()} points; polygons may have at most {LevelLimits.PolygonPoints}.");
            foreach (var p in r.Array(polygon, "polygon", where))
            {
                string pointWhere = $"{where}: a polygon point";
                obj.Points.Add(new Vector2(r.ReqFloat(p, "x", pointWhere), r.ReqFloat(p, "y", pointWhere)));
            }
            if (obj.Points.Count < 3) throw r.Fail($"{where} is a polygon of {obj.Points.Count} points; it needs at least 3.");
            float twiceArea = 0f;
            for (int i = 0, j = obj.Points.Count - 1; i < obj.Points.Count; j = i++) twiceArea += obj.Points[j].X * obj.Points[i].Y - obj.Points[i].X * obj.Points[j].Y;
            if (MathF.Abs(twiceArea) < 1f)
            {
                // A figure eight has no area either, but its author drew something else than a line.
                throw r.Fail(EdgesCross(obj.Points)
                    ? $"{where} is a polygon whose edges cross each other; draw its outline without crossing."
                    : $"{where} is a polygon without area (its points lie on a line).");
            }
        }
        else if (r.OptTileNumber(el, "gid", where) is { } gid)
        {
            // Flipping a placed tile mirrors its picture, and the game draws its own art: the rectangle is the same.
            if ((gid & TileIdMask) == 0) throw r.Fail($"{where} is a tile object of tile 0, which is no tile; place a tile of the tileset.");
            // A tile placed as an object stands on its bottom-left corner.
            obj.Shape = TiledShape.Rectangle;
            obj.Y -= obj.Height;
        }
        else obj.Shape = TiledShape.Rectangle;
        if (obj.Rotation != 0f) throw r.Fail($"{where} is rotated by {obj.Rotation}°; level objects cannot be rotated (set Rotation to 0).");
        CheckExtent(r, obj, where, map);
        return obj;
    }

    /// <summary>An object stays within reach of the map and adds its box to the map's budget of object area.</summary>
    private static void CheckExtent(TiledReader r, TiledObject obj, string where, TiledMap map)
    {
        float minX = obj.X, maxX = obj.X + obj.Width, minY = obj.Y, maxY = obj.Y + obj.Height;
        foreach (var p in obj.Points)
        {
            minX = MathF.Min(minX, obj.X + p.X);
            maxX = MathF.Max(maxX, obj.X + p.X);
            minY = MathF.Min(minY, obj.Y + p.Y);
            maxY = MathF.Max(maxY, obj.Y + p.Y);
        }
        if (obj.Width < 0f || obj.Height < 0f) throw r.Fail($"{where} has a negative size ({obj.Width}×{obj.Height} pixels).");
        const float reach = LevelLimits.Reach * TileSize;
        float w = (maxX - minX) / TileSize, h = (maxY - minY) / TileSize;
        if (w > LevelLimits.Reach || h > LevelLimits.Reach)
            throw r.Fail($"{where} is {w:0.#}×{h:0.#} tiles; an object may be at most {LevelLimits.Reach} tiles wide or high.");
        if (minX < -reach || minY < -reach || maxX > map.Width * (float)TileSize + reach || maxY > map.Height * (float)TileSize + reach)
            throw r.Fail($"{where} lies more than {LevelLimits.Reach} tiles outside the map (at {obj.X}, {obj.Y} pixels).");
        map._objectArea += (double)Math.Max(w, 1f) * Math.Max(h, 1f);
        if (map._objectArea > LevelLimits.ObjectArea)
            throw r.Fail($"the map's objects cover more than {LevelLimits.ObjectArea:N0} tiles in all (their boxes added up); {where} goes over.");
    }
}

internal enum TiledShape { Rectangle, Point, Polygon }

internal sealed class TiledLayer
{
    public int Id { get; init; }
    public required string Name { get; init; }

    /// <summary>The layer's class, or its name when the class is empty (maps from before Tiled 1.9).</summary>
    public required string Class { get; init; }
    public string Role => Class.Length > 0 ? Class : Name;
    public required string Kind { get; init; }
    public float OffsetX { get; init; }
    public float OffsetY { get; init; }
    public List<TiledProperty> Properties { get; init; } = new();
    public uint[]? Tiles { get; set; }
    public List<TiledObject> Objects { get; } = new();
    public List<TiledLayer> Layers { get; } = new();
    public string Where => $"layer '{Name}'";
}

internal sealed class TiledObject
{
    public int Id { get; init; }
    public required string Name { get; init; }
    public required string Class { get; init; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Width { get; init; }
    public float Height { get; init; }
    public float Rotation { get; init; }
    public TiledShape Shape { get; set; }
    public List<Vector2> Points { get; } = new();
    public List<TiledProperty> Properties { get; init; } = new();
    public string Where => Describe(Name, Id);

    public static string Describe(string name, int id) => name.Length > 0 ? $"object '{name}' (id {id})" : $"object (id {id})";
}

/// <summary>A custom property as Tiled writes it: its name, its type ("int", "float", "bool", "string", "object", …) and value.</summary>
internal sealed record TiledProperty(string Name, string Type, JsonValueKind Kind, double Number, bool Flag, string? Text, string? PropertyType);

/// <summary>Reads JSON fields, turning every mistake into a <see cref="LevelLoadException"/> that names the place.</summary>
internal readonly struct TiledReader(string file)
{
    public string File => file;

    public LevelLoadException Fail(string message) => new(file, message);

    /// <summary>The field of an object; anything but a JSON object where one belongs is the map's mistake, said so.</summary>
    public bool TryGet(JsonElement el, string field, string where, out JsonElement value)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail($"{where} should be a JSON object (with '{field}'), but is {KindName(el)}.");
        return el.TryGetProperty(field, out value);
    }

    public JsonElement Req(JsonElement el, string field, string where) =>
        TryGet(el, field, where, out var v) ? v : throw Fail($"{where} has no '{field}'.");

    public IEnumerable<JsonElement> Array(JsonElement el, string field, string where) =>
        el.ValueKind == JsonValueKind.Array ? el.EnumerateArray().ToList() : throw Fail($"{where}: '{field}' should be a list.");

    public string ReqString(JsonElement el, string field, string where) => OptString(el, field, where) ?? throw Fail($"{where} has no '{field}'.");

    public string? OptString(JsonElement el, string field, string where)
    {
        if (!TryGet(el, field, where, out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fail($"{where}: '{field}' should be text.");
    }

    public int ReqInt(JsonElement el, string field, string where) => OptInt(el, field, where) ?? throw Fail($"{where} has no '{field}'.");

    public int? OptInt(JsonElement el, string field, string where)
    {
        if (!TryGet(el, field, where, out var v)) return null;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Fail($"{where}: '{field}' should be a whole number.");
    }

    /// <summary>A tile number, flip flags and all (they take the top bits, beyond a 32-bit int).</summary>
    public uint? OptTileNumber(JsonElement el, string field, string where)
    {
        if (!TryGet(el, field, where, out var v)) return null;
        return v.ValueKind == JsonValueKind.Number && v.TryGetUInt32(out uint i) ? i : throw Fail($"{where}: '{field}' should be a tile number.");
    }

    public float ReqFloat(JsonElement el, string field, string where) => OptFloat(el, field, where) ?? throw Fail($"{where} has no '{field}'.");

    public float? OptFloat(JsonElement el, string field, string where)
    {
        if (!TryGet(el, field, where, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number) throw Fail($"{where}: '{field}' should be a number.");
        float f = (float)v.GetDouble();
        return float.IsFinite(f) ? f : throw Fail($"{where}: '{field}' is {v.GetRawText()}, too large for a position or a size.");
    }

    public bool? OptBool(JsonElement el, string field, string where)
    {
        if (!TryGet(el, field, where, out var v)) return null;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail($"{where}: '{field}' should be true or false.");
    }

    public List<TiledProperty> Properties(JsonElement el, string where)
    {
        var list = new List<TiledProperty>();
        if (!TryGet(el, "properties", where, out var props)) return list;
        foreach (var p in Array(props, "properties", where))
        {
            string name = ReqString(p, "name", $"{where}: a property");
            string pwhere = $"{where}, property '{name}'";
            if (list.Exists(x => x.Name == name)) throw Fail($"{pwhere} is given twice.");
            string type = OptString(p, "type", pwhere) ?? "string";
            var value = Req(p, "value", pwhere);
            list.Add(new TiledProperty(
                name, type, value.ValueKind,
                value.ValueKind == JsonValueKind.Number ? value.GetDouble() : 0d,
                value.ValueKind == JsonValueKind.True,
                value.ValueKind == JsonValueKind.String ? value.GetString() : null,
                OptString(p, "propertytype", pwhere)));
        }
        return list;
    }

    private static string KindName(JsonElement el) => el.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text {el.GetRawText()}",
        JsonValueKind.Number => $"the number {el.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => el.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "something else",
    };
}
