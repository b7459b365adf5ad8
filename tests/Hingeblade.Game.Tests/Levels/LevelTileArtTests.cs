using System.Text.Json.Nodes;
using Hingeblade.Engine.Rendering;
using Hingeblade.Presentation.Art;
using static Hingeblade.Game.Tests.Levels.LevelFixture;

namespace Hingeblade.Game.Tests.Levels;

/// <summary>
/// A layer drawn with its own tileset, as Tiled draws it on a 32-pixel grid: a 64-pixel tile stands on its cell's
/// bottom-left corner two units wide, an image-collection tile at its own picture's size, a tile offset shifts it,
/// a flipped tile is mirrored in place, and a run of one tile is one renderer.
/// </summary>
public sealed class LevelTileArtTests : IDisposable
{
    private readonly LevelFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Tiles_of_other_sizes_and_image_collections_stand_where_tiled_draws_them()
    {
        _fx.Pictures["sets/big.png"] = PngFile.Encode(128, 64, new byte[128 * 64 * 4]);
        _fx.Pictures["tall.png"] = PngFile.Encode(16, 48, new byte[16 * 48 * 4]);
        _fx.Pictures["small.png"] = PngFile.Encode(32, 32, new byte[32 * 32 * 4]);
        _fx.Tilesets["sets/big.tsj"] = """{ "name": "big", "tilewidth": 64, "tileheight": 64, "columns": 2, "tilecount": 2, "image": "big.png", "imagewidth": 128, "imageheight": 64 }""";
        var map = Map(Objects(), new JsonObject
        {
            ["type"] = "tilelayer",
            ["name"] = "Deco",
            ["class"] = "Decoration",
            ["width"] = 10,
            ["height"] = 10,
            // Row 8: the big tile 2 at column 1, the tall picture at 5, the small tile flipped at 7, and a run of three from 7 up a row.
            ["data"] = new JsonArray(Enumerable.Range(0, 100).Select(i => (JsonNode)(i switch
            {
                81 => 2,
                85 => 10,
                87 => 0x80000000u | 20u,
                77 or 78 or 79 => 20,
                _ => 0,
            })).ToArray()),
        });
        map["tilesets"] = new JsonArray(
            new JsonObject { ["firstgid"] = 1, ["source"] = "sets/big.tsj" },
            new JsonObject
            {
                ["firstgid"] = 10, ["name"] = "things", ["tilewidth"] = 48, ["tileheight"] = 48,
                ["tiles"] = new JsonArray(new JsonObject { ["id"] = 0, ["image"] = "tall.png", ["imagewidth"] = 16, ["imageheight"] = 48 }),
            },
            new JsonObject
            {
                ["firstgid"] = 20, ["name"] = "small", ["tilewidth"] = 32, ["tileheight"] = 32, ["columns"] = 1,
                ["image"] = "small.png", ["imagewidth"] = 32, ["imageheight"] = 32, ["tileoffset"] = new JsonObject { ["x"] = 8, ["y"] = -16 },
            });
        var level = _fx.Build(map);

        var renderers = level.Root.Transform.Find("Deco")!.GameObject.GetComponentsInChildrenList<SpriteRenderer>();
        (Vector2 Min, Vector2 Max) Box(SpriteRenderer r)
        {
            Assert.True(r.TryGetQuad(out var q));
            var min = Vector2.Min(Vector2.Min(q.BottomLeft, q.TopRight), Vector2.Min(q.TopLeft, q.BottomRight));
            var max = Vector2.Max(Vector2.Max(q.BottomLeft, q.TopRight), Vector2.Max(q.TopLeft, q.BottomRight));
            return (min, max);
        }
        var boxes = renderers.Select(r => (r, Box(r))).ToList();
        Assert.Equal(4, boxes.Count);
        // Map height 10: row 8's bottom edge is y = 1.
        var big = boxes.Single(b => b.r.Sprite!.Region.X == 64f);
        Assert.Equal((new Vector2(1f, 1f), new Vector2(3f, 3f)), big.Item2);
        var tall = boxes.Single(b => b.r.Sprite!.Texture.Name == "tall.png");
        Assert.Equal((new Vector2(5f, 1f), new Vector2(5.5f, 2.5f)), tall.Item2);
        // The offset moves 8 px right and 16 px up (Tiled's y is down).
        var flipped = boxes.Single(b => b.r.FlipX);
        Assert.Equal((new Vector2(7.25f, 1.5f), new Vector2(8.25f, 2.5f)), flipped.Item2);
        var run = boxes.Single(b => b.r.Columns == 3);
        Assert.Equal((new Vector2(7.25f, 2.5f), new Vector2(10.25f, 3.5f)), run.Item2);
        Assert.All(renderers, r => Assert.False(r.Sprite!.Texture.Smooth));
        Assert.Empty(_fx.Notes);
    }
}
