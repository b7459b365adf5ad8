using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hingeblade.Levels;

/// <summary>
/// The parts of a Tiled map and its tilesets and templates that our levels use, from either of Tiled's formats: JSON
/// (.tmj, .tsj, .tj) is read as it is, XML (.tmx, .tsx, .tx) is first turned into the same JSON by
/// <see cref="TiledXml"/>, so every check below applies to both. Reading never builds anything; <see cref="LevelFile"/>
/// does that. Every size is checked against <see cref="LevelLimits"/> before it is allocated.
/// </summary>
internal sealed class TiledMap
{
    /// <summary>The pixel size of the game's own tiles (the cave tileset); maps may use any other.</summary>
    public const int TileSize = 32;

    /// <summary>The flip flags in the top bits of a tile number (horizontal, vertical, diagonal, hexagonal turn).</summary>
    public const uint TileIdMask = 0x0FFFFFFF;

    private int _layerCount;
    private int _objectCount;
    private double _objectArea;
    private long _chunkTiles;
    private readonly List<TiledObject> _objects = new();

    public required string File { get; init; }

    /// <summary>Tiles across and down; for an infinite map, the area its tiles use.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The pixel size of one grid cell, which is one world unit.</summary>
    public int TileWidth { get; private set; }
    public int TileHeight { get; private set; }

    public bool Infinite { get; private set; }

    /// <summary>
    /// For an infinite map, the Tiled pixel of its used area's top-left corner, which its tiles and objects are
    /// placed from once read; zero for a fixed map.
    /// </summary>
    public Vector2 PixelShift { get; private set; }

    public List<TiledProperty> Properties { get; private set; } = new();
    public List<TiledTileset> Tilesets { get; } = new();
    public List<TiledLayer> Layers { get; } = new();

    /// <summary>
    /// Parses a map; <paramref name="readFile"/> gives the text of a tileset or template by its path from the map's
    /// folder, or null when there is no such file.
    /// </summary>
    public static TiledMap Parse(string file, string text, Func<string, string?> readFile)
    {
        try
        {
            var sources = new TiledSources(file, readFile);
            sources.Count(text.Length, file);
            using var doc = Open(file, text);
            return ParseChecked(file, doc.RootElement, sources);
        }
        catch (Exception e) when (e is not LevelLoadException and not OutOfMemoryException)
        {
            // A shape of file no check foresaw still names the file, never a bare reader exception.
            throw new LevelLoadException(file, $"the file could not be read as a Tiled map ({e.Message}).", e);
        }
    }

    /// <summary>The tileset that tile number <paramref name="gid"/> belongs to, if any.</summary>
    public TiledTileset? TilesetOf(uint gid)
    {
        gid &= TileIdMask;
        TiledTileset? found = null;
        foreach (var ts in Tilesets)
        {
            if (ts.FirstGid <= gid && (found is null || ts.FirstGid > found.FirstGid)) found = ts;
        }
        return found;
    }

    private static TiledMap ParseChecked(string file, JsonElement root, TiledSources sources)
    {
        var r = new TiledReader(file);
        if (root.ValueKind != JsonValueKind.Object) throw r.Fail("the file is not a Tiled map (its top level is not a JSON object).");
        string type = r.OptString(root, "type", "the map") ?? "map";
        if (type != "map") throw r.Fail($"the file is a Tiled '{type}', not a map.");
        string orientation = r.ReqString(root, "orientation", "the map");
        if (orientation != "orthogonal") throw r.Fail($"the map is '{orientation}'; our maps are orthogonal (Map > Map Properties > Orientation).");
        bool infinite = r.OptBool(root, "infinite", "the map") == true;
        int tw = r.ReqInt(root, "tilewidth", "the map"), th = r.ReqInt(root, "tileheight", "the map");
        if (tw <= 0 || th <= 0 || tw > LevelLimits.TilePixels || th > LevelLimits.TilePixels)
            throw r.Fail($"the map's tiles are {tw}×{th} pixels; a tile may be 1 to {LevelLimits.TilePixels} pixels on a side.");
        int width = 0, height = 0;
        if (!infinite)
        {
            width = r.ReqInt(root, "width", "the map");
            height = r.ReqInt(root, "height", "the map");
            CheckSize(r, width, height, "the map is");
        }

        var map = new TiledMap { File = file, Width = width, Height = height, TileWidth = tw, TileHeight = th, Infinite = infinite };
        if (r.TryGet(root, "tilesets", "the map", out var tilesets))
        {
            foreach (var ts in r.Array(tilesets, "tilesets", "the map")) map.Tilesets.Add(ReadTileset(r, ts, sources));
        }
        map.Properties = r.Properties(root, "the map");
        map.Layers.AddRange(ReadLayers(r, r.Array(r.Req(root, "layers", "the map"), "layers", "the map"), map, sources, depth: 0));
        if (infinite)
        {
            map.FitUsedArea(r);
            // The objects are placed from the used area's corner, as the tiles now are.
            foreach (var obj in map._objects)
            {
                obj.X -= map.PixelShift.X;
                obj.Y -= map.PixelShift.Y;
            }
        }
        foreach (var obj in map._objects) map.CheckExtent(r, obj);
        return map;
    }

