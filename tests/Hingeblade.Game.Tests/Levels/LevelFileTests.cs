/*
 * Checks how a Tiled map in JSON becomes a level of game objects: where things land, how
 * properties and references are read, which mistakes stop the load and which only leave a note. A
 * test registers any extra object classes first, composes a map with the static helpers of
 * LevelFixture, then passes it to `_fx.Build` for the finished level or to `_fx.Fail` for the
 * error message. Objects of the class Probe collect in `_probed`, where tests read back what the
 * loader worked out. The last test loads the game's own level files as scenes instead of composed
 * maps.
 */
using System.Text.Json.Nodes;
using Hingeblade.Core;
using Hingeblade.Levels;
using Hingeblade.Player;
using Hingeblade.Scenes;
using Hingeblade.World;
using static Hingeblade.Game.Tests.Levels.LevelFixture;

namespace Hingeblade.Game.Tests.Levels;

/// <summary>
/// xUnit creates a new instance for each test and each table row, so classes registered, objects
/// probed and notes gathered in one case are not seen by the next.
/// </summary>
public sealed class LevelFileTests : IDisposable
{
    private readonly LevelFixture _fx = new();
    /// <summary>
    /// Filled by the Probe builder while a map is being built, so it is only worth reading after
    /// `_fx.Build` has returned.
    /// </summary>
    private readonly List<LevelObject> _probed = new();

