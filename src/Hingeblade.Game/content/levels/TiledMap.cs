/*
 * Turns the text of a Tiled JSON map into plain objects and refuses whatever the game's levels do
 * not support. Parse opens the JSON, checks the map's header and its tilesets, then walks the
 * layers recursively, decoding tile data and reading objects as it goes. TiledReader does the
 * field access and carries the file name, so a mistake surfaces as a LevelLoadException naming
 * file and place. Values are copied out of the JSON while its document is open, so the finished
 * TiledMap holds no reference to it. Sizes, offsets and positions stay in Tiled's own units;
 * nothing here converts them to world coordinates.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;

namespace Hingeblade.Content;

/// <summary>
/// The parts of a Tiled JSON map (.tmj) and tileset (.tsj) that our levels use, read with checks that name the file
/// and the place of every mistake. Reading never builds anything; <see cref="LevelFile"/> does that.
/// </summary>
internal sealed class TiledMap
{
    /// <summary>
    /// Pixels along a tile's side, and also per world unit. The map grid and each tileset are
    /// checked against it, so one layer cell can stand for one unit.
    /// </summary>
    public const int TileSize = 32;

    public required string File { get; init; }
    /// <summary>
    /// Counted in tiles, unlike the Width and Height of a TiledObject, which are pixels: a map 24
    /// tiles wide spans 768 pixels.
    /// </summary>
    public int Width { get; init; }
    public int Height { get; init; }
    public List<TiledProperty> Properties { get; init; } = new();
    public List<TiledLayer> Layers { get; init; } = new();

    /// <summary>Parses a map; <paramref name="readTileset"/> gives the text of an external tileset by its path.</summary>
    public static TiledMap Parse(string file, string json, Func<string, string?> readTileset)
    {
        // JsonElement values point into this document's memory, so it has to stay open until the
        // layers and properties below have been read.
        using var doc = Open(file, json);
        var root = doc.RootElement;
        var r = new TiledReader(file);
        // This check comes before the first field lookup because TryGetProperty throws its own
        // exception on anything but an object, without the file's name.
        if (root.ValueKind != JsonValueKind.Object) throw r.Fail("the file is not a Tiled map (its top level is not a JSON object).");
        // A missing type counts as a map; only a type that is present and different, such as
        // "tileset", is refused.
        string type = r.OptString(root, "type", "the map") ?? "map";
        if (type != "map") throw r.Fail($"the file is a Tiled '{type}', not a map.");
        string orientation = r.ReqString(root, "orientation", "the map");
        if (orientation != "orthogonal") throw r.Fail($"the map is '{orientation}'; our maps are orthogonal (Map > Map Properties > Orientation).");
        // The comparison with true lets an absent field pass as a fixed-size map. Infinite maps
        // store their tiles in chunks, which ReadTiles does not read.
        if (r.OptBool(root, "infinite", "the map") == true) throw r.Fail("the map is infinite; our maps have a fixed size (untick Map > Map Properties > Infinite).");
        int tw = r.ReqInt(root, "tilewidth", "the map"), th = r.ReqInt(root, "tileheight", "the map");
        if (tw != TileSize || th != TileSize) throw r.Fail($"the map's tiles are {tw}×{th} pixels; ours are {TileSize}×{TileSize} (one tile is one unit).");
        int width = r.ReqInt(root, "width", "the map"), height = r.ReqInt(root, "height", "the map");
        if (width <= 0 || height <= 0) throw r.Fail($"the map is {width}×{height} tiles; it needs a positive size.");

        // Tilesets are only checked, not kept: the result has no record of them, and a map without
        // the field passes.
        if (root.TryGetProperty("tilesets", out var tilesets))
        {
            foreach (var ts in r.Array(tilesets, "tilesets", "the map")) ReadTileset(r, ts, readTileset);
        }
        // The map is created before its layers are read because ReadTiles compares each tile
        // layer's size with the map's Width and Height.
        var map = new TiledMap
        {
            File = file,
            Width = width,
            Height = height,
            Properties = r.Properties(root, "the map"),
        };
        map.Layers.AddRange(ReadLayers(r, r.Array(r.Req(root, "layers", "the map"), "layers", "the map"), map));
        return map;
    }

    private static JsonDocument Open(string file, string json)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            throw new LevelLoadException(file, $"the file is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}).");
        }
    }

    private static void ReadTileset(TiledReader r, JsonElement ts, Func<string, string?> readTileset)
    {
        if (ts.ValueKind != JsonValueKind.Object) throw r.Fail("an entry of 'tilesets' is not an object.");
        // The number itself is dropped; the call only makes sure that the field is there and is a
        // whole number.
        r.ReqInt(ts, "firstgid", "a tileset");
        if (r.OptString(ts, "source", "a tileset") is { } source)
        {
            // The path is passed on exactly as the map writes it, and a null answer means that
            // there is no such tileset.
            string? text = readTileset(source);
            if (text is null) throw r.Fail($"the tileset '{source}' is not among the game's level files (assets/levels).");
            using var doc = Open($"{r.File} > {source}", text);
            // A second reader labelled "map > tileset" makes mistakes inside the external tileset
            // name both files.
            CheckTileset(new TiledReader($"{r.File} > {source}"), doc.RootElement, $"tileset '{source}'");
        }
        else
        {
            CheckTileset(r, ts, $"tileset '{r.OptString(ts, "name", "a tileset") ?? "?"}'");
        }
    }

    private static void CheckTileset(TiledReader r, JsonElement ts, string where)
    {
        if (ts.ValueKind != JsonValueKind.Object) throw r.Fail($"{where} is not a JSON object.");
        int tw = r.ReqInt(ts, "tilewidth", where), th = r.ReqInt(ts, "tileheight", where);
        if (tw != TileSize || th != TileSize) throw r.Fail($"{where} has {tw}×{th} tiles; ours are {TileSize}×{TileSize}.");
    }

    /// <summary>
    /// Reads one level of layers in file order and calls itself for groups, so the nesting is kept.
    /// A group's offset is not added to its children; whoever uses the layers has to sum the
    /// offsets along the path.
    /// </summary>
    private static List<TiledLayer> ReadLayers(TiledReader r, IEnumerable<JsonElement> layers, TiledMap map)
    {
        var list = new List<TiledLayer>();
        foreach (var el in layers)
        {
            if (el.ValueKind != JsonValueKind.Object) throw r.Fail("an entry of 'layers' is not an object.");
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
            switch (kind)
            {
                case "tilelayer":
                    // Tiles stays null for the other kinds of layer, while Objects and Layers are
                    // then just empty.
                    layer.Tiles = ReadTiles(r, el, where, map);
                    break;
                case "objectgroup":
                    foreach (var o in r.Array(r.Req(el, "objects", where), "objects", where)) layer.Objects.Add(ReadObject(r, o, where));
                    break;
                case "group":
                    layer.Layers.AddRange(ReadLayers(r, r.Array(r.Req(el, "layers", where), "layers", where), map));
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
        var data = r.Req(el, "data", where);
        // Tiled leaves the encoding out or writes "csv" when the data is a plain JSON list of
        // numbers, so both take the same path.
        string encoding = r.OptString(el, "encoding", where) ?? "csv";
        uint[] tiles;
        if (encoding == "csv")
        {
            var items = r.Array(data, "data", where).ToList();
            tiles = new uint[items.Count];
            for (int i = 0; i < items.Count; i++)
            {
                // The kind is tested first because TryGetUInt32 throws on a value that is not a
                // number. Tile numbers need the full unsigned range since Tiled keeps flip flags
                // in the top bits: tile 1 flipped horizontally is 2147483649, too big for an int.
                // The flags are left in place here.
                if (items[i].ValueKind != JsonValueKind.Number || !items[i].TryGetUInt32(out tiles[i]))
                    throw r.Fail($"{where}: tile {i} of 'data' is not a tile number.");
            }
        }
        else if (encoding == "base64")
        {
            if (data.ValueKind != JsonValueKind.String) throw r.Fail($"{where}: 'data' should be base64 text.");
            tiles = DecodeBase64(r, data.GetString()!, r.OptString(el, "compression", where) ?? "", where);
        }
        else
        {
            throw r.Fail($"{where} has an unknown tile encoding '{encoding}'.");
        }
        // Checked after either decoding, so code that indexes by row and column can rely on the
        // length: a 24×10 layer must hold 240 tiles.
        if (tiles.Length != w * h) throw r.Fail($"{where} holds {tiles.Length} tiles; a {w}×{h} layer needs {w * h}.");
        return tiles;
    }

    /// <summary>
    /// Undoes base64 first, then the optional compression, then joins every four bytes into one
    /// tile number. An empty compression means that the bytes are used as they are.
    /// </summary>
    private static uint[] DecodeBase64(TiledReader r, string text, string compression, string where)
    {
        byte[] raw;
        try
        {
            raw = Convert.FromBase64String(text);
            raw = compression switch
            {
                "" => raw,
                "zlib" => Inflate(new ZLibStream(new MemoryStream(raw), CompressionMode.Decompress)),
                "gzip" => Inflate(new GZipStream(new MemoryStream(raw), CompressionMode.Decompress)),
                _ => throw r.Fail($"{where} uses '{compression}' compression; save tile layers as CSV, or base64 with zlib or gzip."),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            // Bad base64 raises FormatException and a damaged zlib or gzip stream raises
            // InvalidDataException; both become a message that names the layer.
            throw r.Fail($"{where}: its tile data cannot be decoded ({e.Message}).");
        }
        if (raw.Length % 4 != 0) throw r.Fail($"{where}: its tile data is {raw.Length} bytes, not a whole number of tiles.");
        var tiles = new uint[raw.Length / 4];
        // Tiled writes the lowest byte first whatever the machine, so the order is fixed here:
        // bytes 5, 0, 0, 0 give tile 5.
        for (int i = 0; i < tiles.Length; i++) tiles[i] = BinaryPrimitives.ReadUInt32LittleEndian(raw.AsSpan(i * 4));
        return tiles;
    }

    private static byte[] Inflate(Stream stream)
    {
        using (stream)
        {
            var output = new MemoryStream();
            stream.CopyTo(output);
            return output.ToArray();
        }
    }

    private static TiledObject ReadObject(TiledReader r, JsonElement el, string layerWhere)
    {
        if (el.ValueKind != JsonValueKind.Object) throw r.Fail($"{layerWhere}: an entry of 'objects' is not an object.");
        int id = r.ReqInt(el, "id", $"{layerWhere}: an object");
        string name = r.OptString(el, "name", "an object") ?? "";
        // The label is built from name and id before the object exists, so that the checks below
        // can already name it.
        string where = TiledObject.Describe(name, id);
        // Tiled 1.9 wrote an object's class as "class", later versions as "type" again.
        string type = r.OptString(el, "type", where) ?? "", cls = r.OptString(el, "class", where) ?? "";
        // Both fields may be present if they agree; only two different non-empty values are
        // refused, as neither could be preferred.
        if (type.Length > 0 && cls.Length > 0 && type != cls) throw r.Fail($"{where} has two classes, '{type}' and '{cls}'.");
        if (el.TryGetProperty("template", out _)) throw r.Fail($"{where} comes from a template; detach it (Replace with Template's Objects or Detach) so the map holds its values.");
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
        // The first matching branch decides the shape. Unsupported shapes must be caught before
        // the final else, which takes whatever is left as a rectangle.
        if (r.OptBool(el, "point", where) == true) obj.Shape = TiledShape.Point;
        else if (r.OptBool(el, "ellipse", where) == true) throw r.Fail($"{where} is an ellipse; use a rectangle, a polygon or a point.");
        else if (el.TryGetProperty("polyline", out _)) throw r.Fail($"{where} is a polyline; close it into a polygon.");
        else if (el.TryGetProperty("text", out _)) throw r.Fail($"{where} is a text object; levels have no text objects.");
        else if (el.TryGetProperty("polygon", out var polygon))
        {
            obj.Shape = TiledShape.Polygon;
            // Points are kept as the file gives them, relative to the object's X and Y, which are
            // not added here.
            foreach (var p in r.Array(polygon, "polygon", where))
                obj.Points.Add(new Vector2(r.ReqFloat(p, "x", $"{where}: a polygon point"), r.ReqFloat(p, "y", $"{where}: a polygon point")));
            if (obj.Points.Count < 3) throw r.Fail($"{where} is a polygon of {obj.Points.Count} points; it needs at least 3.");
            float twiceArea = 0f;
            // The shoelace sum; j starts at the last point so that the closing edge is counted.
            // For (0,0), (32,0), (32,32) the terms are 0, 0 and 1024, twice the area of 512.
            for (int i = 0, j = obj.Points.Count - 1; i < obj.Points.Count; j = i++) twiceArea += obj.Points[j].X * obj.Points[i].Y - obj.Points[i].X * obj.Points[j].Y;
            // The sign only tells which way round the points run, so it is dropped. Three points
            // on a line, such as (0,0), (32,0), (64,0), sum to 0 and are refused.
            if (MathF.Abs(twiceArea) < 1f) throw r.Fail($"{where} is a polygon without area (its points lie on a line).");
        }
        else if (r.OptInt(el, "gid", where) is > 0)
        {
            // A tile placed as an object stands on its bottom-left corner.
            obj.Shape = TiledShape.Rectangle;
            // Tiled's Y grows downwards, so subtracting the height turns the bottom edge into the
            // top one, as for other rectangles: Y 96 with height 32 becomes 64.
            obj.Y -= obj.Height;
        }
        else obj.Shape = TiledShape.Rectangle;
        if (obj.Rotation != 0f) throw r.Fail($"{where} is rotated by {obj.Rotation}°; level objects cannot be rotated (set Rotation to 0).");
        return obj;
    }
}

/// <summary>
/// Only the shapes that ReadObject accepts; ellipses, polylines and texts end in an error there.
/// </summary>
internal enum TiledShape { Rectangle, Point, Polygon }

internal sealed class TiledLayer
{
    public int Id { get; init; }
    public required string Name { get; init; }

    /// <summary>The layer's class, or its name when the class is empty (maps from before Tiled 1.9).</summary>
    public required string Class { get; init; }
    /// <summary>
    /// The fallback to the name happens here, while Class itself stays empty when the map gives
    /// none. Code that asks what a layer is for should read Role.
    /// </summary>
    public string Role => Class.Length > 0 ? Class : Name;
    public required string Kind { get; init; }
    public float OffsetX { get; init; }
    public float OffsetY { get; init; }
    public List<TiledProperty> Properties { get; init; } = new();
    /// <summary>
    /// One number per cell, row by row from the top left: with a width of 24, column 3 of row 2 is
    /// at index 2 * 24 + 3 = 51.
    /// </summary>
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

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw r.Fail(...)", which
    /// also works inside ?? and switch expressions.
    /// </summary>
    public LevelLoadException Fail(string message) => new(file, message);

    /// <summary>
    /// Checks only that the field is present; a JSON null passes, and the caller has to check the
    /// kind of value.
    /// </summary>
    public JsonElement Req(JsonElement el, string field, string where) =>
        el.TryGetProperty(field, out var v) ? v : throw Fail($"{where} has no '{field}'.");

    public IEnumerable<JsonElement> Array(JsonElement el, string field, string where) =>
        el.ValueKind == JsonValueKind.Array ? el.EnumerateArray().ToList() : throw Fail($"{where}: '{field}' should be a list.");

    public string ReqString(JsonElement el, string field, string where) => OptString(el, field, where) ?? throw Fail($"{where} has no '{field}'.");

    /// <summary>
    /// Null means that the field is absent. A field that is present with another kind of value,
    /// JSON null included, is an error, so a typing mistake is not taken for a default. The other
    /// Opt methods follow the same rule.
    /// </summary>
    public string? OptString(JsonElement el, string field, string where)
    {
        if (!el.TryGetProperty(field, out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fail($"{where}: '{field}' should be text.");
    }

    public int ReqInt(JsonElement el, string field, string where) => OptInt(el, field, where) ?? throw Fail($"{where} has no '{field}'.");

    public int? OptInt(JsonElement el, string field, string where)
    {
        if (!el.TryGetProperty(field, out var v)) return null;
        // The kind is tested before TryGetInt32, which throws on non-numbers; it returns false for
        // fractions such as 2.5 and for values outside the int range.
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Fail($"{where}: '{field}' should be a whole number.");
    }

    public float ReqFloat(JsonElement el, string field, string where) => OptFloat(el, field, where) ?? throw Fail($"{where} has no '{field}'.");

    public float? OptFloat(JsonElement el, string field, string where)
    {
        if (!el.TryGetProperty(field, out var v)) return null;
        return v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : throw Fail($"{where}: '{field}' should be a number.");
    }

    public bool? OptBool(JsonElement el, string field, string where)
    {
        if (!el.TryGetProperty(field, out var v)) return null;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fail($"{where}: '{field}' should be true or false.");
    }

    public List<TiledProperty> Properties(JsonElement el, string where)
    {
        var list = new List<TiledProperty>();
        if (!el.TryGetProperty("properties", out var props)) return list;
        foreach (var p in Array(props, "properties", where))
        {
            string name = ReqString(p, "name", $"{where}: a property");
            string pwhere = $"{where}, property '{name}'";
            // Names are compared exactly, so "Speed" and "speed" count as two properties.
            if (list.Exists(x => x.Name == name)) throw Fail($"{pwhere} is given twice.");
            string type = OptString(p, "type", pwhere) ?? "string";
            var value = Req(p, "value", pwhere);
            // The value is spread over Number, Flag and Text, and those that do not fit its kind
            // get 0, false or null. Kind tells a real 0 from a value that was no number. The
            // declared type is not compared with the value here, and of a list or object value
            // only the kind is kept.
            list.Add(new TiledProperty(
                name, type, value.ValueKind,
                value.ValueKind == JsonValueKind.Number ? value.GetDouble() : 0d,
                value.ValueKind == JsonValueKind.True,
                value.ValueKind == JsonValueKind.String ? value.GetString() : null,
                OptString(p, "propertytype", pwhere)));
        }
        return list;
    }
}