    private static void CheckSize(TiledReader r, long width, long height, string what)
    {
        if (width <= 0 || height <= 0) throw r.Fail($"{what} {width}×{height} tiles; it needs a positive size.");
        if (width > LevelLimits.Side || height > LevelLimits.Side || width * height > LevelLimits.Tiles)
            throw r.Fail($"{what} {width}×{height} tiles; a map may be at most {LevelLimits.Side} tiles on a side and {LevelLimits.Tiles:N0} tiles in all (1024×1024).");
    }

    /// <summary>A file's document: JSON as it is, XML through <see cref="TiledXml"/>.</summary>
    internal static JsonDocument Open(string file, string text)
    {
        if (text.Length > LevelLimits.FileChars) throw new LevelLoadException(file, $"the file is {text.Length:N0} characters long; level files may be at most {LevelLimits.FileChars:N0}.");
        if (TiledXml.IsXml(text)) return TiledXml.ToJson(file, text);
        try
        {
            var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = LevelLimits.JsonDepth });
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
            if (NestingDepth(text) > LevelLimits.JsonDepth)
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

    private static TiledTileset ReadTileset(TiledReader r, JsonElement ts, TiledSources sources)
    {
        if (ts.ValueKind != JsonValueKind.Object) throw r.Fail("an entry of 'tilesets' is not an object.");
        int firstGid = r.ReqInt(ts, "firstgid", "a tileset");
        if (firstGid <= 0) throw r.Fail($"a tileset starts at tile number {firstGid}; tile numbers start at 1.");
        if (r.OptString(ts, "source", "a tileset") is { } source)
        {
            var (path, text) = sources.Read(r, source, "", "tileset");
            string file = $"{r.File} > {source}";
            using var doc = Open(file, text);
            return CheckTileset(new TiledReader(file), doc.RootElement, $"tileset '{source}'", firstGid, path);
        }
        return CheckTileset(r, ts, $"tileset '{r.OptString(ts, "name", "a tileset") ?? "?"}'", firstGid, "");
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

    private static TiledTileset CheckTileset(TiledReader r, JsonElement ts, string where, int firstGid, string source)
    {
        string folder = TiledSources.FolderOf(source);
        // A picture outside the map's folder is never read; its tiles are simply not drawn (the builder notes it).
        string? Picture(string? image) =>
            image is null ? null : TiledSources.LeavesFolder(folder, image) ? TiledTileset.Outside + image : TiledSources.Join(folder, image);
        if (ts.ValueKind != JsonValueKind.Object) throw r.Fail($"{where} is not a JSON object.");
        int tw = r.ReqInt(ts, "tilewidth", where), th = r.ReqInt(ts, "tileheight", where);
        if (tw <= 0 || th <= 0 || tw > LevelLimits.TilePixels || th > LevelLimits.TilePixels)
            throw r.Fail($"{where} has {tw}×{th} tiles; a tile may be 1 to {LevelLimits.TilePixels} pixels on a side.");
        var set = new TiledTileset
        {
            FirstGid = firstGid,
            Name = r.OptString(ts, "name", where) ?? "",
            TileWidth = tw,
            TileHeight = th,
            Columns = Math.Max(0, r.OptInt(ts, "columns", where) ?? 0),
            TileCount = Math.Max(0, r.OptInt(ts, "tilecount", where) ?? 0),
            Spacing = Math.Max(0, r.OptInt(ts, "spacing", where) ?? 0),
            Margin = Math.Max(0, r.OptInt(ts, "margin", where) ?? 0),
            Image = Picture(r.OptString(ts, "image", where)),
            Source = source,
            ImageWidth = r.OptInt(ts, "imagewidth", where) ?? 0,
            ImageHeight = r.OptInt(ts, "imageheight", where) ?? 0,
            GridRenderSize = r.OptString(ts, "tilerendersize", where) == "grid",
        };
        if (r.TryGet(ts, "tileoffset", where, out var offset))
            set.TileOffset = new Vector2(r.OptFloat(offset, "x", where) ?? 0f, r.OptFloat(offset, "y", where) ?? 0f);
        if (r.TryGet(ts, "tiles", where, out var tiles))
        {
            foreach (var tile in r.Array(tiles, "tiles", where))
            {
                if (r.OptString(tile, "image", $"{where}: a tile") is not { } picture) continue;
                int id = r.ReqInt(tile, "id", $"{where}: a tile");
                set.TileImages[id] = new TiledTileImage(Picture(picture)!,
                    r.OptInt(tile, "imagewidth", where) ?? tw, r.OptInt(tile, "imageheight", where) ?? th);
            }
        }
        return set;
    }

    private static List<TiledLayer> ReadLayers(TiledReader r, IEnumerable<JsonElement> layers, TiledMap map, TiledSources sources, int depth)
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
                Visible = r.OptBool(el, "visible", where) ?? true,
                Opacity = Math.Clamp(r.OptFloat(el, "opacity", where) ?? 1f, 0f, 1f),
                Properties = r.Properties(el, where),
            };
            float reachX = (float)LevelLimits.Reach * map.TileWidth, reachY = (float)LevelLimits.Reach * map.TileHeight;
            if (MathF.Abs(layer.OffsetX) > reachX || MathF.Abs(layer.OffsetY) > reachY)
                throw r.Fail($"{where} is offset by ({layer.OffsetX}, {layer.OffsetY}) pixels; offsets may be at most {LevelLimits.Reach} tiles.");
            switch (kind)
            {
                case "tilelayer":
                    if (map.Infinite) ReadChunks(r, el, where, map, layer);
                    else layer.Tiles = ReadTiles(r, el, where, map);
                    break;
                case "objectgroup":
                    foreach (var o in r.Array(r.Req(el, "objects", where), "objects", where)) layer.Objects.Add(ReadObject(r, o, where, map, sources));
                    break;
                case "group":
                    if (depth >= LevelLimits.GroupDepth) throw r.Fail($"{where}: groups are nested deeper than {LevelLimits.GroupDepth}; move some layers out of their groups.");
                    layer.Layers.AddRange(ReadLayers(r, r.Array(r.Req(el, "layers", where), "layers", where), map, sources, depth + 1));
                    break;
                case "imagelayer":
                    break; // not drawn: the builder notes it once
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
        return ReadData(r, el, where, r.Req(el, "data", where), w, h);
    }

