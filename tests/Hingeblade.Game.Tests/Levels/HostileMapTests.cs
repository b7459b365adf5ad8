/*
 * Feeds the level loader small crafted maps and checks that it refuses them with the right message
 * at little cost, and that maps at the edge of what is allowed still load. Three tables, two of
 * JSON and XML versions of the same cases and one of XML's own, go through a single theory that
 * measures memory and time. The remaining tests cover the accepted side: the old DTD line, the
 * largest solid map, flipped tile objects and tilesets within the folder. The builders at the end
 * start from LevelFixture's small maps and change what a case needs.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json.Nodes;
using Hingeblade.Levels;
using static Hingeblade.Game.Tests.Levels.LevelFixture;

namespace Hingeblade.Game.Tests.Levels;

/// <summary>
/// Maps written to hurt the loader: each small file says it is huge, wraps a size around, hides a value of the
/// wrong kind or reaches outside its folder. Each is turned away with a message naming the file, in little memory
/// and time.
/// </summary>
public sealed class HostileMapTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so tilesets and classes registered in one case do
    /// not reach another.
    /// </summary>
    private readonly LevelFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Each row has a label, the map's text and part of the expected message. Tiles are 32 pixels,
    /// so 3,200,000 pixels are 100,000 tiles. 65536 × 65536 is 2³², which is 0 in 32 bits, so a
    /// check on a wrapped product would let it through. Each slab of 4096×1024 tiles already covers
    /// the full 4,194,304, so the second goes over. 1e39 is beyond what a float can hold, and is
    /// therefore parsed from text.
    /// </summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "layer inflating to 8 MB", Json(Sized(16, 16, ZlibLayer(16, 16, 8 << 20))), "unpacks to more than the 256 tiles" },
        { "100,000² layer", Json(Sized(100_000, 100_000)), "at most 4096 tiles on a side" },
        { "4096² all solid", Json(Sized(4096, 4096)), "1,048,576 tiles in all" },
        { "65536² wrapping to 0", Json(Sized(65536, 65536, new JsonObject { ["type"] = "tilelayer", ["name"] = "Rock", ["class"] = "Solid", ["width"] = 65536, ["height"] = 65536, ["data"] = new JsonArray() })), "the map is 65536×65536 tiles" },
        { "10⁸ tiles high", Json(Sized(1, 100_000_000)), "the map is 1×100000000 tiles" },
        { "512² checkerboard of lone tiles", Json(Sized(512, 512, Checkerboard(512))), "breaks into more than 131,072 separate pieces" },
        { "Solid rectangle of 100,000² tiles", Json(Map(Objects(), ObjectLayer("Rock", "Solid", Rect(5, "Big", "", 0, 0, 3_200_000, 3_200_000)))), "object 'Big' (id 5) is 100000×100000 tiles" },
        { "Hazard 10⁸ tiles wide", Json(Map(Objects(), ObjectLayer("Spikes", "Hazard", Rect(5, "Long", "", 0, 0, 3.2e9f, 32)))), "an object may be at most 4096 tiles wide" },
        { "width of 1e39", Edit(Map(Objects(), ObjectLayer("Rock", "Solid", Rect(5, "Inf", "", 0, 0, 32, 32))), o => o["width"] = JsonNode.Parse("1e39")), "'width' is 1e39, too large" },
        { "polygon spanning 100,000 tiles", Json(Map(Objects(), ObjectLayer("Rock", "Solid", Polygon(5, "Spire", "", 0, 320, (0, 0), (3_200_000, 0), (0, -32))))), "object 'Spire' (id 5) is 100000×1 tiles" },
        { "object far outside", Json(Map(Objects(), ObjectLayer("Rock", "Solid", Rect(5, "Far", "", 1e9f, 0, 32, 32)))), "lies more than 4096 tiles outside the map" },
        { "objects covering too much", Json(Map(Objects(), ObjectLayer("Rock", "Solid", Enumerable.Range(0, 5).Select(i => Rect(10 + i, $"Slab {i}", "", 0, 0, 4096 * 32, 1024 * 32)).ToArray()))), "cover more than 4,194,304 tiles" },
        { "polygon of numbers", Edit(MapOf(Polygon(5, "P", "Probe", 0, 0, (0, 0), (32, 0), (0, 32))), o => o["polygon"] = new JsonArray(1, 2, 3)), "object 'P' (id 5): a polygon point should be a JSON object (with 'x'), but is the number 1" },
        { "map property of a number", With(MapOf(), "properties", new JsonArray(42)), "the map: a property should be a JSON object (with 'name'), but is the number 42" },
        { "property entry of text", Edit(MapOf(Point(5, "E", "AreaEntryPoint", 0, 0)), o => o["properties"] = new JsonArray("x")), "object 'E' (id 5): a property should be a JSON object (with 'name'), but is the text \"x\"" },
        { "layer of a list", With(MapOf(), "layers", new JsonArray(new JsonArray())), "an entry of 'layers' is not an object" },
        { "40 nested groups", Json(Map(Objects(), Nested(40))), "groups are nested deeper than 32" },
        { "JSON nested 300 deep", Json(MapOf()).Replace("\"tilesets\":[]", "\"tilesets\":" + new string('[', 300) + new string(']', 300), StringComparison.Ordinal), "nests deeper than 96 levels" },
        { "zstd layer", Json(Sized(16, 16, ZstdLayer())), "zstd compression, which the game cannot unpack" },
        { "XML tileset with an entity bomb", WithTileset("bomb.tsx"), "declares a DTD" },
        { "template above the folder", Json(MapOf(Templated(5, "../secret.tx"))), "the template '../secret.tx' lies outside the map's folder" },
        { "template by absolute path", Json(MapOf(Templated(5, "/etc/passwd"))), "lies outside the map's folder" },
        { "infinite map of two far tiles", Json(Infinite(Chunk(0, 0, "#"), Chunk(5000, 0, "#"))), "the tiles of the infinite map cover 5001×1 tiles" },
        { "infinite map of a huge chunk", Json(Infinite(new JsonObject { ["x"] = 0, ["y"] = 0, ["width"] = 100_000, ["height"] = 100_000, ["data"] = new JsonArray() })), "a chunk may be at most 4096 tiles on a side" },
        { "infinite map of many chunks", Json(Infinite(Enumerable.Range(0, 5).Select(i => ZlibChunk(i * 1024, 1024)).ToArray())), "the map's chunks hold more than 4,194,304 tiles" },
        { "tileset above the folder", WithTileset("../sounds/effects.json"), "the tileset '../sounds/effects.json' lies outside the map's folder" },
        { "tileset by absolute path", WithTileset("/etc/hostname"), "lies outside the map's folder" },
        { "tileset on another drive", WithTileset("C:\\maps\\cave.tsj"), "lies outside the map's folder" },
    };

    /// <summary>The same table saved as Tiled's XML, but for the cases about JSON's own syntax.</summary>
    public static TheoryData<string, string, string> HostileAsTmx()
    {
        // Built from Hostile, so a row added there is tried as XML too unless its label is listed
        // below.
        var data = new TheoryData<string, string, string>();
        // These must match the labels in Hostile exactly; a label not found here is converted to
        // XML.
        string[] jsonOnly = ["polygon of numbers", "map property of a number", "property entry of text", "layer of a list", "JSON nested 300 deep"];
        foreach (var row in Hostile)
        {
            var (what, json, fragment) = ((string)row[0], (string)row[1], (string)row[2]);
            // Parsing needs more than the default depth of 64: the 40 nested groups take two
            // levels each, an object and its list, so over 80. The case nested 300 deep would
            // exceed 256 as well, but it is skipped as JSON only.
            if (!jsonOnly.Contains(what)) data.Add(what, TmxWriter.Map(JsonNode.Parse(json, documentOptions: new System.Text.Json.JsonDocumentOptions { MaxDepth = 256 })!.AsObject()), fragment);
        }
        return data;
    }

    /// <summary>What only XML can hold: a DTD, entities, elements by the million, text where numbers belong.</summary>
    public static TheoryData<string, string, string> HostileXml => new()
    {
        { "billion laughs", "<?xml version=\"1.0\"?><!DOCTYPE map [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]><map orientation=\"orthogonal\" name=\"&c;\"/>", "declares a DTD" },
        { "external entity", "<?xml version=\"1.0\"?><!DOCTYPE map [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><map>&x;</map>", "declares a DTD" },
        { "10,000 nested elements", "<map orientation=\"orthogonal\">" + string.Concat(Enumerable.Repeat("<group>", 10_000)) + string.Concat(Enumerable.Repeat("</group>", 10_000)) + "</map>", "nests deeper than 48 levels" },
        { "a million elements", "<map orientation=\"orthogonal\" tilewidth=\"32\" tileheight=\"32\" width=\"10\" height=\"10\">" + string.Concat(Enumerable.Repeat("<x/>", 1_000_000)) + "</map>", "more than 262,144 XML elements" },
        { "CSV of too many tiles", TmxWriter.Map(Map(Objects())).Replace("</map>", "<layer name=\"Rock\" class=\"Solid\" width=\"10\" height=\"10\"><data encoding=\"csv\">" + string.Join(",", Enumerable.Repeat("1", 3_000_000)) + "</data></layer></map>", StringComparison.Ordinal), "holds 3000000 tiles; a 10×10 layer needs 100" },
        { "polygon of a million points", TmxWriter.Map(Map(Objects())).Replace("</objectgroup>", "<object id=\"5\" name=\"Spiky\" x=\"0\" y=\"0\"><polygon points=\"" + string.Join(" ", Enumerable.Repeat("0,0", 1_000_000)) + "\"/></object></objectgroup>", StringComparison.Ordinal), "object 'Spiky' (id 5) is a polygon of 1000000 points" },
        { "size as text", TmxWriter.Map(Map(Objects())).Replace("width=\"10\"", "width=\"ten\"", StringComparison.Ordinal), "the map: 'width' should be a whole number" },
        { "Tiled's DTD line with entities added", "<?xml version=\"1.0\"?><!DOCTYPE map SYSTEM \"http://mapeditor.org/dtd/1.0/map.dtd\" [<!ENTITY a \"aaaa\">]><map orientation=\"orthogonal\" name=\"&a;\"/>", "declares a DTD" },
        { "not XML at all", "<map orientation=\"orthogonal\"", "the file is not valid XML" },
        { "an XML file of another kind", "<svg/>", "a Tiled map starts with <map>" },
    };

    /// <summary>
    /// One theory for the three tables, so the JSON and XML readers are held to the same limits on
    /// memory and time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    [MemberData(nameof(HostileAsTmx))]
    [MemberData(nameof(HostileXml))]
    public void A_hostile_map_is_turned_away_clearly_in_bounded_memory_and_time(string what, string json, string fragment)
    {
        // This tileset is present and well formed, so the case that names it must be refused for
        // its path and not for a missing file.
        _fx.Tilesets["../sounds/effects.json"] = "{\"tilewidth\": 32, \"tileheight\": 32}";
        // Entity b expands to ten times ten characters; small as that is, the tileset must be
        // refused for declaring a DTD. It is registered under the name that the row in Hostile
        // asks for.
        _fx.Tilesets["bomb.tsx"] = "<?xml version=\"1.0\"?><!DOCTYPE tileset [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><tileset name=\"&b;\" tilewidth=\"32\" tileheight=\"32\"/>";
        // The counter is a running total for this thread alone, hence the difference taken below.
        // It is read after the fixtures are set up, so they do not count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        // Returns the message the loader failed with, which the checks below examine.
        string message = _fx.Fail(json);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The map first, and a tileset's name after it when the fault is the tileset's.
        Assert.Matches($"^{System.Text.RegularExpressions.Regex.Escape(LevelFixture.File)}( > [^:]+)?: ", message);
        // The label goes into the failure text, since the map itself may be megabytes long.
        Assert.True(message.Contains(fragment, StringComparison.Ordinal), $"{what}: expected '{fragment}' in: {message}");
        // Gigabytes before the limits; what is left is reading the file and the map's largest allowed layer.
        Assert.True(allocated < 128L << 20, $"{what}: {allocated:N0} bytes allocated");
        // Far more than a refusal should need; the bound is there to catch work that grows with
        // the size a map claims.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"{what}: took {clock.Elapsed}");
    }

    [Fact]
    public void The_DTD_line_old_versions_of_Tiled_wrote_is_all_the_DTD_a_map_may_have()
    {
        // One plain map serves for both halves, so the DTD line is the sole difference between
        // what loads and what is refused.
        string tmx = TmxWriter.Map(MapOf());
        var level = _fx.Build(tmx.Replace("<map ", "<!DOCTYPE map SYSTEM \"http://mapeditor.org/dtd/1.0/map.dtd\">\n<map ", StringComparison.Ordinal));
        // Finding the map's one CameraBounds object shows that the map was really read and not
        // just let through empty.
        Assert.Single(level.OfClass("CameraBounds"));
        // Same form of declaration with another address: the accepted line is recognised by its
        // address and not merely by its shape.
        Assert.Contains("declares a DTD", _fx.Fail(tmx.Replace("<map ", "<!DOCTYPE map SYSTEM \"http://example.org/evil.dtd\">\n<map ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_largest_map_allowed_all_solid_builds_into_a_handful_of_objects(bool tmx)
    {
        // 1024 × 1024 is 1,048,576 tiles, the very number named as the limit for the 4096² map
        // above, so a map exactly at the limit must still load.
        var rows = string.Join('\n', Enumerable.Repeat(new string('#', 1024), 1024));
        var map = Sized(1024, 1024, TileLayer("Rock", "Solid", rows));
        var level = _fx.Build(tmx ? TmxWriter.Map(map) : map.ToJsonString());
        var rock = level.Root.Transform.Find("Rock")!.GameObject;
        // Solid tiles that touch are merged, so the full square ends up as a single collider
        // piece.
        Assert.Equal(1, rock.GetComponent<Engine.Physics.CompositeCollider2D>()!.PieceCount);
        var renderers = rock.GetComponentsInChildrenList<Engine.Rendering.SpriteRenderer>();
        // The mossy top row and the rock below: two grids, not a million tiles.
        Assert.Equal(2, renderers.Count);
        // Both grids together account for each tile once: 1024 in the top row plus 1024 × 1023
        // below it.
        Assert.Equal(1024 * 1024, renderers.Sum(r => r.Columns * r.Rows));
    }

    [Fact]
    public void A_flipped_tile_object_is_the_same_rectangle()
    {
        // The Probe class just collects what it is given, in the order of the map's objects, so
        // index 0 is the plain one and index 1 the flipped one.
        var probed = new List<LevelObject>();
        _fx.Classes.Register("Probe", probed.Add);
        var plain = Rect(5, "Plain", "Probe", 64, 96, 32, 32);
        // The gid makes this rectangle a tile object, which is placed by its bottom-left corner.
        plain["gid"] = 1;
        var flipped = Rect(6, "Flipped", "Probe", 64, 96, 32, 32);
        // The top three bits are flags and the rest is the tile number: the combined value
        // 0xE0000001 is still tile 1. Without masking the flags it would be read as a huge tile
        // number.
        flipped["gid"] = 0x80000001u | 0x40000000u | 0x20000000u; // horizontal, vertical and diagonal flip
        _fx.Build(MapOf(plain, flipped));
        Assert.Equal(probed[0].Position, probed[1].Position);
        // Pixels 64 to 96 across have their centre at 80, or 2.5 tiles. The object reaches up from
        // y 96 to 64, so its centre is 2.5 tiles below the top, and 10 − 2.5 = 7.5 with y counted
        // upwards.
        Assert.Equal(new Vector2(2.5f, 7.5f), probed[1].Position); // a tile object stands on its bottom-left corner

        var empty = Rect(7, "Blank", "Probe", 0, 0, 32, 32);
        // A flip flag and nothing else: with the flag removed the tile number is 0, which stands
        // for no tile, so the object is refused.
        empty["gid"] = 0x80000000u;
        Assert.Contains("object 'Blank' (id 7) is a tile object of tile 0", _fx.Fail(MapOf(empty)), StringComparison.Ordinal);
    }

    [Fact]
    public void Embedded_maps_find_tilesets_in_their_folder_and_folders_inside_it_only()
    {
        // A tileset's path is taken relative to the folder of the map that names it.
        Assert.Equal("levels/cave.tsj", LevelFile.Resolve("levels/A.tmj", "cave.tsj"));
        // The "." and ".." steps are worked out, so one file has one resolved name however the
        // path was written.
        Assert.Equal("levels/sets/cave.tsj", LevelFile.Resolve("levels/A.tmj", "./sets/../sets/cave.tsj"));
        // Ways out of the folder: straight up, down one and up two, from the root, a network
        // share, a drive letter and a URI scheme. Backslashes and drives must be caught on systems
        // where they are not path syntax as well.
        foreach (var outside in new[] { "../sounds/effects.json", "sets/../../x.tsj", "/abs.tsj", "\\\\server\\x.tsj", "C:/x.tsj", "file:x.tsj" })
            Assert.True(TiledMap.LeavesFolder(outside), outside);
        // A ".." is fine as long as the path never climbs above the folder: this one goes into
        // sets and back.
        Assert.False(TiledMap.LeavesFolder("sets/../cave.tsj"));
    }

    // ---- fixtures ----

    private static JsonObject Sized(int width, int height, params JsonObject[] layers)
    {
        // The object layer comes first and the given layers follow it. The layers are not resized,
        // so a map can claim a huge size in very little text.
        var map = Map([Objects(), .. layers]);
        map["width"] = width;
        map["height"] = height;
        return map;
    }

    /// <summary>A base64 zlib tile layer that claims the map's size but unpacks to <paramref name="bytes"/> bytes of zeros.</summary>
    private static JsonObject ZlibLayer(int width, int height, int bytes)
    {
        // The stream is left open so that it can be read afterwards. The zlib stream has to be
        // closed first, because it writes its last bytes on disposal; reading earlier would give a
        // truncated layer.
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[64 * 1024];
            // Written in blocks of 64 KiB, the last one cut to what is left, so 8 MB takes 128
            // writes and never needs one large array.
            for (int left = bytes; left > 0; left -= zeros.Length) z.Write(zeros, 0, Math.Min(left, zeros.Length));
        }
        // The claimed size and the data are independent: 16 × 16 tiles at four bytes each need
        // 1024 bytes, while the data unpacks to 8 MB.
        return new JsonObject
        {
            ["type"] = "tilelayer",
            ["name"] = "Rock",
            ["class"] = "Solid",
            ["width"] = width,
            ["height"] = height,
            ["encoding"] = "base64",
            ["compression"] = "zlib",
            ["data"] = Convert.ToBase64String(packed.ToArray()),
        };
    }

    /// <summary>A 16×16 layer in zstd, which .NET has no decoder for (the bytes are never looked at).</summary>
    private static JsonObject ZstdLayer() => new()
    {
        ["type"] = "tilelayer",
        ["name"] = "Rock",
        ["class"] = "Solid",
        ["width"] = 16,
        ["height"] = 16,
        ["encoding"] = "base64",
        ["compression"] = "zstd",
        ["data"] = Convert.ToBase64String(new byte[] { 0x28, 0xB5, 0x2F, 0xFD }),
    };

    /// <summary>
    /// Has just an id, a place and the template's path, since the path is what these cases are
    /// about.
    /// </summary>
    private static JsonObject Templated(int id, string template) => new() { ["id"] = id, ["template"] = template, ["x"] = 0, ["y"] = 0 };

    /// <summary>An infinite map of one tile layer made of <paramref name="chunks"/>.</summary>
    private static JsonObject Infinite(params JsonObject[] chunks)
    {
        var map = Map(Objects(), new JsonObject
        {
            ["type"] = "tilelayer",
            ["name"] = "Rock",
            ["class"] = "Solid",
            ["chunks"] = new JsonArray(chunks.Select(c => (JsonNode)c).ToArray()),
        });
        map["infinite"] = true;
        // Text data comes from ZlibChunk and a list from Chunk. The encoding is stated once on the
        // layer, judged from the first chunk, so one map must not mix the two kinds and needs at
        // least one chunk.
        if (chunks[0]["data"] is JsonValue)
        {
            // Index 0 is the object layer, so the tile layer with the chunks is at index 1.
            var layer = map["layers"]![1]!;
            layer["encoding"] = "base64";
            layer["compression"] = "zlib";
        }
        return map;
    }

    /// <summary>
    /// One row of tiles, where '#' is tile 1 and anything else is empty. Single tiles at x 0 and x
    /// 5000 span 5001 columns, so two tiny chunks make a very wide map.
    /// </summary>
    private static JsonObject Chunk(int x, int y, string row) => new()
    {
        ["x"] = x,
        ["y"] = y,
        ["width"] = row.Length,
        ["height"] = 1,
        ["data"] = new JsonArray(row.Select(c => (JsonNode)(c == '#' ? 1 : 0)).ToArray()),
    };

    /// <summary>A chunk of <paramref name="side"/>² tiles, all rock, packed small with zlib.</summary>
    private static JsonObject ZlibChunk(int x, int side)
    {
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Four bytes per tile, lowest byte first, so setting the first of each four to 1 gives
            // tile 1 throughout.
            var row = new byte[side * 4];
            for (int i = 0; i < side; i++) row[i * 4] = 1;
            for (int y = 0; y < side; y++) z.Write(row);
        }
        // A chunk of side 1024 holds 1,048,576 tiles. Four of them reach 4,194,304 exactly and the
        // fifth goes over, though each chunk is within the limit on its side.
        return new JsonObject { ["x"] = x, ["y"] = 0, ["width"] = side, ["height"] = side, ["data"] = Convert.ToBase64String(packed.ToArray()) };
    }

    /// <summary>
    /// Rock lies where x + y is even, so no two rock tiles share an edge and merging neighbours
    /// saves nothing: a side of 512 gives 131,072 lone tiles.
    /// </summary>
    private static JsonObject Checkerboard(int side) =>
        TileLayer("Rock", "Solid", string.Join('\n', Enumerable.Range(0, side).Select(y => string.Concat(Enumerable.Range(0, side).Select(x => (x + y) % 2 == 0 ? '#' : '.')))));

    private static JsonObject Nested(int depth)
    {
        // Built from the inside out: the deepest group is empty, and each pass wraps it in one
        // more, down to Group 1 on the outside. A depth of 1 gives a single empty group.
        var group = new JsonObject { ["type"] = "group", ["name"] = $"Group {depth}", ["layers"] = new JsonArray() };
        for (int i = depth - 1; i >= 1; i--) group = new JsonObject { ["type"] = "group", ["name"] = $"Group {i}", ["layers"] = new JsonArray(group) };
        return group;
    }

    /// <summary>
    /// The map's tileset list is replaced by one external tileset, so the path is the part of the
    /// map that varies.
    /// </summary>
    private static string WithTileset(string source) => With(MapOf(), "tilesets", new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = source }));

    private static string Json(JsonObject map) => map.ToJsonString();

    private static string With(JsonObject map, string field, JsonNode? value)
    {
        // Replaces the field if the map has it and adds it otherwise, changing the given map
        // before it is written out.
        map[field] = value;
        return map.ToJsonString();
    }

    /// <summary>Edits the last object of the map's last object layer.</summary>
    private static string Edit(JsonObject map, Action<JsonObject> edit)
    {
        // Works on the tree in place, so the last layer has to be an object layer with at least
        // one object in it. This allows values that the fixture's typed helpers cannot express,
        // such as a polygon made of bare numbers.
        var layers = map["layers"]!.AsArray();
        var objects = layers[^1]!["objects"]!.AsArray();
        edit(objects[^1]!.AsObject());
        return map.ToJsonString();
    }
}
