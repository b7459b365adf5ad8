using System.Diagnostics;
using System.Globalization;
using System.Text;
using Hingeblade.Desktop.Graphics;
using Hingeblade.Engine;
using Hingeblade.Engine.Rendering;
using Hingeblade.Levels;
using Microsoft.Xna.Framework;
using Vector3 = System.Numerics.Vector3;

namespace Hingeblade.Bench;

/// <summary>
/// A generated 64² map and a generated 1024² map of the same pattern (a floor and rows of small rocks), each in a
/// world of its own with the camera on the same spot, so the view holds the same tiles. Prints what loading took, the
/// heap each map added, and the main thread's time per frame (a frame of the world and a drawn picture) for both,
/// alternating blocks of frames in one window. The big map's frame should cost what the small one's does.
/// Needs a display (run under xvfb-run on a headless machine). Usage: map [frames]
/// </summary>
public static class MapBenchmark
{
    private static readonly int[] Sides = [64, 1024];

    public static void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int f) ? f : 300;
        using var game = new BenchGame(frames);
        game.Run();
        Console.WriteLine(game.Report);
    }

    /// <summary>A Tiled map of <paramref name="side"/>² tiles: the bottom two rows solid, and 2×2 rocks every 6 tiles across and 5 up.</summary>
    internal static string Generate(int side)
    {
        var sb = new StringBuilder(side * side * 2 + 512);
        sb.Append(CultureInfo.InvariantCulture, $"{{\"type\":\"map\",\"orientation\":\"orthogonal\",\"infinite\":false,\"width\":{side},\"height\":{side},\"tilewidth\":32,\"tileheight\":32,");
        sb.Append("\"properties\":[{\"name\":\"backdrop\",\"type\":\"bool\",\"value\":false}],\"tilesets\":[],\"layers\":[");
        sb.Append(CultureInfo.InvariantCulture, $"{{\"type\":\"objectgroup\",\"name\":\"Objects\",\"class\":\"\",\"objects\":[{{\"id\":1,\"name\":\"Bounds\",\"type\":\"CameraBounds\",\"x\":0,\"y\":0,\"width\":{side * 32},\"height\":{side * 32},\"rotation\":0}}]}},");
        sb.Append(CultureInfo.InvariantCulture, $"{{\"type\":\"tilelayer\",\"name\":\"Rock\",\"class\":\"Solid\",\"width\":{side},\"height\":{side},\"data\":[");
        for (int y = 0; y < side; y++)
        {
            int up = side - 1 - y;
            for (int x = 0; x < side; x++)
            {
                bool solid = up < 2 || (x % 6 < 2 && up % 5 < 2 && up > 3);
                if (x > 0 || y > 0) sb.Append(',');
                sb.Append(solid ? '1' : '0');
            }
        }
        sb.Append("]}]}");
        return sb.ToString();
    }

    private sealed class MapWorld
    {
        public GameWorld World = null!;
        public double LoadMs;
        public long HeapBytes;
        public int Renderers;
        public long Ticks, SimTicks;
        public int Frames;
    }

    private sealed class BenchGame : Game
    {
        private readonly int _frames;
        private readonly MapWorld[] _maps = new MapWorld[Sides.Length];
        private DesktopRenderer _renderer = null!;
        private int _frame;

        public BenchGame(int frames)
        {
            _frames = frames;
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = false };
            IsFixedTimeStep = false;
        }

        public string Report { get; private set; } = "map: did not run";

        protected override void Initialize()
        {
            base.Initialize();
            var fontBytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NotoSansSC-Subset.otf"));
            _renderer = new DesktopRenderer(GraphicsDevice, fontBytes);
            for (int i = 0; i < Sides.Length; i++) _maps[i] = Load(Sides[i]);
        }

        private MapWorld Load(int side)
        {
            string json = Generate(side);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long heapBefore = GC.GetTotalMemory(true);
            var clock = Stopwatch.StartNew();
            var world = new GameWorld(new WorldOptions { Seed = 5 });
            world.Screen.Resize(1280, 720);
            world.Renderer = _renderer;
            world.Scenes.Register("Map", ctx =>
            {
                LevelFile.Build(ctx, "bench.tmj", json, new LevelClassRegistry(LevelObjects.Default));
                var cam = ctx.CreateObject("Camera");
                cam.Transform.Position = new Vector3(20f, 8f, -10f);
                cam.AddComponent<Camera>(c => c.OrthographicSize = 6f);
            });
            world.Scenes.LoadScene("Map");
            world.RunFrame();
            clock.Stop();
            var map = new MapWorld { World = world, LoadMs = clock.Elapsed.TotalMilliseconds };
            json = null!;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            map.HeapBytes = GC.GetTotalMemory(true) - heapBefore;
            map.Renderers = world.Rendering.Renderers.Count;
            return map;
        }

        protected override void Draw(GameTime gameTime)
        {
            _frame++;
            // Blocks of frames in turn, so both maps see the same machine.
            var map = _maps[(_frame / 30) % _maps.Length];
            long t0 = Stopwatch.GetTimestamp();
            map.World.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            _renderer.Draw(map.World);
            long t2 = Stopwatch.GetTimestamp();
            if (_frame > 120)
            {
                map.Ticks += t2 - t0;
                map.SimTicks += t1 - t0;
                map.Frames++;
            }
            if (_maps.All(m => m.Frames >= _frames))
            {
                var inv = CultureInfo.InvariantCulture;
                var sb = new StringBuilder();
                foreach (var (m, side) in _maps.Zip(Sides))
                {
                    double ms = m.Ticks * 1000.0 / Stopwatch.Frequency / m.Frames, sim = m.SimTicks * 1000.0 / Stopwatch.Frequency / m.Frames;
                    sb.AppendLine(string.Create(inv, $"map {side}x{side}: {m.Renderers} renderers, loaded in {m.LoadMs:F0} ms, heap +{m.HeapBytes / 1e6:F1} MB; frame {ms:F3} ms (world {sim:F3}, drawing {ms - sim:F3})"));
                }
                double small = _maps[0].Ticks / (double)_maps[0].Frames, big = _maps[^1].Ticks / (double)_maps[^1].Frames;
                sb.Append(string.Create(inv, $"map: the {Sides[^1]}² frame is {big / small:F2}x the {Sides[0]}² one (goal <= 1.15x)"));
                Report = sb.ToString();
                Exit();
            }
            base.Draw(gameTime);
        }
    }
}