    /// <summary>
    /// An infinite map's layer: its chunks, each read with the same checks as a whole layer of its size, all chunks
    /// of the map together within <see cref="LevelLimits.ChunkTiles"/>. The used area is cut out once every layer is read.
    /// </summary>
    private static void ReadChunks(TiledReader r, JsonElement el, string where, TiledMap map, TiledLayer layer)
    {
        layer.Chunks = new List<TiledChunk>();
        if (!r.TryGet(el, "chunks", where, out var chunks)) return;
        foreach (var chunk in r.Array(chunks, "chunks", where))
        {
            string cwhere = $"{where}: a chunk";
            int x = r.ReqInt(chunk, "x", cwhere), y = r.ReqInt(chunk, "y", cwhere);
            int w = r.ReqInt(chunk, "width", cwhere), h = r.ReqInt(chunk, "height", cwhere);
            if (w <= 0 || h <= 0 || w > LevelLimits.Side || h > LevelLimits.Side)
                throw r.Fail($"{cwhere} at ({x}, {y}) is {w}×{h} tiles; a chunk may be at most {LevelLimits.Side} tiles on a side.");
            map._chunkTiles += (long)w * h;
            if (map._chunkTiles > LevelLimits.ChunkTiles)
                throw r.Fail($"the map's chunks hold more than {LevelLimits.ChunkTiles:N0} tiles in all; {where} goes over.");
            var tiles = ReadData(r, chunk, $"{where}, the chunk at ({x}, {y})", r.Req(chunk, "data", cwhere), w, h, r.OptString(el, "encoding", where), r.OptString(el, "compression", where));
            layer.Chunks.Add(new TiledChunk(x, y, w, h, tiles));
        }
    }

