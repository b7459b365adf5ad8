/*
 * Times a fixed scene of sprites and labels drawn two ways in one window, through DesktopRenderer
 * and through a plain SpriteBatch. Run opens a BenchGame, waits for it to exit and prints its
 * Report. Initialize builds the scene twice over, as world objects and as ready-made arrays for
 * the raw path, so the two must be changed together. Draw then alternates between the paths, adds
 * up ticks for each once 60 frames are past, and exits when both have the frames asked for. The
 * clock covers the drawing calls on the CPU, not presenting the frame.
 */
using System.Diagnostics;
using System.Numerics;
using FontStashSharp;
using Hingeblade.Desktop.Graphics;
using Hingeblade.Engine;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Hingeblade.Engine.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Hingeblade.Bench;

/// <summary>
/// 5,000 sprites and 50 labels drawn through our renderer and through a bare SpriteBatch in the same window and
/// run; prints CPU time per drawn frame for both, their ratio, and bytes allocated per frame by ours.
/// Needs a display (run under xvfb-run on a headless machine).
/// </summary>
public static class RenderBenchmark
{
    public const int Sprites = 5000;
    public const int Labels = 50;

    public static void Run(string[] args)
    {
        // The first argument is the number of counted frames for each path, not the total; a
        // missing or unparsable one gives 300.
        int frames = args.Length > 0 && int.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out int f) ? f : 300;
        using var game = new BenchGame(frames);
        game.Run();
        Console.WriteLine(game.Report);
    }

    private sealed class BenchGame : Game
    {
        private readonly int _frames;
        private readonly GraphicsDeviceManager _graphics;
        private GameWorld _world = null!;
        private DesktopRenderer _ours = null!;
        private SpriteBatch _batch = null!;
        private DynamicSpriteFont _font = null!;
        private Texture2D[] _rawTextures = null!;
        private (int Texture, Microsoft.Xna.Framework.Vector2 Pos, float Rotation, float Scale, XnaColor Color)[] _rawSprites = null!;
        private string[] _labelTexts = null!;
        private int _frame;
        private int _oursFrames, _rawFrames;
        private long _oursAllocated;
        private int _oursDrawCalls;

        public BenchGame(int frames)
        {
            _frames = frames;
            // Vertical sync and the fixed time step are both off so that frames follow each other
            // without being paced to the display or a timer.
            _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720, SynchronizeWithVerticalRetrace = false };
            IsFixedTimeStep = false;
        }

        /// <summary>
        /// Keeps this text if the window closes before both paths have their frames.
        /// </summary>
        public string Report { get; private set; } = "render: did not run";

        protected override void Initialize()
        {
            base.Initialize();
            var fontBytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NotoSansSC-Subset.otf"));
            _ours = new DesktopRenderer(GraphicsDevice, fontBytes);
            _world = new GameWorld(new WorldOptions { Seed = 3 });
            _world.Screen.Resize(1280, 720);
            _world.Renderer = _ours;
            var cam = _world.CreateObject("cam").AddComponent<Camera>(c => c.OrthographicSize = 5f);

            var textures = new Hingeblade.Engine.Rendering.Texture[4];
            _rawTextures = new Texture2D[textures.Length];
            for (int t = 0; t < textures.Length; t++)
            {
                textures[t] = Hingeblade.Engine.Rendering.Texture.Solid($"t{t}", 16, 16, new EngineColor(0.2f * t + 0.2f, 0.5f, 1f - 0.2f * t));
                _rawTextures[t] = new Texture2D(GraphicsDevice, 16, 16);
                var px = new XnaColor[256];
                Array.Fill(px, new XnaColor(0.2f * t + 0.2f, 0.5f, 1f - 0.2f * t));
                _rawTextures[t].SetData(px);
            }
            var rng = new GameRandom(9);
            _rawSprites = new (int, Microsoft.Xna.Framework.Vector2, float, float, XnaColor)[Sprites];
            // The camera's size of 5 is half its height, so 720 pixels span 10 units, 72 pixels a
            // unit.
            float ppu = 720f / 10f;
            for (int i = 0; i < Sprites; i++)
            {
                // Grouped by texture through the sorting layer, as a level's art would be.
                int t = i * textures.Length / Sprites;
                var p = new Vector3(rng.Range(-8.5f, 8.5f), rng.Range(-4.8f, 4.8f), 0f);
                float rot = rng.Range(0f, 360f);
                var go = _world.CreateObject($"s{i}");
                go.Transform.Position = p;
                go.Transform.LocalEulerAngles = new Vector3(0f, 0f, rot);
                go.AddComponent<SpriteRenderer>(r => { r.Sprite = new Sprite("s", textures[t], pixelsPerUnit: 32f); r.SortingLayer = t; r.Color = EngineColor.White.WithAlpha(0.8f); });
                // Mirrors the world object in pixels: Y is flipped and the angle negated because
                // screen Y runs down. The point (1, 1) lands at (712, 288), and a 16-pixel texture
                // at 32 pixels a unit is scaled by 72 / 32 = 2.25 to 36 pixels. Multiplying the
                // colour scales all four channels, which the premultiplied AlphaBlend state
                // expects.
                _rawSprites[i] = (t, new Microsoft.Xna.Framework.Vector2(640f + p.X * ppu, 360f - p.Y * ppu), -rot * MathF.PI / 180f, ppu / 32f, XnaColor.White * 0.8f);
            }

            var canvas = _world.CreateObject("ui").AddComponent<Canvas>(c => c.ReferenceSize = new Vector2(1280f, 720f));
            _labelTexts = new string[Labels];
            for (int i = 0; i < Labels; i++)
            {
                var go = _world.CreateObject($"l{i}", canvas.Transform);
                go.AddComponent<UIRect>(r => r.Place(new Vector2(0f, 1f), new Vector2(250f, 30f)));
                // Five columns by ten rows: label 7 is in column 2, row 1, at (520, -80), which
                // the raw path draws at (520, 80).
                go.Transform.LocalPosition = new Vector3(10f + (i % 5) * 255f, -10f - (i / 5) * 70f, 0f);
                string text = $"Label {i} 你好 <color=#FFFF00>{i * 7}</color>";
                // Leaves out the colour tag, since the raw DrawText would print its characters.
                _labelTexts[i] = $"Label {i} 你好 {i * 7}";
                go.AddComponent<UILabel>(l => { l.Text = text; l.FontSize = 22f; l.HorizontalAlignment = HorizontalAlignment.Left; });
            }

            var fonts = new FontSystem();
            fonts.AddFont(fontBytes);
            _font = fonts.GetFont(22f);
            _batch = new SpriteBatch(GraphicsDevice);
            // Runs the world once before the first draw; Draw itself only renders, so the scene
            // stays still between timed frames.
            _world.RunFrame();
        }

        protected override void Draw(GameTime gameTime)
        {
            _frame++;
            // Frames 30 to 59 are raw, 60 to 89 ours and so on. Frame 60 is still warm-up, so the
            // first counted block of ours has 29 frames.
            bool warm = _frame > 60;
            // Alternate blocks of frames so both paths see the same machine state.
            bool ours = (_frame / 30) % 2 == 0;
            if (ours)
            {
                // The allocation counter is read outside the two timestamps, so reading it costs
                // no measured time, and it counts this thread alone.
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                _ours.Draw(_world);
                long t1 = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (warm)
                {
                    _oursTicks += t1 - t0;
                    _oursFrames++;
                    _oursAllocated += allocated;
                    _oursDrawCalls = _ours.DrawCalls;
                }
            }
            else
            {
                long t0 = Stopwatch.GetTimestamp();
                GraphicsDevice.Clear(XnaColor.Black);
                _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
                var origin = new Microsoft.Xna.Framework.Vector2(8f, 8f);
                for (int i = 0; i < _rawSprites.Length; i++)
                {
                    var s = _rawSprites[i];
                    _batch.Draw(_rawTextures[s.Texture], s.Pos, null, s.Color, s.Rotation, origin, s.Scale, SpriteEffects.None, 0f);
                }
                for (int i = 0; i < _labelTexts.Length; i++)
                    _font.DrawText(_batch, _labelTexts[i], new Microsoft.Xna.Framework.Vector2(10f + (i % 5) * 255f, 10f + (i / 5) * 70f), XnaColor.White);
                // In Deferred mode the sprites are queued and sent to the device in End, so End
                // has to fall before the second timestamp.
                _batch.End();
                long t1 = Stopwatch.GetTimestamp();
                if (warm)
                {
                    _rawTicks += t1 - t0;
                    _rawFrames++;
                }
            }

            // With 300 asked for, raw gets there at frame 659 and ours, one short from its first
            // block, at 660, where the run ends.
            if (_oursFrames >= _frames && _rawFrames >= _frames)
            {
                // Ticks over Frequency are seconds, times 1000 milliseconds, then averaged; a
                // ratio above 1 means ours is the slower.
                double oursMs = _oursTicks * 1000.0 / Stopwatch.Frequency / _oursFrames;
                double rawMs = _rawTicks * 1000.0 / Stopwatch.Frequency / _rawFrames;
                Report = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"render: {Sprites} sprites + {Labels} labels; ours {oursMs:F3} ms/frame ({_oursDrawCalls} draw calls), raw SpriteBatch {rawMs:F3} ms/frame, ratio {oursMs / rawMs:F2}x, allocated {(double)_oursAllocated / _oursFrames:F0} bytes/frame");
                Exit();
            }
            base.Draw(gameTime);
        }

        private long _oursTicks, _rawTicks;
    }
}
