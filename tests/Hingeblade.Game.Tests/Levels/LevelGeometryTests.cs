/*
 * Checks how map layers turn into collision, first with the cell merge alone, then with whole maps
 * built through the fixture and inspected or simulated. Text pictures are read top row first while
 * world y points up, so on the 10-row maps row r spans y = 9 - r to 10 - r. Grid feeds such text
 * straight to MergeCells; TileLayer puts the same kind of text into a map that goes through a full
 * build. The built scene lives in the fixture's world, so a ball created there after Build meets
 * the new colliders.
 */
using System.Text.Json.Nodes;
using Hingeblade.Actors;
using Hingeblade.Engine.Physics;
using Hingeblade.Levels;
using static Hingeblade.Game.Tests.Levels.LevelFixture;

namespace Hingeblade.Game.Tests.Levels;

public sealed class LevelGeometryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no bodies or scenes carry over
    /// from one case to the next.
    /// </summary>
    private readonly LevelFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Indexes cells as [x, y] with y = 0 at the top row. The first row sets the width: a shorter
    /// later row leaves its missing cells empty, a longer one would run out of the array.
    /// </summary>
    private static bool[,] Grid(string rows)
    {
        var lines = rows.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var grid = new bool[lines[0].Length, lines.Length];
        for (int y = 0; y < lines.Length; y++)
        {
            for (int x = 0; x < lines[y].Length; x++) grid[x, y] = lines[y][x] == '#';
        }
        return grid;
    }

    /// <summary>
    /// The counts follow from runs along a row joining only with an equal run below. In "##.##"
    /// over "#####" the two short runs differ from the full row, so 2 + 1 = 3 boxes; the
    /// checkerboard has no neighbours to join and keeps 5.
    /// </summary>
    [Theory]
    [InlineData("#\n#\n#\n#", 1)] // a wall is one box
    [InlineData("#...\n#...\n####", 2)] // a wall standing on a floor
    [InlineData("####\n####\n.##.", 2)]
    [InlineData("#.#\n.#.\n#.#", 5)]
    [InlineData("##.##\n#####", 3)]
    [InlineData("....\n....", 0)]
    public void Tile_runs_merge_into_few_boxes_that_cover_every_filled_cell_exactly_once(string rows, int boxes)
    {
        var grid = Grid(rows);
        var merged = LevelGeometry.MergeCells(grid);
        Assert.Equal(boxes, merged.Count);
        // Counting visits rather than marking cells catches overlaps as well as gaps: a filled
        // cell must end at 1, an empty one at 0.
        var covered = new int[grid.GetLength(0), grid.GetLength(1)];
        foreach (var b in merged)
        {
            // X1 and Y1 are exclusive, so a single cell at (0, 0) is the box 0..1 by 0..1.
            for (int y = b.Y0; y < b.Y1; y++)
            {
                for (int x = b.X0; x < b.X1; x++) covered[x, y]++;
            }
        }
        for (int y = 0; y < grid.GetLength(1); y++)
        {
            for (int x = 0; x < grid.GetLength(0); x++) Assert.Equal(grid[x, y] ? 1 : 0, covered[x, y]);
        }
    }

    /// <summary>
    /// Merges into two boxes: the one-wide wall of rows 6 and 7 (y 2 to 4) and the ten-wide floor
    /// of rows 8 and 9 (y 0 to 2).
    /// </summary>
    private const string Floor = """
        ..........
        ..........
        ..........
        ..........
        ..........
        ..........
        #.........
        #.........
        ##########
        ##########
        """;

    /// <summary>
    /// One run in row 4, columns 3 to 6, which is x 3 to 7 and y 5 to 6 in the world.
    /// </summary>
    private const string Planks = """
        ..........
        ..........
        ..........
        ..........
        ...####...
        ..........
        ..........
        ..........
        ..........
        ..........
        """;

    private const string Spikes = """
        ..........
        ..........
        ..........
        ..........
        ..........
        ..........
        ..........
        ........##
        ..........
        ..........
        """;

    [Fact]
    public void Geometry_layers_become_one_composite_per_layer_with_one_way_planks_and_hazard_areas()
    {
        // Objects() brings the camera bounds that the fixture's maps start with; the pillar and
        // the slope sit in a second object layer, so their pieces can be counted apart.
        var level = _fx.Build(Map(
            Objects(),
            TileLayer("Rock", "Solid", Floor),
            TileLayer("Ledges", "OneWay", Planks),
            TileLayer("Spikes", "Hazard", Spikes),
            // Before Tiled 1.9 a layer had no class: its name says what it is.
            ObjectLayer("Solid", "", Rect(1, "Pillar", "", 160, 0, 32, 64), Polygon(2, "Slope", "", 192, 256, (0, 0), (64, 0), (64, -64)))));

        var rock = level.Root.Transform.Find("Rock")!.GameObject;
        Assert.Equal(2, rock.GetComponent<CompositeCollider2D>()!.PieceCount);
        Assert.Empty(rock.GetComponentsInChildrenList<BoxCollider2D>()); // the art carries no colliders of its own

        var ledges = level.Root.Transform.Find("Ledges")!.GameObject;
        Assert.NotNull(ledges.GetComponent<PlatformEffector2D>());
        Assert.Equal(1, ledges.GetComponent<CompositeCollider2D>()!.PieceCount);

        var hazards = level.Root.GetComponentsInChildrenList<HazardArea>();
        Assert.Single(hazards);
        // The spikes fill columns 8 and 9 of row 7, so x runs 8 to 10 and y 2 to 3: centre (9,
        // 2.5), size (2, 1).
        Assert.Equal(new Vector3(9f, 2.5f, 0f), hazards[0].Transform.Position);
        Assert.Equal(new Vector2(2f, 1f), hazards[0].GetComponent<BoxCollider2D>()!.Size);

        var shapes = level.Root.Transform.Find("Solid")!.GameObject.GetComponent<CompositeCollider2D>()!;
        Assert.Equal(2, shapes.PieceCount);
    }

    [Theory]
    [InlineData("csv")]
    [InlineData("")]
    [InlineData("zlib")]
    [InlineData("gzip")]
    public void Tile_data_reads_the_same_in_every_encoding_tiled_saves_and_flipped_tiles_count(string compression)
    {
        var layer = TileLayer("Rock", "Solid", Floor);
        var tiles = ((JsonArray)layer["data"]!).Select(n => (uint)n!.GetValue<int>()).ToArray();
        // The top bit is Tiled's horizontal flip flag and the rest is tile id 3. Read as a signed
        // number the value would be negative, hence the uint array.
        tiles[0] = 0x80000003; // a flipped tile in the top-left corner
        if (compression == "csv")
        {
            layer["data"] = new JsonArray(tiles.Select(t => (JsonNode)t).ToArray());
        }
        else
        {
            var bytes = new byte[tiles.Length * 4];
            // Tiled's base64 data is four bytes per tile, little-endian, whatever the machine's
            // own byte order.
            for (int i = 0; i < tiles.Length; i++) System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i * 4), tiles[i]);
            var packed = new MemoryStream();
            // The compressor writes its last block only when disposed, so the block must close
            // before packed is read. With no compression the bytes go straight to packed and z is
            // an unused empty stream.
            using (Stream z = compression switch
            {
                "zlib" => new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionMode.Compress, leaveOpen: true),
                "gzip" => new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionMode.Compress, leaveOpen: true),
                _ => new MemoryStream(),
            })
            {
                if (compression == "") packed.Write(bytes);
                else z.Write(bytes);
            }
            layer["encoding"] = "base64";
            layer["compression"] = compression;
            layer["data"] = Convert.ToBase64String(packed.ToArray());
        }
        var level = _fx.Build(Map(Objects(), layer));
        // The floor, the wall on it, and the flipped corner tile.
        Assert.Equal(3, level.Root.Transform.Find("Rock")!.GameObject.GetComponent<CompositeCollider2D>()!.PieceCount);
    }

    [Fact]
    public void Bodies_rest_on_merged_tile_floors_and_jump_up_through_one_way_tiles_to_land_on_them()
    {
        _fx.Build(Map(Objects(), TileLayer("Rock", "Solid", Floor), TileLayer("Ledges", "OneWay", Planks)));
        var world = _fx.Game.World;

        var resting = Ball(world, new Vector2(5f, 4f));
        // The planks' top is y = 6 (row 4 of 10); a ball thrown up from the floor passes through and lands on them.
        var climber = Ball(world, new Vector2(4.5f, 2.3f));
        // The climber starts just above the floor and below the planks, so it has to cross them
        // from underneath before it can come down on their top.
        climber.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, 12f);
        _fx.Game.Runner.RunSeconds(3f);

        // A resting centre lies one radius above its surface, 2 + 0.25 = 2.25 here and 6 + 0.25 =
        // 6.25 for the climber; the ranges leave a little room for contact slack.
        Assert.InRange(resting.Transform.Position.Y, 2.2f, 2.35f); // floor top at 2, radius 0.25
        Assert.InRange(climber.Transform.Position.Y, 6.2f, 6.35f);
    }

    /// <summary>
    /// The 0.25 radius is part of the expected resting heights in the test above, so the two must
    /// change together.
    /// </summary>
    private static GameObject Ball(GameWorld world, Vector2 at)
    {
        var go = world.CreateObject("Ball");
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>(c => c.Radius = 0.25f);
        return go;
    }
}

internal static class ComponentListExtensions
{
    public static List<T> GetComponentsInChildrenList<T>(this GameObject go) where T : class
    {
        var list = new List<T>();
        // Inactive objects are included, so a check that finds no component cannot pass merely
        // because its object is switched off.
        go.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