    /// <summary>
    /// Cuts an infinite map down to the area its tiles use (what counts against the limits), every tile layer made
    /// a whole layer of that area, and the objects moved by the same amount.
    /// </summary>
    private void FitUsedArea(TiledReader r)
    {
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        var tileLayers = new List<TiledLayer>();
        Collect(Layers);
        void Collect(List<TiledLayer> layers)
        {
            foreach (var l in layers)
            {
                if (l.Chunks is not null) tileLayers.Add(l);
                Collect(l.Layers);
            }
        }
        foreach (var layer in tileLayers)
        {
            foreach (var c in layer.Chunks!)
            {
                for (int i = 0; i < c.Tiles.Length; i++)
                {
                    if ((c.Tiles[i] & TileIdMask) == 0) continue;
                    long x = c.X + (long)(i % c.Width), y = c.Y + (long)(i / c.Width);
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
            }
        }
        if (minX == long.MaxValue) throw r.Fail("the map is infinite and has no tiles yet; paint its ground (the used area is the map).");
        CheckSize(r, maxX - minX + 1, maxY - minY + 1, "the tiles of the infinite map cover");
        Width = (int)(maxX - minX + 1);
        Height = (int)(maxY - minY + 1);
        if ((long)tileLayers.Count * Width * Height > LevelLimits.LayerTiles)
            throw r.Fail($"the map's {tileLayers.Count} tile layers over its used area of {Width}×{Height} tiles come to more than {LevelLimits.LayerTiles:N0} tiles.");
        PixelShift = new Vector2(minX * (float)TileWidth, minY * (float)TileHeight);
        foreach (var layer in tileLayers)
        {
            var tiles = new uint[Width * Height];
            foreach (var c in layer.Chunks!)
            {
                for (int i = 0; i < c.Tiles.Length; i++)
                {
                    long x = c.X + (long)(i % c.Width) - minX, y = c.Y + (long)(i / c.Width) - minY;
                    if (x >= 0 && y >= 0 && x < Width && y < Height && c.Tiles[i] != 0) tiles[y * Width + x] = c.Tiles[i];
                }
            }
            layer.Tiles = tiles;
            layer.Chunks = null;
        }
    }

    private static uint[] ReadData(TiledReader r, JsonElement el, string where, JsonElement data, int w, int h, string? encodingOf = null, string? compressionOf = null)
    {
        // The size is checked, so this fits; in 64 bits all the same, so nothing can wrap.
        long count = (long)w * h;
        string encoding = encodingOf ?? r.OptString(el, "encoding", where) ?? "csv";
        switch (encoding)
        {
            case "csv" when data.ValueKind == JsonValueKind.String:
                return ReadCsv(r, data.GetString()!, where, w, h, count);
            case "csv":
            {
                if (data.ValueKind != JsonValueKind.Array) throw r.Fail($"{where}: 'data' should be a list of tile numbers.");
                int n = data.GetArrayLength();
                if (n != count) throw r.Fail($"{where} holds {n} tiles; a {w}×{h} layer needs {count}.");
                var tiles = new uint[n];
                int i = 0;
                foreach (var item in data.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Number || !item.TryGetUInt32(out tiles[i]))
                        throw r.Fail($"{where}: tile {i} of 'data' is not a tile number.");
                    i++;
                }
                return tiles;
            }
            case "base64":
                if (data.ValueKind != JsonValueKind.String) throw r.Fail($"{where}: 'data' should be base64 text.");
                return DecodeBase64(r, data.GetString()!, compressionOf ?? r.OptString(el, "compression", where) ?? "", where, count * 4);
            case "xml":
                throw r.Fail($"{where} stores its tiles in the old XML format; choose CSV (Map > Map Properties > Tile Layer Format) and save again.");
            default:
                throw r.Fail($"{where} has an unknown tile encoding '{encoding}'.");
        }
    }

