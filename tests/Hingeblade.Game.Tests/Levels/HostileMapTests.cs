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
    private readonly LevelFixture _fx = new();

    public void Dispose() => _fx.Dispose();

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
        { "XML tileset by name", WithTileset("cave.tsx"), "XML tileset (.tsx)" },
        { "XML tileset in a .tsj", WithTileset("disguised.tsj"), "Export As" },
        { "tileset above the folder", WithTileset("../sounds/effects.json"), "the tileset '../sounds/effects.json' lies outside the map's folder" },
        { "tileset by absolute path", WithTileset("/etc/hostname"), "lies outside the map's folder" },
        { "tileset on another drive", WithTileset("C:\\maps\\cave.tsj"), "lies outside the map's folder" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_map_is_turned_away_clearly_in_bounded_memory_and_time(string what, string json, string fragment)
    {
        _fx.Tilesets["disguised.tsj"] = "<?xml version=\"1.0\"?><tileset name=\"cave\" tilewidth=\"32\" tileheight=\"32\"/>";
        _fx.Tilesets["../sounds/effects.json"] = "{\"tilewidth\": 32, \"tileheight\": 32}";
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        string message = _fx.Fail(json);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.StartsWith($"{LevelFixture.File}: ", message);
        Assert.True(message.Contains(fragment, StringComparison.Ordinal), $"{what}: expected '{fragment}' in: {message}");
        // Gigabytes before the limits; what is left is reading the file and the map's largest allowed layer.
        Assert.True(allocated < 128L << 20, $"{what}: {allocated:N0} bytes allocated");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"{what}: took {clock.Elapsed}");
    }

    [Fact]
    public void The_largest_map_allowed_all_solid_builds_into_a_handful_of_objects()
    {
        var rows = string.Join('\n', Enumerable.Repeat(new string('#', 1024), 1024));
        var level = _fx.Build(Sized(1024, 1024, TileLayer("Rock", "Solid", rows)));
        var rock = level.Root.Transform.Find("Rock")!.GameObject;
        Assert.Equal(1, rock.GetComponent<Engine.Physics.CompositeCollider2D>()!.PieceCount);
        var renderers = rock.GetComponentsInChildrenList<Engine.Rendering.SpriteRenderer>();
        // The mossy top row and the rock below: two grids, not a million tiles.
        Assert.Equal(2, renderers.Count);
        Assert.Equal(1024 * 1024, renderers.Sum(r => r.Columns * r.Rows));
    }

    [Fact]
    public void A_flipped_tile_object_is_the_same_rectangle()
    {
        var probed = new List<LevelObject>();
        _fx.Classes.Register("Probe", probed.Add);
        var plain = Rect(5, "Plain", "Probe", 64, 96, 32, 32);
        plain["gid"] = 1;
        var flipped = Rect(6, "Flipped", "Probe", 64, 96, 32, 32);
        flipped["gid"] = 0x80000001u | 0x40000000u | 0x20000000u; // horizontal, vertical and diagonal flip
        _fx.Build(MapOf(plain, flipped));
        Assert.Equal(probed[0].Position, probed[1].Position);
        Assert.Equal(new Vector2(2.5f, 7.5f), probed[1].Position); // a tile object stands on its bottom-left corner

        var empty = Rect(7, "Blank", "Probe", 0, 0, 32, 32);
        empty["gid"] = 0x80000000u;
        Assert.Contains("object 'Blank' (id 7) is a tile object of tile 0", _fx.Fail(MapOf(empty)), StringComparison.Ordinal);
    }

    [Fact]
    public void Embedded_maps_find_tilesets_in_their_folder_and_folders_inside_it_only()
    {
        Assert.Equal("levels/cave.tsj", LevelFile.Resolve("levels/A.tmj", "cave.tsj"));
        Assert.Equal("levels/sets/cave.tsj", LevelFile.Resolve("levels/A.tmj", "./sets/../sets/cave.tsj"));
        foreach (var outside in new[] { "../sounds/effects.json", "sets/../../x.tsj", "/abs.tsj", "\\\\server\\x.tsj", "C:/x.tsj", "file:x.tsj" })
            Assert.True(TiledMap.LeavesFolder(outside), outside);
        Assert.False(TiledMap.LeavesFolder("sets/../cave.tsj"));
    }

    // ---- fixtures ----

    private static JsonObject Sized(int width, int height, params JsonObject[] layers)
    {
        var map = Map([Objects(), .. layers]);
        map["width"] = width;
        map["height"] = height;
        return map;
    }

    /// <summary>A base64 zlib tile layer that claims the map's size but unpacks to <paramref name="bytes"/> bytes of zeros.</summary>
    private static JsonObject ZlibLayer(int width, int height, int bytes)
    {
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[64 * 1024];
            for (int left = bytes; left > 0; left -= zeros.Length) z.Write(zeros, 0, Math.Min(left, zeros.Length));
        }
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

    private static JsonObject Checkerboard(int side) =>
        TileLayer("Rock", "Solid", string.Join('\n', Enumerable.Range(0, side).Select(y => string.Concat(Enumerable.Range(0, side).Select(x => (x + y) % 2 == 0 ? '#' : '.')))));

    private static JsonObject Nested(int depth)
    {
        var group = new JsonObject { ["type"] = "group", ["name"] = $"Group {depth}", ["layers"] = new JsonArray() };
        for (int i = depth - 1; i >= 1; i--) group = new JsonObject { ["type"] = "group", ["name"] = $"Group {i}", ["layers"] = new JsonArray(group) };
        return group;
    }

    private static string WithTileset(string source) => With(MapOf(), "tilesets", new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = source }));

    private static string Json(JsonObject map) => map.ToJsonString();

    private static string With(JsonObject map, string field, JsonNode? value)
    {
        map[field] = value;
        return map.ToJsonString();
    }

    /// <summary>Edits the last object of the map's last object layer.</summary>
    private static string Edit(JsonObject map, Action<JsonObject> edit)
    {
        var layers = map["layers"]!.AsArray();
        var objects = layers[^1]!["objects"]!.AsArray();
        edit(objects[^1]!.AsObject());
        return map.ToJsonString();
    }
}
