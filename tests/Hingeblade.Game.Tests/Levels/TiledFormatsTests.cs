using Hingeblade.Levels;
using Hingeblade.Presentation.Art;
using Hingeblade.Player;
using Hingeblade.Scenes;
using Hingeblade.Screens;

namespace Hingeblade.Game.Tests.Levels;

/// <summary>
/// Maps saved by the Tiled editor itself (in tiled/, each as .tmx and as .tmj), played from disk in the real game as
/// a player would: each loads, the player lands on its ground and stays there, and both formats build the same level.
/// </summary>
public sealed class TiledFormatsTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("hb-tiled").FullName;

    public TiledFormatsTests()
    {
        GameScenes.Register(_game.World.Scenes);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "tiled")))
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        // The starter map the game ships, in both formats.
        foreach (var name in new[] { "FirstMap.tmx", "FirstMap.tmj", "cave.tsx", "cave.tsj" })
            File.WriteAllText(Path.Combine(_folder, name), GameAssets.ReadText("levels/" + name));
    }

    public void Dispose()
    {
        MapFile.Close();
        _game.Dispose();
        Hingeblade.Core.GameplayUtils.ResetLaunchState();
        Directory.Delete(_folder, recursive: true);
    }

    private static PlayerActor Player => PlayerController.Instance!._playerActor!;

    /// <summary>
    /// The map, where the player should come to rest (the top of the ground, world units), and what the map is about:
    /// the shipped starter map (TSX, a layer named Solid); 16 px tiles from a TSX with no class anywhere (its one layer is the ground); 48 px tiles in zlib with a layer
    /// named Solid and a plain layer drawn behind; an infinite map of gzip chunks starting left of zero, whose entry
    /// points come from an XML and a JSON template.
    /// </summary>
    public static TheoryData<string, float, float> Maps => new()
    {
        { "FirstMap", 1.5f, 2f },
        { "ground16", 0.5f, 2f },
        { "rock48", 0.5f, 2f },
        { "infinite", 7f, 2f },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_map_saved_by_tiled_plays_in_either_format_with_the_player_standing_on_its_ground(string name, float x, float groundTop)
    {
        var placed = new List<Vector3>();
        foreach (var extension in new[] { ".tmx", ".tmj" })
        {
            using var game = new TestGame();
            GameScenes.Register(game.World.Scenes);
            MapFile.Open(game.World.Scenes, Path.Combine(_folder, name + extension));
            game.World.Scenes.LoadScene(BaseScene.Name);
            game.Runner.RunSeconds(3f);
            Assert.Null(LoadErrorUI.Instance!._shownMessage);
            Assert.Equal(MapFile.SceneName, Hingeblade.Core.Main.Instance!.LoadedScene?.Name);
            var at = Player.Transform.Position;
            Assert.Equal(x, at.X, 0.3f);
            // On the ground, not in it and not falling: the body's bottom rests on the ground's top.
            Assert.InRange(at.Y, groundTop, groundTop + 0.7f);
            game.Runner.RunSeconds(1f);
            Assert.Equal(at.Y, Player.Transform.Position.Y, 0.02f);
            placed.Add(at);
            MapFile.Close();
            Hingeblade.Core.GameplayUtils.ResetLaunchState();
        }
        Assert.Equal(placed[0], placed[1]);
    }

    [Fact]
    public void An_infinite_map_counts_its_used_area_and_templates_give_their_objects_with_the_maps_own_values_over_them()
    {
        LevelBuild? level = null;
        var map = MapFile.Open(_game.World.Scenes, Path.Combine(_folder, "infinite.tmx"));
        _game.World.Scenes.Register("Probe", ctx => level = LevelFile.Build(ctx, "infinite.tmx", File.ReadAllText(map.FullPath), LevelObjects.Default,
            path => File.ReadAllText(Path.Combine(_folder, path))));
        _game.World.Scenes.LoadScene("Probe", SceneLoadMode.Additive);
        _game.Frames(1);
        // Two chunks of 16 with ground in rows 10 and 11: 32 × 2 tiles used, whatever the chunk grid.
        Assert.Equal(new Vector2(32f, 2f), level!.MapMax - level.MapMin);
        var entries = level.OfClass("AreaEntryPoint").ToDictionary(o => o.Name, o => o.GameObject.GetComponent<Hingeblade.Core.AreaEntryPoint>()!._id);
        Assert.Equal(0, entries["Entry"]); // from entry.tx as it is
        Assert.Equal(1, entries["Second entry"]); // entry.tj's 5, with the map's own value over it
    }
}