    /// <summary>A TMX layer's CSV text: its numbers are counted before the layer is made, as a JSON list's are.</summary>
    private static uint[] ReadCsv(TiledReader r, string text, string where, int w, int h, long count)
    {
        long n = text.Length == 0 ? 0 : 1;
        foreach (char c in text)
        {
            if (c == ',') n++;
        }
        // Tiled ends some lines with a comma; a trailing one names no tile.
        if (text.AsSpan().TrimEnd().EndsWith(",")) n--;
        if (n != count) throw r.Fail($"{where} holds {n} tiles; a {w}×{h} layer needs {count}.");
        var tiles = new uint[count];
        var rest = text.AsSpan();
        // Walked in place: a layer of a million tiles makes no million strings.
        for (int i = 0; i < count; i++)
        {
            int comma = rest.IndexOf(',');
            var number = (comma < 0 ? rest : rest[..comma]).Trim();
            rest = comma < 0 ? ReadOnlySpan<char>.Empty : rest[(comma + 1)..];
            if (!uint.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out tiles[i]))
                throw r.Fail($"{where}: tile {i} of its data is not a tile number.");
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
                // .NET has no Zstandard decoder of its own, and a native one is not worth a new dependency.
                "zstd" => throw r.Fail($"{where} uses zstd compression, which the game cannot unpack; choose CSV, or Base64 with zlib or gzip (Map > Map Properties > Tile Layer Format) and save again."),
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

    private static TiledObject ReadObject(TiledReader r, JsonElement el, string layerWhere, TiledMap map, TiledSources sources)
    {
        if (el.ValueKind != JsonValueKind.Object) throw r.Fail($"{layerWhere}: an entry of 'objects' is not an object.");
        if (++map._objectCount > LevelLimits.Objects) throw r.Fail($"the map has more than {LevelLimits.Objects:N0} objects.");
        // Objects saved by Tiled before 0.11 have no id; they may still be left out, but never referred to.
        int id = r.OptInt(el, "id", $"{layerWhere}: an object") ?? 0;
        string name = r.OptString(el, "name", "an object") ?? "";
        string where = TiledObject.Describe(name, id);
        using var merged = r.OptString(el, "template", where) is { } template ? sources.Template(r, template, el, where, map) : null;
        if (merged is not null) el = merged.RootElement;
        // Tiled 1.9 wrote an object's class as "class", later versions as "type" again.
        string type = r.OptString(el, "type", where) ?? "", cls = r.OptString(el, "class", where) ?? "";
        if (type.Length > 0 && cls.Length > 0 && type != cls) throw r.Fail($"{where} has two classes, '{type}' and '{cls}'.");
        var obj = new TiledObject
        {
            Id = id,
            Name = r.OptString(el, "name", where) ?? "",
            Class = type.Length > 0 ? type : cls,
            X = r.ReqFloat(el, "x", where),
            Y = r.ReqFloat(el, "y", where),
            Width = r.OptFloat(el, "width", where) ?? 0f,
            Height = r.OptFloat(el, "height", where) ?? 0f,
            Rotation = r.OptFloat(el, "rotation", where) ?? 0f,
            Properties = r.Properties(el, where),
        };
        if (r.OptBool(el, "point", where) == true) obj.Shape = TiledShape.Point;
        else if (r.OptBool(el, "ellipse", where) == true) ReadEllipse(obj);
        else if (r.TryGet(el, "text", where, out _)) obj.Shape = TiledShape.Text;
        else if (r.TryGet(el, "polygon", where, out var polygon))
        {
            obj.Shape = TiledShape.Polygon;
            ReadPoints(r, polygon, "polygon", where, obj);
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
        else if (r.TryGet(el, "polyline", where, out var polyline))
        {
            obj.Shape = TiledShape.Polyline;
            ReadPoints(r, polyline, "polyline", where, obj);
        }
        else if (r.OptTileNumber(el, "gid", where) is { } gid)
        {
            if ((gid & TileIdMask) == 0) throw r.Fail($"{where} is a tile object of tile 0, which is no tile; place a tile of the tileset.");
            obj.Gid = gid;
            // An object placed before Tiled stored sizes takes its tile's size.
            if (obj.Width == 0f && obj.Height == 0f && map.TilesetOf(gid) is { } ts)
            {
                obj.Width = ts.TileWidth;
                obj.Height = ts.TileHeight;
            }
            // A tile placed as an object stands on its bottom-left corner; flipping only mirrors its picture.
            obj.Shape = TiledShape.Rectangle;
            obj.Y -= obj.Height;
        }
        else obj.Shape = TiledShape.Rectangle;
        if (obj.Width < 0f || obj.Height < 0f) throw r.Fail($"{where} has a negative size ({obj.Width}×{obj.Height} pixels).");
        map._objects.Add(obj);
        return obj;
    }

    private static void ReadPoints(TiledReader r, JsonElement list, string field, string where, TiledObject obj)
    {
        if (list.ValueKind == JsonValueKind.Array && list.GetArrayLength() > LevelLimits.PolygonPoints)
            throw r.Fail($"{where} is a {field} of {list.GetArrayLength()} points; {field}s may have at most {LevelLimits.PolygonPoints}.");
        foreach (var p in r.Array(list, field, where))
        {
            string pointWhere = $"{where}: a {field} point";
            obj.Points.Add(new Vector2(r.ReqFloat(p, "x", pointWhere), r.ReqFloat(p, "y", pointWhere)));
        }
    }

    /// <summary>An ellipse is kept as the polygon of its outline, so it collides where it is drawn.</summary>
    private static void ReadEllipse(TiledObject obj)
    {
        obj.FromEllipse = true;
        if (!(obj.Width > 0f && obj.Height > 0f))
        {
            obj.Shape = TiledShape.Point;
            return;
        }
        const int sides = 24;
        obj.Shape = TiledShape.Polygon;
        float rx = obj.Width / 2f, ry = obj.Height / 2f;
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            obj.Points.Add(new Vector2(rx + rx * PortableMath.Cos(a), ry + ry * PortableMath.Sin(a)));
        }
    }

    /// <summary>An object stays within reach of the map and adds its box to the map's budget of object area.</summary>
    private void CheckExtent(TiledReader r, TiledObject obj)
    {
        string where = obj.Where;
        float minX = obj.X, maxX = obj.X + obj.Width, minY = obj.Y, maxY = obj.Y + obj.Height;
        foreach (var p in obj.Points)
        {
            minX = MathF.Min(minX, obj.X + p.X);
            maxX = MathF.Max(maxX, obj.X + p.X);
            minY = MathF.Min(minY, obj.Y + p.Y);
            maxY = MathF.Max(maxY, obj.Y + p.Y);
        }
        float reachX = (float)LevelLimits.Reach * TileWidth, reachY = (float)LevelLimits.Reach * TileHeight;
        float w = (maxX - minX) / TileWidth, h = (maxY - minY) / TileHeight;
        if (w > LevelLimits.Reach || h > LevelLimits.Reach)
            throw r.Fail($"{where} is {w:0.#}×{h:0.#} tiles; an object may be at most {LevelLimits.Reach} tiles wide or high.");
        if (minX < -reachX || minY < -reachY || maxX > Width * (float)TileWidth + reachX || maxY > Height * (float)TileHeight + reachY)
            throw r.Fail($"{where} lies more than {LevelLimits.Reach} tiles outside the map (at {obj.X}, {obj.Y} pixels).");
        _objectArea += (double)Math.Max(w, 1f) * Math.Max(h, 1f);
        if (_objectArea > LevelLimits.ObjectArea)
            throw r.Fail($"the map's objects cover more than {LevelLimits.ObjectArea:N0} tiles in all (their boxes added up); {where} goes over.");
    }
}

/// <summary>
/// The files a map pulls in (tilesets and templates), each read once by its path from the map's folder, never
/// from outside it, and all of them within <see cref="LevelLimits.Files"/> and <see cref="LevelLimits.TotalChars"/>.
/// </summary>
internal sealed class TiledSources(string file, Func<string, string?> readFile)
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonObject> _templates = new(StringComparer.Ordinal);
    private long _chars;