    /// <summary>
    /// The loader finds a builder by the class name written in the map, so these must be registered
    /// before a test builds anything.
    /// </summary>
    public LevelFileTests()
    {
        _fx.Classes.Register("Probe", _probed.Add);
        // The target is thrown away because only the lookup matters: the table points this class
        // at an id that does not exist, and at an object without a CheckPointTrigger.
        _fx.Classes.Register("Linker", o => o.Reference<CheckPointTrigger>("_target", _ => { }));
        // Reading the property is the whole test here, as a value that is not the exact name of an
        // AchievementId has to fail at this call.
        _fx.Classes.Register("Achiever", o => o.Enum<AchievementId>("_id"));
        // Stands for a fault inside a builder; the "builder fault" row expects its text, "boom",
        // behind the id and class of the object being built.
        _fx.Classes.Register("Crashy", _ => throw new InvalidOperationException("boom"));
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Covers the step from Tiled's pixels, with y down, to world units, with y up, and then to
    /// positions relative to the groups. World positions must come out as drawn however deep the
    /// nesting, and only the local positions may depend on the parent.
    /// </summary>
    [Fact]
    public void Positions_follow_the_map_origin_with_y_up_and_groups_keep_the_world_positions_drawn_in_tiled()
    {
        // The position given for Inner, (12, 6), is a world position although Inner lies inside
        // Room; the local position expected for object 5 depends on that.
        var inner = Group("Inner", "", 12f, 6f, ObjectLayer("Things", Point(5, "deep", "Probe", 0, 320)));
        var room = Group("Room", "DragonRoom", 10f, 5f, ObjectLayer("Things", Point(4, "far", "Probe", 320, 0)), inner);
        var map = Map(Objects(
            Rect(1, "box", "Probe", 32, 64, 64, 32),
            Point(2, "", "Probe", 160, 320),
            Polygon(3, "slope", "Probe", 0, 320, (0, 0), (64, 0), (0, -64))), room);
        // This replaces the map's whole property list. With 32 pixels to a unit and a map 320
        // pixels high, a pixel (px, py) lands at x = -3 + px / 32 and y = 2 + (320 - py) / 32.
        map["properties"] = new JsonArray(Prop("backdrop", "bool", false), Prop("originX", "float", -3), Prop("originY", "int", 2));
        var level = _fx.Build(map);

        var byId = _probed.ToDictionary(o => o.Id);
        // The box spans pixels 32 to 96 across and 64 to 96 down, so its centre is (64, 80): x =
        // -3 + 2 = -1 and y = 2 + 240 / 32 = 9.5.
        Assert.Equal(new Vector2(-1f, 9.5f), byId[1].Position); // a rectangle stands for its centre
        Assert.Equal(new Vector2(2f, 1f), byId[1].Size);
        Assert.Equal(new Vector2(2f, 2f), byId[2].Position);
        Assert.Equal("Probe 2", byId[2].GameObject.Name); // unnamed objects are named by class and id
        // Polygon points are offsets from the object's own position, (0, 320), which is world (-3,
        // 2). The offset of -64 pixels goes up the screen and so adds 2 to y, giving 4.
        Assert.Equal([new Vector2(-3f, 2f), new Vector2(-1f, 2f), new Vector2(-3f, 4f)], byId[3].Polygon);

        // An outer group comes before the groups inside it, which is why index 0 is Room and index
        // 1 is Inner below.
        Assert.Equal(["Room", "Inner"], level.Groups.Select(g => g.Name));
        Assert.Equal("DragonRoom", level.Groups[0].Class);
        Assert.Same(level.Groups[0], level.Groups[1].Parent);
        var roomObject = level.Groups[0].GameObject;
        Assert.Equal(new Vector3(10f, 5f, 0f), roomObject.Transform.Position);
        Assert.Same(roomObject.Transform, byId[4].Parent);
        Assert.Same(level.Groups[0], byId[4].Group);
        Assert.Equal(new Vector3(7f, 12f, 0f), byId[4].GameObject.Transform.Position);
        // World (7, 12) less Room's position (10, 5).
        Assert.Equal(new Vector3(-3f, 7f, 0f), byId[4].GameObject.Transform.LocalPosition);
        Assert.Equal(new Vector3(-3f, 2f, 0f), byId[5].GameObject.Transform.Position);
        // World (-3, 2) less Inner's world position (12, 6). Were Inner's origin added to Room's,
        // it would stand at (22, 11) and this would be (-25, -9).
        Assert.Equal(new Vector3(-15f, -4f, 0f), byId[5].GameObject.Transform.LocalPosition);

        // Moving a group later moves what was drawn in it.
        roomObject.Transform.Position += new Vector3(30f, 0f, 0f);
        Assert.Equal(new Vector3(37f, 12f, 0f), byId[4].GameObject.Transform.Position);
    }

    /// <summary>
    /// The holder comes first in the map and its targets after it, so the references can only be
    /// filled in by a later pass over objects that already exist.
    /// </summary>
    [Fact]
    public void Properties_are_read_by_type_and_references_resolve_once_every_object_exists()
    {
        var seen = new Dictionary<string, object?>();
        CheckPointTrigger? target = null;
        GameObject? other = null;
        bool linkedBeforeStep = false;
        _fx.Classes.Register("Holder", o =>
        {
            seen["i"] = o.Int("_i");
            seen["f"] = o.Float("_f");
            seen["b"] = o.Bool("_b");
            seen["s"] = o.String("_s");
            seen["e"] = o.Enum<AchievementId>("_e");
            seen["lines"] = o.Lines("_lines");
            seen["default"] = o.Float("_absent", 1.5f);
            o.Reference<CheckPointTrigger>("_target", t => target = t);
            // Asking for a GameObject accepts an object of whatever class, while the line above
            // also requires the target to carry a CheckPointTrigger.
            o.Reference<GameObject>("_other", g => other = g);
            // Object id 0 is how Tiled writes an empty reference. With `required: false` the
            // callback must not run at all, so it throws if it does.
            o.Reference<GameObject>("_unset", _ => throw new InvalidOperationException("an unset optional reference is skipped"), required: false);
            // Records the state at the moment the callback runs: it stays false if AfterBuild
            // fires before both references are filled in, or never fires.
            o.AfterBuild(() => linkedBeforeStep = target is not null && other is not null);
        });
        _fx.Build(MapOf(
            Point(1, "holder", "Holder", 16, 16,
                Prop("_i", "int", -4), Prop("_f", "int", 3), Prop("_b", "bool", true), Prop("_s", "string", "Well met."),
                Prop("_e", "string", "EXTRA_SKIP_STAGE_4"), Prop("_lines", "string", "one\r\ntwo\n\nfour"),
                Prop("_target", "object", 7), Prop("_other", "object", 8), Prop("_unset", "object", 0)),
            Point(7, "later checkpoint", "CheckPointTrigger", 64, 16),
            Point(8, "entry", "AreaEntryPoint", 96, 16, Prop("_id", "int", 3))));

        Assert.Equal(-4, seen["i"]);
        Assert.Equal(3f, seen["f"]); // an int where a float is asked for is fine
        Assert.Equal(true, seen["b"]);
        Assert.Equal("Well met.", seen["s"]);
        Assert.Equal(AchievementId.EXTRA_SKIP_STAGE_4, seen["e"]);
        // Both "\r\n" and "\n" end a line, no "\r" is left behind, and the empty line between
        // "two" and "four" is kept.
        Assert.Equal(new[] { "one", "two", "", "four" }, seen["lines"]);
        Assert.Equal(1.5f, seen["default"]);
        Assert.Equal("later checkpoint", target!.GameObject.Name);
        Assert.Equal(3, other!.GetComponent<AreaEntryPoint>()!._id);
        Assert.True(linkedBeforeStep);
    }

    [Fact]
    public void A_checkpoint_stands_where_the_player_comes_back_whether_placed_as_a_point_or_drawn_as_its_zone()
    {
        // Floor at y = 0 (pixel 320): the point is half a unit up; the zone stands on the floor, 1 wide and 3 high.
        var level = _fx.Build(MapOf(
            Point(1, "Marker", "CheckPointTrigger", 64, 304),
            Rect(2, "Zone", "CheckPointTrigger", 112, 224, 32, 96, Prop("_isStart", "bool", true))));
        // MapOf puts a CameraBounds of its own ahead of the objects passed in, so the two
        // checkpoints are at indices 1 and 2 and the entry at 0 is null.
        var checkpoints = level.Objects.Select(o => o.GameObject.GetComponent<CheckPointTrigger>()).ToList();
        Assert.Equal(new Vector3(2f, 0.5f, 0f), checkpoints[1]!.Transform.Position);
        // The zone's middle is at pixel 128, so x = 4. Its bottom edge is pixel 320, which is y =
        // 0, and the checkpoint stands half a unit above that, not at the zone's centre.
        Assert.Equal(new Vector3(4f, 0.5f, 0f), checkpoints[2]!.Transform.Position);
        Assert.True(checkpoints[2]!._isStart);
        var zone = checkpoints[2]!.GetComponent<Engine.Physics.BoxCollider2D>()!;
        // The zone reaches from y = 0 to y = 3, so its centre is 1.5; the checkpoint is at 0.5,
        // which leaves an offset of 1 to keep the collider where it was drawn.
        Assert.Equal((new Vector2(1f, 3f), new Vector2(0f, 1f)), (zone.Size, zone.Offset));
    }

    /// <summary>
    /// Each row holds a label, the map as text and the fragments its message must contain; text is
    /// needed because the first row is not valid JSON. Indices in `Edit` count what the fixture
    /// adds: in "rotated", layer 0, object 1 is the first object passed to MapOf. The points of
    /// "flat polygon" lie on one line. Those of "figure eight" also have a signed area of zero,
    /// since the two halves cancel out, yet must be reported as crossing edges, so area alone
    /// cannot tell the two apart.
    /// </summary>
    public static TheoryData<string, string, string[]> Malformed => new()
    {
        { "not JSON", "{ \"type\": \"map\", \"width\": ", ["not valid JSON"] },
        { "no tile width", Without(MapOf(), "tilewidth"), ["the map has no 'tilewidth'"] },
        { "isometric", With(MapOf(), "orientation", "isometric"), ["'isometric'", "orthogonal"] },
        { "infinite", With(MapOf(), "infinite", true), ["infinite"] },
        { "missing required", Json(MapOf(Point(5, "Entry", "AreaEntryPoint", 0, 0))), ["object 'Entry' (id 5), class AreaEntryPoint, property '_id' is missing (int, required)"] },
        { "text for int", Json(MapOf(Point(5, "Entry", "AreaEntryPoint", 0, 0, Prop("_id", "string", "zero")))), ["object 'Entry' (id 5)", "property '_id' should be int, but is string \"zero\""] },
        { "float for int", Json(MapOf(Point(5, "Entry", "AreaEntryPoint", 0, 0, Prop("_id", "float", 1.5)))), ["property '_id' should be int, but is float 1.5"] },
        { "misspelt property", Json(MapOf(Point(5, "Start", "CheckPointTrigger", 0, 0, Prop("_isStrat", "bool", true)))), ["object 'Start' (id 5), class CheckPointTrigger, property '_isStrat' is not used here"] },
        { "reference to nothing", Json(MapOf(Point(5, "L", "Linker", 0, 0, Prop("_target", "object", 77)))), ["object 'L' (id 5)", "property '_target' points at object id 77"] },
        { "reference to the wrong kind", Json(MapOf(Point(5, "L", "Linker", 0, 0, Prop("_target", "object", 6)), Point(6, "E", "AreaEntryPoint", 0, 0, Prop("_id", "int", 0)))), ["property '_target' points at object 'E' (id 6), class AreaEntryPoint, which has no CheckPointTrigger"] },
        { "flat polygon", Json(Map(Objects(), ObjectLayer("Rock", "Solid", Polygon(5, "Sliver", "", 0, 64, (0, 0), (32, 32), (64, 64))))), ["object 'Sliver' (id 5) is a polygon without area"] },
        { "polyline of a known class", Json(MapOf(Polyline(5, "Trail", "Hazard"))), ["object 'Trail' (id 5) is a polyline; close it into a polygon"] },
        { "figure eight", Json(Map(Objects(), ObjectLayer("Rock", "Solid", Polygon(5, "Bow", "", 0, 64, (0, 0), (64, 64), (64, 0), (0, 64))))), ["object 'Bow' (id 5) is a polygon whose edges cross each other"] },
        { "rotated", Edit(MapOf(Point(5, "E", "AreaEntryPoint", 0, 0, Prop("_id", "int", 0))), "layers", 0, "objects", 1, "rotation", 90), ["object 'E' (id 5) is rotated by 90°"] },
        { "enum by a wrong name", Json(MapOf(Point(5, "A", "Achiever", 0, 0, Prop("_id", "string", "COMPLETE_STAGE_9")))), ["object 'A' (id 5)", "property '_id' is 'COMPLETE_STAGE_9', which is not a AchievementId"] },
        { "enum by number", Json(MapOf(Point(5, "A", "Achiever", 0, 0, Prop("_id", "string", "1")))), ["property '_id' is '1', which is not a AchievementId"] },
        { "enum as int", Json(MapOf(Point(5, "A", "Achiever", 0, 0, Prop("_id", "int", 1)))), ["property '_id' should be string naming a AchievementId, but is int 1"] },
        { "two camera bounds", Json(MapOf(Rect(5, "Second", "CameraBounds", 0, 0, 64, 64))), ["2 CameraBounds", "'Second' (id 5)", "it may have one"] },
        { "missing tileset", With(MapOf(), "tilesets", new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "nope.tsj" })), ["the tileset 'nope.tsj'"] },
        { "short tile data", Edit(Map(Objects(), TileLayer("Rock", "Solid", "##########\n" + string.Concat(Enumerable.Repeat("..........\n", 9)))), "layers", 1, "data", new JsonArray(1, 0, 1)), ["layer 'Rock' holds 3 tiles; a 10×10 layer needs 100"] },
        { "misspelt map property", With(MapOf(), "properties", new JsonArray(Prop("orignX", "float", 1))), ["the map, property 'orignX' is not used here"] },
        { "misspelt group property", Json(Map(Objects(), new JsonObject { ["type"] = "group", ["name"] = "Room", ["layers"] = new JsonArray(), ["properties"] = new JsonArray(Prop("originx", "float", 1)) })), ["group 'Room', property 'originx' is not used here"] },
        { "exit to no scene", Json(MapOf(Rect(5, "Door", "AreaExitPoint", 0, 0, 32, 96, Prop("_scene", "string", "Scenes/Nowhere"), Prop("_entryPointId", "int", 0)))), ["object 'Door' (id 5), class AreaExitPoint, property '_scene' names 'Scenes/Nowhere'", "LowerCave"] },
        { "checkpoint drawn as a polygon", Json(MapOf(Polygon(5, "Flag", "CheckPointTrigger", 0, 64, (0, 0), (32, 0), (0, -32)))), ["object 'Flag' (id 5), class CheckPointTrigger: a checkpoint is a point or a rectangle"] },
        { "class in a geometry layer", Json(Map(Objects(), ObjectLayer("Rock", "Solid", Rect(5, "Wall", "AreaEntryPoint", 0, 0, 32, 32)))), ["object 'Wall' (id 5): its class 'AreaEntryPoint' does not belong in layer 'Rock', which is Solid geometry"] },
        { "builder fault", Json(MapOf(Point(5, "C", "Crashy", 0, 0))), ["object 'C' (id 5), class Crashy: boom"] },
        { "stage manager without stages", Json(MapOf(Point(5, "Stages", "StageManager", 0, 0))), ["object 'Stages' (id 5), class StageManager: a StageManager needs at least one group layer of class Stage"] },
        { "sword trigger outside a stage", Json(MapOf(Rect(5, "End", "SwordTrigger", 0, 0, 32, 32))), ["object 'End' (id 5), class SwordTrigger: a SwordTrigger belongs in a group layer of class Stage"] },
        { "two sword triggers in one stage", Json(Map(Objects(), Group("Stage 1", "Stage", 0, 0, ObjectLayer("Ends", Rect(5, "End", "SwordTrigger", 0, 0, 32, 32), Rect(6, "Other End", "SwordTrigger", 64, 0, 32, 32))))), ["stage 1 already has a SwordTrigger"] },
        { "shop selling what is not for sale", Json(MapOf(Point(5, "Shop", "ShopPoint", 0, 0, Prop("_itemName", "string", "Blade"), Prop("_cost", "int", 5), Prop("_itemTemplate", "string", "Sword")))), ["object 'Shop' (id 5), class ShopPoint, property '_itemTemplate' names 'Sword'", "Potion"] },
    };

    /// <summary>
    /// Fragments are matched one by one, case-sensitively and in no particular order, so wording
    /// around them may change freely. `what` only labels the row when it fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_map_fails_with_one_message_naming_the_file_the_object_and_the_property(string what, string json, string[] fragments)
    {
        string message = _fx.Fail(json);
        Assert.StartsWith($"{LevelFixture.File}: ", message);
        foreach (var f in fragments) Assert.True(message.Contains(f, StringComparison.Ordinal), $"{what}: expected '{f}' in: {message}");
    }

    /// <summary>
    /// Unknown classes, properties and layers must not stop a map from loading. They are left out
    /// or merely drawn, and repeats of one kind are counted in a single note.
    /// </summary>
    [Fact]
    public void A_map_made_for_another_game_plays_with_one_note_per_thing_left_out()
    {
        var ellipse = Rect(30, "Boulder", "", 64, 192, 64, 64);
        // Tiled stores an ellipse as its bounding box plus this flag; without it the object would
        // be a plain rectangle.
        ellipse["ellipse"] = true;
        // Its class is Probe, which is registered, so the empty `_probed` further down proves that
        // being a text object outweighs having a known class.
        var text = Rect(31, "Sign", "Probe", 0, 0, 64, 32);
        text["text"] = new JsonObject { ["text"] = "Welcome" };
        var map = Map(
            Objects(Point(10, "Spawn", "player", 32, 32), Point(11, "Coin", "coin", 64, 32), Point(12, "Coin", "coin", 96, 32), Point(13, "Mark", "", 0, 0), text),
            TileLayer("Ground", "", "..........\n..........\n..........\n..........\n..........\n..........\n..........\n..........\n##########\n##########"),
            TileLayer("Clouds", "Sky", "#.........\n..........\n..........\n..........\n..........\n..........\n..........\n..........\n..........\n.........."),
            ObjectLayer("Rocks", "Hazard", ellipse));
        // `backdrop` is a property the game reads, whereas `enemyTint` resembles none of them and
        // so earns a note, not an error.
        map["properties"] = new JsonArray(Prop("backdrop", "bool", false), Prop("enemyTint", "string", "#ff0000"));
        map["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["name"] = "tiles", ["tilewidth"] = 32, ["tileheight"] = 32 });
        var level = _fx.Build(map);

        // The plain layer is the ground, as the map has no Solid layer; the layer of an unknown class is only drawn.
        var ground = level.Root.Transform.Find("Ground")!.GameObject.GetComponent<Engine.Physics.CompositeCollider2D>()!;
        // The two full rows of ten tiles at the bottom merge into one rectangle, hence one piece.
        Assert.Equal(1, ground.PieceCount);
        // Only Ground has a composite collider; the single tile in Clouds must add no collision.
        Assert.Single(level.Root.GetComponentsInChildrenList<Engine.Physics.CompositeCollider2D>());
        // The hazard ellipse hurts where it is drawn: the polygon of its outline, within its box.
        var hazard = level.Root.Transform.Find("Boulder")!.GameObject.GetComponent<Engine.Physics.PolygonCollider2D>()!;
        // The outline needs enough corners to pass for a curve; a rectangle taken from the box
        // would have 4.
        Assert.True(hazard.Points.Count >= 16);
        Assert.Empty(_probed);
        // Assert.Collection also fixes the number and order of the notes: an extra, missing or
        // moved note fails the test, so a new kind of note has to be placed in this list.
        Assert.Collection(_fx.Notes,
            n => Assert.Contains("the map, property 'enemyTint' is not one the game uses", n),
            n => Assert.Contains("layer 'Clouds' has the class 'Sky', which the game does not know: it is drawn as decoration", n),
            n => Assert.Contains("no Solid layer, so its 1 tile layer(s) without a class are the ground", n),
            n => Assert.Contains("left out objects of the class 'player', 1 in all", n),
            n => Assert.Contains("left out objects of the class 'coin', 2 in all", n),
            n => Assert.Contains("left out points without a class, 1 in all", n),
            n => Assert.Contains("left out text objects, 1 in all (the game draws no text objects); the first is object 'Sign' (id 31)", n));

        // A near miss of a property the game reads is still a mistake.
        var misspelt = MapOf();
        // `OriginX` differs from `originX` only in case. Being that close makes it an error with a
        // suggestion, where `enemyTint` above only got a note.
        misspelt["properties"] = new JsonArray(Prop("backdrop", "bool", false), Prop("OriginX", "float", 2));
        Assert.Contains("the map, property 'OriginX' is not used here (misspelt, or on the wrong object?); did you mean 'originX'?", _fx.Fail(misspelt));
    }

    /// <summary>
    /// The first object is valid and the second lacks its required `_id`, so the load fails with
    /// part of the level already made, and that part has to be removed again.
    /// </summary>
    [Fact]
    public void A_failed_map_leaves_no_objects_behind()
    {
        // Counts the root objects of all loaded scenes, so a leftover shows up whichever scene it
        // ended in.
        int before = _fx.Game.World.Scenes.LoadedScenes.Sum(s => s.RootObjects.Count);
        _fx.Fail(MapOf(Point(1, "E", "AreaEntryPoint", 0, 0, Prop("_id", "int", 0)), Point(5, "Second", "AreaEntryPoint", 0, 0)));
        Assert.Equal(before, _fx.Game.World.Scenes.LoadedScenes.Sum(s => s.RootObjects.Count));
    }

    /// <summary>
    /// Runs the real level files through the loader, so a mistake in one of them fails here with
    /// the loader's own message.
    /// </summary>
    [Fact]
    public void Every_level_the_game_loads_builds_with_one_scene_helper()
    {
        var files = LevelScenes.Files; // the fixture registered the game's scenes
        // Guards against an empty list, with which the loop below would pass without checking a
        // single level.
        Assert.Contains("levels/LowerCave.tmj", files);
        foreach (var file in files)
        {
            LevelBuild? level = null;
            // The prefix gives the scene a name of its own, apart from the one the game registered
            // for the same level.
            string scene = "Check " + SceneManager.NameFromPath(file);
            _fx.Game.World.Scenes.Register(scene, ctx => level = LevelFile.Load(ctx, file));
            // Additive loading keeps the earlier levels in place, which is why the helpers are
            // later searched for under this level's root and not in the whole world.
            var op = _fx.Game.World.Scenes.LoadScene(scene, SceneLoadMode.Additive);
            // The load is carried out during a frame, so neither `op.Error` nor `level` can be
            // relied on before this step.
            _fx.Game.Frames(1);
            // Must come before `level` is used: if the load failed, the callback never assigned
            // it, and the null would hide the real message.
            Assert.True(op.Error is null, op.Error?.Message);
            var helpers = new List<SceneHelper>();
            // Inactive objects are included so that a second helper on a switched-off object is
            // counted too.
            level!.Root.GetComponentsInChildren(helpers, includeInactive: true);
            Assert.Single(helpers);
        }
    }

    // ---- JSON edits for the table ----

    private static string Json(JsonObject map) => map.ToJsonString();

    /// <summary>
    /// Adds the field or replaces the one that is there. The map itself is changed, so each caller
    /// passes one made for the purpose.
    /// </summary>
    private static string With(JsonObject map, string field, JsonNode? value)
    {
        map[field] = value;
        return map.ToJsonString();
    }

    /// <summary>Sets a value down a path of field names and list indices, the value last.</summary>
    private static string Edit(JsonObject map, params object[] pathAndValue)
    {
        JsonNode node = map;
        // Walks every step but the last, since the final two entries are the field to set and its
        // value. For "layers", 0, "objects", 1, "rotation", 90 it ends on the second object. An
        // int indexes a list and anything else must be a field name; a field that is missing on
        // the way fails with a null reference.
        for (int i = 0; i < pathAndValue.Length - 2; i++) node = pathAndValue[i] is int index ? node[index]! : node[(string)pathAndValue[i]]!;
        var last = pathAndValue[^2];
        // A JsonNode goes in as it is and must not already belong to another tree, as a node can
        // have only one parent. Plain values such as 90 are wrapped first.
        JsonNode? value = pathAndValue[^1] is JsonNode n ? n : JsonValue.Create(pathAndValue[^1]);
        // In a list the index must already exist, because this replaces an element and cannot
        // append one; a field name may be new.
        if (last is int at) node[at] = value;
        else node[(string)last] = value;
        return map.ToJsonString();
    }

    private static JsonObject Polyline(int id, string name, string type)
    {
        var o = Rect(id, name, type, 0, 64, 0, 0);
        o["polyline"] = new JsonArray(new JsonObject { ["x"] = 0, ["y"] = 0 }, new JsonObject { ["x"] = 64, ["y"] = 0 });
        return o;
    }

    /// <summary>
    /// Remove does nothing when the field is absent, so a misspelt name here would leave the map
    /// unchanged.
    /// </summary>
    private static string Without(JsonObject map, string field)
    {
        map.Remove(field);
        return map.ToJsonString();
    }
}
