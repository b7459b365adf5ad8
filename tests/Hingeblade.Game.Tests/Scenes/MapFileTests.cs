using Hingeblade.Core;
using Hingeblade.Engine.Tests.Storage;
using Hingeblade.Levels;
using Hingeblade.Player;
using Hingeblade.Presentation.Art;
using Hingeblade.Presentation;
using Hingeblade.Scenes;
using Hingeblade.Screens;

namespace Hingeblade.Game.Tests.Scenes;

/// <summary>
/// A map played from disk in the real game: the shipped starter map (no objects at all) plays, a save reloads it
/// with the player at the nearest place to arrive, and a save that does not load leaves the old level playing.
/// </summary>
public sealed class MapFileTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("hb-map").FullName;
    private readonly string _path;

    public MapFileTests()
    {
        GameScenes.Register(_game.World.Scenes);
        _path = Path.Combine(_folder, "FirstMap.tmj");
        File.WriteAllText(_path, GameAssets.ReadText("levels/FirstMap.tmj"));
        File.WriteAllText(Path.Combine(_folder, "cave.tsj"), GameAssets.ReadText("levels/cave.tsj"));
    }

    public void Dispose()
    {
        MapFile.Close();
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private MapReloader StartGame()
    {
        MapFile.Open(_game.World.Scenes, _path);
        _game.World.Scenes.LoadScene(BaseScene.Name);
        _game.Runner.RunSeconds(1.5f);
        Assert.Equal(MapFile.SceneName, Main.Instance!.LoadedScene?.Name);
        return _game.World.Scenes.FindFirst<MapReloader>()!;
    }

    private static PlayerActor Player => PlayerController.Instance!._playerActor!;

    /// <summary>The starter map with objects added to a new object layer (Tiled's JSON, pixels from the top-left).</summary>
    private string StarterWith(string objects) =>
        GameAssets.ReadText("levels/FirstMap.tmj").Replace("\"layers\": [", $"\"layers\": [{{ \"id\": 9, \"name\": \"Things\", \"type\": \"objectgroup\", \"objects\": [{objects}] }},", StringComparison.Ordinal);

    private void Save(MapReloader reloader, string text)
    {
        File.WriteAllText(_path, text);
        reloader.Changed();
        _game.Runner.RunSeconds(1f);
    }

    [Fact]
    public void The_starter_map_from_the_editors_defaults_plays_with_the_base_scene_around_it_and_keeps_no_records()
    {
        StartGame();
        Assert.False(StageManager.s_keepsRecords);
        // No entry point: the player arrives on the leftmost floor, the top of column 1 (the floor's top is y 2).
        Assert.Equal(1.5f, Player.Transform.Position.X, 1);
        Assert.InRange(Player.Transform.Position.Y, 2f, 2.6f);
        // No camera bounds: the view keeps to the map, 30 × 14 tiles from the origin. The player stands at its lower
        // left corner, and so does the view.
        var camera = Main.Instance!._camController!;
        camera.SnapToTarget();
        var half = DefaultCameraRange.ViewHalfSize;
        var centre = camera.Transform.Position;
        Assert.Equal(0f, centre.X - half.X, 3);
        Assert.Equal(0f, centre.Y - half.Y, 3);
        PlayerController.Instance!.TeleportPlayer(new Vector3(29f, 13f, 0f));
        camera.SnapToTarget();
        Assert.Equal(30f, camera.Transform.Position.X + half.X, 3);
        Assert.Equal(14f, camera.Transform.Position.Y + half.Y, 3);
        Assert.Null(LoadErrorUI.Instance!._shownMessage);
    }

    [Fact]
    public void A_save_reloads_the_level_with_the_player_at_the_nearest_entry_point_or_checkpoint()
    {
        var reloader = StartGame();
        var before = Main.Instance!.LoadedScene;
        // An entry point at the left end and a checkpoint on the top step (pixels: x right, y down from the top).
        Save(reloader, StarterWith(
            """{ "id": 1, "name": "Entry", "type": "AreaEntryPoint", "point": true, "x": 96, "y": 368, "properties": [{ "name": "_id", "type": "int", "value": 0 }] },""" +
            """{ "id": 2, "name": "Top", "type": "CheckPointTrigger", "point": true, "x": 752, "y": 272 }"""));
        Assert.Equal(1, reloader._reloadCount);
        Assert.NotSame(before, Main.Instance!.LoadedScene);
        Assert.Equal(3f, Player.Transform.Position.X, 1); // the entry point was nearer to where the player stood

        PlayerController.Instance!.TeleportPlayer(new Vector3(22f, 6f, 0f));
        Save(reloader, StarterWith(
            """{ "id": 1, "name": "Entry", "type": "AreaEntryPoint", "point": true, "x": 96, "y": 368, "properties": [{ "name": "_id", "type": "int", "value": 0 }] },""" +
            """{ "id": 2, "name": "Top", "type": "CheckPointTrigger", "point": true, "x": 768, "y": 272 }"""));
        Assert.Equal(2, reloader._reloadCount);
        Assert.Equal(24f, Player.Transform.Position.X, 1);
        Assert.Equal(new Vector3(24f, 5.5f, 0f), PlayerController.Instance!._checkPointPos);

        // A save without a change (or a touch of the file) leaves the level and the player alone.
        PlayerController.Instance!.TeleportPlayer(new Vector3(8f, 3f, 0f));
        var playing = Main.Instance!.LoadedScene;
        Save(reloader, File.ReadAllText(_path));
        Assert.Equal(2, reloader._reloadCount);
        Assert.Same(playing, Main.Instance!.LoadedScene);
        Assert.Equal(8f, Player.Transform.Position.X, 1);
    }

    [Fact]
    public void A_save_that_does_not_load_leaves_the_old_level_playing_and_shows_why_until_a_good_save()
    {
        var reloader = StartGame();
        var playing = Main.Instance!.LoadedScene;
        Save(reloader, StarterWith("""{ "id": 1, "name": "Entry", "type": "AreaEntryPoint", "point": true, "x": 96, "y": 368 }"""));

        var panel = LoadErrorUI.Instance!;
        Assert.StartsWith("FirstMap.tmj: object 'Entry' (id 1), class AreaEntryPoint, property '_id' is missing", panel._shownMessage);
        Assert.Equal(Texts.Get(LoadErrorUI.SAVE_FAILED_HINT_KEY), panel._hint!.Text);
        Assert.Same(playing, Main.Instance!.LoadedScene);
        Assert.True(playing!.IsLoaded);
        Assert.Equal(0, reloader._reloadCount);
        Assert.Single(_game.World.Scenes.LoadedScenes, s => s.Name == MapFile.SceneName);

        Save(reloader, "{ \"type\": ");
        Assert.Contains("FirstMap.tmj: the file is not valid JSON", panel._shownMessage);
        Assert.Same(playing, Main.Instance!.LoadedScene);

        Save(reloader, GameAssets.ReadText("levels/FirstMap.tmj"));
        Assert.Null(panel._shownMessage);
        Assert.Equal(1, reloader._reloadCount);
    }

    [Fact]
    public void A_map_broken_at_the_start_is_entered_once_a_save_mends_it()
    {
        File.WriteAllText(_path, "{ \"type\": ");
        MapFile.Open(_game.World.Scenes, _path);
        _game.World.Scenes.LoadScene(BaseScene.Name);
        _game.Runner.RunSeconds(1.5f);
        Assert.Null(Main.Instance!.LoadedScene);
        Assert.Contains("FirstMap.tmj: the file is not valid JSON", LoadErrorUI.Instance!._shownMessage);

        Save(_game.World.Scenes.FindFirst<MapReloader>()!, GameAssets.ReadText("levels/FirstMap.tmj"));
        Assert.Equal(MapFile.SceneName, Main.Instance!.LoadedScene?.Name);
        Assert.Null(LoadErrorUI.Instance!._shownMessage);
    }

    /// <summary>A folder "maps" inside the test's folder, holding a copy of the tileset there and in "maps/sets".</summary>
    private string MapsFolder()
    {
        var inner = Directory.CreateDirectory(Path.Combine(_folder, "maps")).FullName;
        File.Copy(Path.Combine(_folder, "cave.tsj"), Path.Combine(inner, "cave.tsj"));
        Directory.CreateDirectory(Path.Combine(inner, "sets"));
        File.Copy(Path.Combine(_folder, "cave.tsj"), Path.Combine(inner, "sets", "cave.tsj"));
        return inner;
    }

    /// <summary>Why a map in <paramref name="folder"/> naming the tileset <paramref name="source"/> would not load, or "loads".</summary>
    private string CheckTileset(string folder, string source)
    {
        var path = Path.Combine(folder, "Map.tmj");
        File.WriteAllText(path, GameAssets.ReadText("levels/FirstMap.tmj").Replace("\"source\": \"cave.tsj\"", $"\"source\": \"{source}\"", StringComparison.Ordinal));
        var map = MapFile.Open(_game.World.Scenes, path);
        return SpecialFiles.Within2s(() => map.Check(_game.World.Scenes, out _)?.Message ?? "loads");
    }

    /// <summary>Why the map at <paramref name="path"/> would not load, or "loads".</summary>
    private string CheckMap(string path)
    {
        var map = MapFile.Open(_game.World.Scenes, path);
        return SpecialFiles.Within2s(() => map.Check(_game.World.Scenes, out _)?.Message ?? "loads");
    }

    [Fact]
    public void Tilesets_are_read_from_the_maps_folder_and_folders_inside_it_never_beyond()
    {
        var inner = MapsFolder();
        string Check(string source) => CheckTileset(inner, source);

        Assert.Equal("loads", Check("cave.tsj"));
        Assert.Equal("loads", Check("sets/../sets/cave.tsj"));
        Assert.Contains("lies outside the map's folder", Check("./../maps/cave.tsj")); // out and back in is out
        Assert.Contains("Map.tmj: the tileset '../cave.tsj' lies outside the map's folder", Check("../cave.tsj"));
        Assert.Contains("lies outside the map's folder", Check(Path.Combine(_folder, "cave.tsj").Replace("\\", "/", StringComparison.Ordinal)));
        Assert.Contains("the tileset 'missing.tsj' is not next to the map", Check("missing.tsj"));
        File.WriteAllText(Path.Combine(inner, "cave.tsx"), """<?xml version="1.0" encoding="UTF-8"?><tileset version="1.10" name="cave" tilewidth="32" tileheight="32" tilecount="4" columns="4"><image source="cave.png" width="128" height="32"/></tileset>""");
        Assert.Equal("loads", Check("cave.tsx"));
        string nul = Check("cave\\u0000.tsj");
        Assert.Contains("holds a NUL character", nul);
        Assert.DoesNotContain("Illegal", nul);
    }

    [UnixFact]
    public void Tileset_links_are_followed_before_the_folder_is_judged_and_a_pipe_is_refused_at_once()
    {
        // A downloaded folder may carry any of these.
        var inner = MapsFolder();
        string Check(string source) => CheckTileset(inner, source);
        File.CreateSymbolicLink(Path.Combine(inner, "link-out.tsj"), Path.Combine(_folder, "cave.tsj"));
        Directory.CreateSymbolicLink(Path.Combine(inner, "linked"), _folder);
        File.CreateSymbolicLink(Path.Combine(inner, "passwd.tsj"), "/etc/passwd");
        File.CreateSymbolicLink(Path.Combine(inner, "link-in.tsj"), Path.Combine(inner, "sets", "cave.tsj"));
        SpecialFiles.Fifo(Path.Combine(inner, "pipe.tsj"));

        Assert.Contains("lies outside the map's folder", Check("link-out.tsj"));
        Assert.Contains("lies outside the map's folder", Check("linked/cave.tsj"));
        Assert.Contains("lies outside the map's folder", Check("passwd.tsj"));
        Assert.Equal("loads", Check("link-in.tsj"));
        Assert.Contains("pipe.tsj' is a named pipe, not a regular file", Check("pipe.tsj"));
    }

    [Fact]
    public void A_map_with_bad_bytes_or_a_key_named_twice_is_refused_with_the_usual_message()
    {
        string starter = GameAssets.ReadText("levels/FirstMap.tmj");
        File.WriteAllText(_path, starter.Replace("\"width\":", "\"width\": 99999, \"width\":", StringComparison.Ordinal));
        Assert.Contains("names \"width\" twice", CheckMap(_path));
        File.WriteAllBytes(_path, [.. System.Text.Encoding.UTF8.GetBytes(starter[..40]), 0xFF, .. System.Text.Encoding.UTF8.GetBytes(starter[40..])]);
        Assert.Contains("is not UTF-8 text", CheckMap(_path));
    }

    [UnixFact]
    public void A_map_that_is_a_pipe_or_a_device_is_refused_at_once()
    {
        var pipe = Path.Combine(_folder, "pipe.tmj");
        SpecialFiles.Fifo(pipe);
        Assert.Contains("is a named pipe, not a regular file", CheckMap(pipe));
        Assert.Contains("is a device, not a regular file", CheckMap("/dev/zero"));
    }
}