    public void Count(long chars, string what)
    {
        _chars += chars;
        if (_chars > LevelLimits.TotalChars)
            throw new LevelLoadException(file, $"the map and the files it uses come to more than {LevelLimits.TotalChars:N0} characters; {what} goes over.");
    }

    /// <summary>The text of a file the map names (<paramref name="source"/> from <paramref name="folder"/>), with its path from the map's folder.</summary>
    public (string Path, string Text) Read(TiledReader r, string source, string folder, string kind)
    {
        string path = Join(folder, source);
        if (LeavesFolder(folder, source))
            throw r.Fail($"the {kind} '{source}' lies outside the map's folder; keep {kind}s next to the map, or in a folder inside its folder.");
        if (_texts.TryGetValue(path, out var known)) return (path, known);
        if (_texts.Count >= LevelLimits.Files) throw r.Fail($"the map uses more than {LevelLimits.Files} files (tilesets and templates).");
        string text = readFile(path) ?? throw r.Fail($"the {kind} '{source}' is not next to the map; keep the map's {kind}s in its folder.");
        Count(text.Length, $"the {kind} '{source}'");
        _texts[path] = text;
        return (path, text);
    }

    /// <summary>Whether <paramref name="source"/>, named from <paramref name="folder"/> (a path from the map's folder), leaves the map's folder.</summary>
    public static bool LeavesFolder(string folder, string source) =>
        TiledMap.LeavesFolder(source) && (folder.Length == 0 || source.Length == 0 || source.Replace('\\', '/').StartsWith('/') || source.Contains(':', StringComparison.Ordinal) || TiledMap.LeavesFolder(folder + "/" + source));

