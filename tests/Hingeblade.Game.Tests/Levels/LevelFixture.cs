using System.Text.Json.Nodes;
using Hingeblade.Levels;
using Hingeblade.Scenes;

namespace Hingeblade.Game.Tests.Levels;

/// <summary>
/// Small Tiled maps written in code, and a world to build them in. Every map starts valid (a 10×10 map with one
/// camera bounds rectangle); a test adds what it is about, or breaks one thing.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const string File = "levels/Test.tmj";
    public readonly TestGame Game = new();
    private int _count;

    public LevelFixture()
    {
        // A bare base scene stays active, so the maps' scene helpers do not boot the real one; the game's other
        // scenes are there for exits to lead to.
        Game.World.Scenes.Register("Base", _ => { });
        GameScenes.Register(Game.World.Scenes);
        Game.World.Scenes.LoadScene(0);
        Game.Frames(1);
        Classes = new LevelClassRegistry(LevelObjects.Default);
    }

    public LevelClassRegistry Classes { get; }

    /// <summary>External tilesets the maps can name, by path.</summary>
    public Dictionary<string, string> Tilesets { get; } = new();

    /// <summary>Tileset pictures the maps can name, by path.</summary>
    public Dictionary<string, byte[]> Pictures { get; } = new();

    /// <summary>What the last builds noted for the log.</summary>
    public List<string> Notes { get; } = new();

    public void Dispose()
    {
        Hingeblade.Core.Main.s_sceneToLoad = 0;
        Game.Dispose();
    }

    /// <summary>Builds the map as a content scene; throws the load's error if it failed.</summary>
    public LevelBuild Build(JsonObject map) => Build(map.ToJsonString());

    /// <summary>Builds the text (either of Tiled's formats) as a content scene; throws the load's error if it failed.</summary>
    public LevelBuild Build(string text)
    {
        var (op, level) = Load(text);
        if (op.Error is { } e) throw new Xunit.Sdk.XunitException($"the map should build, but: {e.Message}");
        return level!;
    }

    /// <summary>Builds the text as a content scene and returns the failed load's message.</summary>
    public string Fail(string json)
    {
        var (op, _) = Load(json);
        Assert.True(op.Failed, "the map should not build");
        Assert.IsType<LevelLoadException>(op.Error);
        Assert.Null(op.Scene);
        return op.Error!.Message;
    }

    public string Fail(JsonObject map) => Fail(map.ToJsonString());

    private (SceneLoadOperation, LevelBuild?) Load(string json)
    {
        LevelBuild? level = null;
        string name = $"Test{++_count}";
        Game.World.Scenes.Register(name, ctx => level = LevelFile.Build(ctx, File, json, Classes, path => Tilesets.GetValueOrDefault(path), path => Pictures.GetValueOrDefault(path), Notes.Add));
        var op = Game.World.Scenes.LoadScene(name, SceneLoadMode.Additive);
        Game.Frames(1);
        return (op, level);
    }

    // ---- map pieces, in Tiled's own JSON ----

    public static JsonObject Map(params JsonObject[] layers) => new()
    {
        ["type"] = "map",
        ["orientation"] = "orthogonal",
        ["infinite"] = false,
        ["width"] = 10,
        ["height"] = 10,
        ["tilewidth"] = 32,
        ["tileheight"] = 32,
        ["properties"] = new JsonArray(Prop("backdrop", "bool", false)),
        ["tilesets"] = new JsonArray(),
        ["layers"] = new JsonArray(layers.Select(l => (JsonNode)l).ToArray()),
    };

    /// <summary>An object layer with the map's camera bounds (id 900) and <paramref name="objects"/>.</summary>
    public static JsonObject Objects(params JsonObject[] objects) =>
        ObjectLayer("Objects", [Rect(900, "Bounds", "CameraBounds", 0, 0, 320, 320), .. objects]);

    /// <summary>A map of one object layer holding the camera bounds and <paramref name="objects"/>.</summary>
    public static JsonObject MapOf(params JsonObject[] objects) => Map(Objects(objects));

    public static JsonObject ObjectLayer(string name, params JsonObject[] objects) => ObjectLayer(name, "", objects);

    public static JsonObject ObjectLayer(string name, string cls, params JsonObject[] objects) => new()
    {
        ["type"] = "objectgroup",
        ["name"] = name,
        ["class"] = cls,
        ["objects"] = new JsonArray(objects.Select(o => (JsonNode)o).ToArray()),
    };

    public static JsonObject TileLayer(string name, string cls, string rows)
    {
        var lines = rows.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var data = new JsonArray();
        foreach (var line in lines)
        {
            foreach (char c in line) data.Add(c == '#' ? 1 : 0);
        }
        return new JsonObject
        {
            ["type"] = "tilelayer",
            ["name"] = name,
            ["class"] = cls,
            ["width"] = lines[0].Length,
            ["height"] = lines.Length,
            ["data"] = data,
        };
    }

    public static JsonObject Group(string name, string cls, float originX, float originY, params JsonObject[] layers) => new()
    {
        ["type"] = "group",
        ["name"] = name,
        ["class"] = cls,
        ["properties"] = new JsonArray(Prop("originX", "float", originX), Prop("originY", "float", originY)),
        ["layers"] = new JsonArray(layers.Select(l => (JsonNode)l).ToArray()),
    };

    public static JsonObject Rect(int id, string name, string type, float x, float y, float w, float h, params JsonObject[] props) => new()
    {
        ["id"] = id,
        ["name"] = name,
        ["type"] = type,
        ["x"] = x,
        ["y"] = y,
        ["width"] = w,
        ["height"] = h,
        ["rotation"] = 0,
        ["properties"] = new JsonArray(props.Select(p => (JsonNode)p).ToArray()),
    };

    public static JsonObject Point(int id, string name, string type, float x, float y, params JsonObject[] props)
    {
        var o = Rect(id, name, type, x, y, 0, 0, props);
        o["point"] = true;
        return o;
    }

    public static JsonObject Polygon(int id, string name, string type, float x, float y, params (float X, float Y)[] points)
    {
        var o = Rect(id, name, type, x, y, 0, 0);
        o["polygon"] = new JsonArray(points.Select(p => (JsonNode)new JsonObject { ["x"] = p.X, ["y"] = p.Y }).ToArray());
        return o;
    }

    public static JsonObject Prop(string name, string type, JsonNode? value) => new() { ["name"] = name, ["type"] = type, ["value"] = value };
}