    /// <summary>
    /// An object made from a template: the template's object with the map's fields over it, properties merged by
    /// name, and a tile number moved from the template's tileset to the map's numbering of the same tileset.
    /// </summary>
    public JsonDocument Template(TiledReader r, string source, JsonElement instance, string where, TiledMap map)
    {
        var (path, text) = Read(r, source, "", "template");
        if (!_templates.TryGetValue(path, out var template))
        {
            string tfile = $"{r.File} > {source}";
            using var doc = TiledMap.Open(tfile, text);
            var root = JsonNode.Parse(doc.RootElement.GetRawText()) as JsonObject;
            if (root?["object"] is not JsonObject)
                throw new LevelLoadException(tfile, "the file is not a Tiled template (it has no object).");
            template = root;
            _templates[path] = template;
        }
        var merged = (JsonObject)template["object"]!.DeepClone();
        var own = JsonNode.Parse(instance.GetRawText())!.AsObject();
        foreach (var (key, value) in own)
        {
            if (key is "template" or "properties") continue;
            merged[key] = value?.DeepClone();
        }
        if (own["properties"] is JsonArray props)
        {
            var list = merged["properties"] as JsonArray ?? new JsonArray();
            foreach (var p in props)
            {
                string? name = p?["name"]?.GetValueKind() == JsonValueKind.String ? (string?)p["name"] : null;
                var existing = list.FirstOrDefault(x => x?["name"]?.GetValueKind() == JsonValueKind.String && (string?)x["name"] == name);
                if (existing is not null) list.Remove(existing);
                list.Add(p?.DeepClone());
            }
            merged["properties"] = list;
        }
        if (own["gid"] is null && merged["gid"] is JsonValue gidValue && gidValue.TryGetValue(out long gid) && template["tileset"] is JsonObject ts
            && ts["firstgid"] is JsonValue fv && fv.TryGetValue(out long templateFirst) && ts["source"] is JsonValue sv && sv.TryGetValue(out string? tsSource))
        {
            // The template numbers tiles from its own tileset; the map numbers the same tileset from its own first id.
            var mine = map.Tilesets.FirstOrDefault(t => t.Source == Join(FolderOf(path), tsSource));
            if (mine is not null) merged["gid"] = (gid & ~TiledMap.TileIdMask) | (mine.FirstGid + ((gid & TiledMap.TileIdMask) - templateFirst));
        }
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer)) merged.WriteTo(writer);
        return JsonDocument.Parse(buffer.ToArray(), new JsonDocumentOptions { MaxDepth = LevelLimits.JsonDepth });
    }

    /// <summary>The folder part of a path from the map's folder ("sets/cave.tsx" is in "sets").</summary>
    public static string FolderOf(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }

    /// <summary>A path named from <paramref name="folder"/>, as a path from the map's folder, "." and ".." resolved.</summary>
    public static string Join(string folder, string source)
    {
        var parts = new List<string>();
        foreach (var part in (folder + "/" + source).Replace('\\', '/').Split('/'))
        {
            if (part is "" or ".") continue;
            if (part == "..") { if (parts.Count > 0) parts.RemoveAt(parts.Count - 1); }
            else parts.Add(part);
        }
        return string.Join('/', parts);
    }
}

internal enum TiledShape { Rectangle, Point, Polygon, Polyline, Text }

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
    public bool Visible { get; init; } = true;
    public float Opacity { get; init; } = 1f;
    public List<TiledProperty> Properties { get; init; } = new();

    /// <summary>Row by row from the top, the map's width across.</summary>
    public uint[]? Tiles { get; set; }

    /// <summary>An infinite map's chunks until the used area is cut out of them.</summary>
    public List<TiledChunk>? Chunks { get; set; }
    public List<TiledObject> Objects { get; } = new();
    public List<TiledLayer> Layers { get; } = new();
    public string Where => $"layer '{Name}'";
}

/// <summary>A piece of an infinite map's layer: its top-left tile, its size and its tiles.</summary>
internal sealed record TiledChunk(int X, int Y, int Width, int Height, uint[] Tiles);

internal sealed class TiledObject
{
    public int Id { get; init; }
    public required string Name { get; init; }
    public required string Class { get; init; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Width { get; set; }
    public float Height { get; set; }
    public float Rotation { get; init; }
    public TiledShape Shape { get; set; }

    /// <summary>Drawn as an ellipse in Tiled: kept as the polygon of its outline (or a point, without a size).</summary>
    public bool FromEllipse { get; set; }

    /// <summary>The tile of a tile object, flip flags and all; 0 for other objects.</summary>
    public uint Gid { get; set; }
    public List<Vector2> Points { get; } = new();
    public List<TiledProperty> Properties { get; init; } = new();
    public string Where => Describe(Name, Id);

    public static string Describe(string name, int id) => name.Length > 0 ? $"object '{name}' (id {id})" : $"object (id {id})";
}

/// <summary>
/// A tileset as the map numbers it: tiles from <see cref="FirstGid"/> on, cut from one picture in a grid, or
/// (an image collection) each tile a picture of its own. Picture paths are from the map's folder.
/// </summary>
internal sealed class TiledTileset
{
    public int FirstGid { get; init; }
    public required string Name { get; init; }
    public int TileWidth { get; init; }
    public int TileHeight { get; init; }
    public int Columns { get; init; }
    public int TileCount { get; init; }
    public int Spacing { get; init; }
    public int Margin { get; init; }
    public string? Image { get; init; }
    public int ImageWidth { get; init; }
    public int ImageHeight { get; init; }

    /// <summary>Pixels the tiles are drawn shifted by (x right, y down), as Tiled's tile offset.</summary>
    public Vector2 TileOffset { get; set; }

    /// <summary>Tiles drawn at the map's grid size rather than their own.</summary>
    public bool GridRenderSize { get; init; }

    /// <summary>The path of the tileset file from the map's folder; empty when embedded in the map.</summary>
    public string Source { get; init; } = "";
    public Dictionary<int, TiledTileImage> TileImages { get; } = new();

    /// <summary>Marks a picture path that leaves the map's folder: it is never read.</summary>
    public const string Outside = "\0outside:";
}

/// <summary>A tile of an image collection: its picture and that picture's size.</summary>
internal sealed record TiledTileImage(string Image, int Width, int Height);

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
