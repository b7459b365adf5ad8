/*
 * Turns the engine's cameras, renderers and UI graphics into textured quads on one shared
 * QuadBatch. Render only counts finished engine frames; Draw settles the screen size, prepares the
 * world and the UI, then walks the cameras and after them the UI graphics before flushing. Corner
 * points go through a camera or layout matrix here, and colours are premultiplied before they
 * reach the batch. Scissor and sampler are batch state, so each is set before the quads it
 * governs. DrawFrameStats is a pass of its own with its own Begin and Flush, meant to follow Draw.
 */
using System.Numerics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using Color = Hingeblade.Engine.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Hingeblade.Desktop.Graphics;

/// <summary>
/// Draws a world to the window: each camera's viewport with its renderers in sort order, then the UI canvases
/// over everything. The engine calls <see cref="Render"/> at the end of each frame; the drawing itself happens in
/// <see cref="Draw"/>, once per displayed picture, from the state the last frame left.
/// </summary>
public sealed class DesktopRenderer : IRenderer, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly QuadBatch _batch;
    private readonly TextureCache _textures;
    private readonly FontRenderer _font;
    private readonly Texture2D _white;
    /// <summary>
    /// Stands in for the sprite of a particle system that has none, and goes through the texture
    /// cache as sprite textures do.
    /// </summary>
    private readonly Hingeblade.Engine.Rendering.Texture _softDot = SoftDot(32);

    public DesktopRenderer(GraphicsDevice device, byte[] fontData)
    {
        _device = device;
        _batch = new QuadBatch(device);
        _textures = new TextureCache(device);
        _font = new FontRenderer(_batch, fontData);
        // Fetched directly rather than through the Texture method, so drawing with it leaves the
        // batch's sampler as it was.
        _white = _textures.Get(Hingeblade.Engine.Rendering.Texture.White);
    }

    public ITextMeasurer Measurer => _font;

    /// <summary>Frames the engine finished since the host last drew.</summary>
    public int FramesSinceDraw { get; private set; }

    public int DrawCalls => _batch.DrawCalls;

    public void Render(GameWorld world) => FramesSinceDraw++;

    /// <summary>
    /// The world's screen follows the window (true), or keeps the size someone else gives it: a replay sets the
    /// size it was recorded at, because that size places every pointer position of the run.
    /// </summary>
    public bool SizesWorldScreen { get; set; } = true;

    /// <summary>
    /// Draws the world as it stands <paramref name="alpha"/> of the way from the simulation frame before the last to
    /// the last: moving sprites, particles and the cameras in between, so a display faster than the simulation shows
    /// motion at its own rate. 1 draws the last frame as it is.
    /// </summary>
    public void Draw(GameWorld world, float alpha = 1f)
    {
        // Kept in a field so the sprite and particle helpers place things at the same moment as
        // the camera matrix.
        _alpha = alpha;
        FramesSinceDraw = 0;
        _batch.ResetStats();
        int w = _device.PresentationParameters.BackBufferWidth, h = _device.PresentationParameters.BackBufferHeight;
        // The size is settled before both PrepareFrame calls, so they run against the screen this
        // picture is drawn for. When the size is someone else's, w and h are replaced by the
        // world's, and the batch, the scissors and the cameras below all work in those units.
        if (SizesWorldScreen) world.Screen.Resize(w, h);
        // A replayed screen that the window could not take whole is drawn at its own size and shown scaled down.
        else (w, h) = (world.Screen.Width, world.Screen.Height);
        world.Rendering.PrepareFrame();
        world.UI.PrepareFrame();
        _device.Clear(XnaColor.Black); // letterbox bars

        var full = new XnaRect(0, 0, w, h);
        _batch.Begin(w, h, full, SamplerState.LinearClamp);
        var cameras = world.Rendering.Cameras;
        for (int c = 0; c < cameras.Count; c++) DrawCamera(world, cameras[c], w, h);
        DrawUI(world, full);
        _batch.Flush();
    }

    private void DrawCamera(GameWorld world, Camera camera, int w, int h)
    {
        var r = camera.PixelRect;
        // The viewport is rounded to whole pixels and cut to the target; a camera whose area lies
        // wholly outside ends up with an empty rectangle and is skipped before any culling work.
        var scissor = XnaRect.Intersect(new XnaRect((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height)), new XnaRect(0, 0, w, h));
        if (scissor.Width <= 0 || scissor.Height <= 0) return;
        _batch.SetScissor(scissor);
        if (camera.ClearBackground)
        {
            // The background is a quad over this camera's area, so what earlier cameras drew
            // elsewhere stays. Its alpha is forced to 1, since a see-through background would let
            // the picture beneath show.
            var bg = Premultiply(camera.BackgroundColor with { A = 1f });
            _batch.Draw(_white, new Vector2(scissor.Left, scissor.Top), new Vector2(scissor.Right, scissor.Top), new Vector2(scissor.Right, scissor.Bottom), new Vector2(scissor.Left, scissor.Bottom), Vector2.Zero, Vector2.One, bg);
        }
        var m = camera.WorldToScreenMatrixAt(_alpha);
        // The culling rectangle uses the same alpha as the matrix above; taken at another moment,
        // a moving camera could drop renderers at the edge it is moving towards.
        var (viewMin, viewMax) = ViewOf(camera, _alpha);
        world.Rendering.CollectVisible(viewMin, viewMax, _visible);
        var renderers = _visible;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // The mask has one bit per layer: a renderer on layer 3 is drawn only if the mask
            // contains 1 << 3, which is 8.
            if ((camera.CullingMask & (1 << renderer.GameObject.Layer)) == 0) continue;
            // A renderer of another type passes through the switch and draws nothing; a new kind
            // needs its own case here.
            switch (renderer)
            {
                case SpriteRenderer s: DrawSprite(s, m); break;
                case ParticleSystem p: DrawParticles(p, m); break;
                case TrailRenderer t: DrawTrail(t, m); break;
            }
        }
    }

    /// <summary>
    /// One list reused for each camera to spare an allocation per picture; its contents matter only
    /// until the next camera collects its own.
    /// </summary>
    private readonly List<Renderer> _visible = new();
    private float _alpha = 1f;

    /// <summary>The world rectangle a camera can show; a turned camera's is the square round its view circle.</summary>
    private static (Vector2 Min, Vector2 Max) ViewOf(Camera camera, float alpha)
    {
        var b = camera.WorldBoundsAt(alpha);
        var center = new Vector2(b.X + b.Width * 0.5f, b.Y + b.Height * 0.5f);
        var half = new Vector2(b.Width, b.Height) * 0.5f;
        // The half diagonal reaches every corner at any angle. A 16 by 9 view has halves 8 and
        // 4.5, whose length is about 9.18, so the search area becomes a square about 18.36 wide:
        // it may collect too much, but misses nothing in view.
        if (camera.Transform.Rotation != Quaternion.Identity) half = new Vector2(half.Length());
        return (center - half, center + half);
    }

    private void DrawSprite(SpriteRenderer s, in Matrix4x4 m)
    {
        var pose = s.PoseAt(_alpha);
        // Invisible sprites leave before any texture work. The Sprite! on the next line relies on
        // TryGetQuad returning true only when a sprite is set.
        if (s.Color.A <= 0f || !s.TryGetQuad(pose, out var q)) return;
        var tex = Texture(s.Sprite!.Texture);
        var color = Premultiply(s.Color);
        if (s.Columns == 1 && s.Rows == 1)
        {
            _batch.Draw(tex, P(q.TopLeft, m), P(q.TopRight, m), P(q.BottomRight, m), P(q.BottomLeft, m), q.UvMin, q.UvMax, color);
            return;
        }
        // Both ranges are half-open, so equal ends draw no cells. Each cell is a quad of its own
        // with its own texture coordinates.
        var (col0, col1, row0, row1) = VisibleCells(s, pose, m);
        for (int row = row0; row < row1; row++)
        {
            for (int col = col0; col < col1; col++)
            {
                if (s.TryGetCellQuad(col, row, pose, out var c))
                    _batch.Draw(tex, P(c.TopLeft, m), P(c.TopRight, m), P(c.BottomRight, m), P(c.BottomLeft, m), c.UvMin, c.UvMax, color);
            }
        }
    }

    /// <summary>
    /// The cells of a sprite grid that can reach the screen, so a long wall of tiles costs what shows of it. Only an
    /// unrotated grid is narrowed; anything else draws whole.
    /// </summary>
    private (int Col0, int Col1, int Row0, int Row1) VisibleCells(SpriteRenderer s, in Matrix4x4 pose, in Matrix4x4 m)
    {
        // The first cell is the yardstick for the whole grid: its origin and size on screen stand
        // for the spacing of the others. Without it the ranges are empty and nothing is drawn.
        if (!s.TryGetCellQuad(0, 0, pose, out var first)) return (0, 0, 0, 0);
        var bl = P(first.BottomLeft, m);
        var step = P(first.TopRight, m) - bl; // one cell across and up, in pixels
        var right = P(first.BottomRight, m) - bl;
        // A bottom edge that is not level means rotation, and a top-right corner not above the
        // bottom-right one means skew; per-axis ranges would then be wrong. A cell of zero width
        // or height would divide by zero in Range. In these cases the full grid is returned.
        if (MathF.Abs(right.Y) > 0.01f || MathF.Abs(step.X - right.X) > 0.01f || step.X == 0f || (step.Y - right.Y) == 0f) return (0, s.Columns, 0, s.Rows);
        // Signed on purpose: where screen y runs down, a cell's upward step is negative, and Range
        // swaps its bounds to suit.
        float up = step.Y - right.Y;
        var view = _batch.Scissor;
        (int, int) Range(float origin, float perCell, float lo, float hi, int count)
        {
            // Converts the view's edges into cell counts from the origin. With origin 100, 32
            // pixels a cell and a view from 0 to 800, a is -3.125 and b is 21.875; for 50 columns
            // that gives cells 0 up to, not including, 23.
            float a = (lo - origin) / perCell, b = (hi - origin) / perCell;
            if (a > b) (a, b) = (b, a);
            // One spare cell on each side covers rounding at the edges. Clamping comes before the
            // cast, so a far-off grid cannot overflow the int; a grid wholly past the view gets
            // both ends equal, for example 20 and 20 of 20 cells.
            int from = (int)Math.Clamp(MathF.Floor(a) - 1f, 0f, count), to = (int)Math.Clamp(MathF.Ceiling(b) + 1f, 0f, count);
            return (from, to);
        }
        var (c0, c1) = Range(bl.X, right.X, view.Left, view.Right, s.Columns);
        var (r0, r1) = Range(bl.Y, up, view.Top, view.Bottom, s.Rows);
        return (c0, c1, r0, r1);
    }

    private void DrawParticles(ParticleSystem p, in Matrix4x4 m)
    {
        var particles = p.Particles;
        if (particles.Length == 0) return;
        Texture2D? tex = null;
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
        if (p.Sprite is { } sprite)
        {
            tex = Texture(sprite.Texture);
            uvMin = sprite.UvMin;
            uvMax = sprite.UvMax;
        }
        // Reached with null only when the system has no sprite; the full 0 to 1 texture range set
        // above then fits the dot.
        tex ??= Texture(_softDot);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var particle = ref particles[i];
            var color = p.ColorOf(particle);
            if (color.A <= 0f) continue;
            // The size is the full side of a square centred on the particle, so corners lie half
            // of it away on each axis, in world units before the camera matrix.
            float half = p.SizeOf(particle) * 0.5f;
            var c = p.PositionAt(particle, _alpha);
            _batch.Draw(tex, P(c + new Vector2(-half, half), m), P(c + new Vector2(half, half), m), P(c + new Vector2(half, -half), m), P(c + new Vector2(-half, -half), m), uvMin, uvMax, Premultiply(color));
        }
    }

    private void DrawTrail(TrailRenderer t, in Matrix4x4 m)
    {
        int n = t.PointCount;
        // A ribbon needs at least one segment; this also keeps n - 1 from being zero in the
        // divisions below.
        if (n < 2) return;
        var tex = t.Material.Texture is { } mt ? Texture(mt) : _white;
        var prev = t.GetPoint(0);
        var prevNormal = Normal(prev.Position, t.GetPoint(1).Position);
        for (int i = 1; i < n; i++)
        {
            var cur = t.GetPoint(i);
            var normal = Normal(prev.Position, cur.Position);
            // Coincident points have no direction. prev is left where it was, so the next segment
            // starts from the last point used and the ribbon stays unbroken.
            if (normal == Vector2.Zero) continue;
            float w0 = t.WidthAt(prev.Age) * 0.5f, w1 = t.WidthAt(cur.Age) * 0.5f;
            var c0 = Premultiply(t.ColorAt(prev.Age));
            var c1 = Premultiply(t.ColorAt(cur.Age));
            // The start edge points halfway between the previous segment's direction across and
            // this one's, to soften bends. prevNormal is zero only if the first two points
            // coincide, and the segment then uses its own normal.
            var n0 = prevNormal == Vector2.Zero ? normal : Vector2.Normalize(prevNormal + normal);
            // The texture runs once along the trail by point index, not by distance: with 5
            // points, the segment ending at i = 2 covers 0.25 to 0.5.
            float u0 = (i - 1) / (float)(n - 1), u1 = i / (float)(n - 1);
            // Corners go start, end, end, start round the quad, and the four colours follow the
            // same order, so width and colour both fade along the segment.
            _batch.Draw(tex, P(prev.Position + n0 * w0, m), P(cur.Position + normal * w1, m), P(cur.Position - normal * w1, m), P(prev.Position - n0 * w0, m),
                new Vector2(u0, 0f), new Vector2(u1, 1f), c0, c1, c1, c0);
            prev = cur;
            prevNormal = normal;
        }
    }

    private void DrawUI(GameWorld world, XnaRect full)
    {
        var graphics = world.UI.Graphics;
        Canvas? clippedTo = null;
        // Lifts the scissor the last camera left behind, which would otherwise cut the UI to that
        // camera's viewport.
        _batch.SetScissor(full);
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            // Comes before the canvas check, so a fully transparent graphic never causes a scissor
            // change.
            if (g.Color.A <= 0f) continue;
            if (g.Canvas != clippedTo && g.Canvas is { } canvas)
            {
                // A canvas keeps to its area: a screen sliding in is not seen crossing the bars.
                clippedTo = canvas;
                var a = canvas.ScreenArea;
                _batch.SetScissor(XnaRect.Intersect(full, new XnaRect((int)MathF.Round(a.X), (int)MathF.Round(a.Y), (int)MathF.Round(a.Width), (int)MathF.Round(a.Height))));
            }
            switch (g)
            {
                case UIImage image: DrawImage(image); break;
                case UILabel label: DrawLabel(label); break;
            }
        }
    }

    private void DrawImage(UIImage image)
    {
        ref readonly var layout = ref image.Layout;
        var color = Premultiply(image.Color);
        var sprite = image.Sprite;
        var tex = sprite is null ? _white : Texture(sprite.Texture);
        Vector2 uvMin = sprite?.UvMin ?? Vector2.Zero, uvMax = sprite?.UvMax ?? Vector2.One;
        var min = layout.Min;
        var max = layout.Max;
        if (image.Type == UIImageType.Filled)
        {
            // The right edge and the right texture coordinate shrink by the same share, so the
            // picture is cropped, not squeezed. From 10 to 110 at a fill of 0.25, the edge lands
            // at 35 and a 0 to 1 texture range ends at 0.25.
            max.X = min.X + (max.X - min.X) * image.FillAmount;
            uvMax.X = uvMin.X + (uvMax.X - uvMin.X) * image.FillAmount;
        }
        // A sliced image without a sprite or with no border has nothing to slice, and falls
        // through to the single stretched quad.
        if (image.Type == UIImageType.Sliced && sprite is not null && sprite.Border != Vector4.Zero)
        {
            DrawSliced(tex, sprite, image.BorderScale, layout, color);
            return;
        }
        var mtx = layout.ToScreen;
        // Layout space has y pointing up, so the top-left corner pairs min.X with max.Y.
        _batch.Draw(tex, Vector2.Transform(new Vector2(min.X, max.Y), mtx), Vector2.Transform(max, mtx), Vector2.Transform(new Vector2(max.X, min.Y), mtx), Vector2.Transform(min, mtx), uvMin, uvMax, color);
    }

    /// <summary>
    /// Cuts the image into a 3 by 3 grid: corners keep their border size, edges stretch along one
    /// axis and the centre along both.
    /// </summary>
    private void DrawSliced(Texture2D tex, Sprite sprite, float borderScale, in UILayout layout, XnaColor color)
    {
        var b = sprite.Border; // left, bottom, right, top in pixels
        var min = layout.Min;
        var max = layout.Max;
        // Four cut lines per axis. A width from 0 to 200 with side borders of 10 at a borderScale
        // of 2 gives 0, 20, 180, 200.
        Span<float> xs = [min.X, min.X + b.X * borderScale, max.X - b.Z * borderScale, max.X];
        Span<float> ys = [max.Y, max.Y - b.W * borderScale, min.Y + b.Y * borderScale, min.Y]; // top to bottom
        var r = sprite.Region;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        // The same cuts on the texture, where borderScale plays no part. A region from 32 to 80 in
        // a texture 128 wide, with borders of 10, gives 32, 42, 70 and 80 over 128. Rows run top
        // to bottom here and in ys, so index 0 is the top edge in both.
        Span<float> us = [r.X / tw, (r.X + b.X) / tw, (r.XMax - b.Z) / tw, r.XMax / tw];
        Span<float> vs = [r.Y / th, (r.Y + b.W) / th, (r.YMax - b.Y) / th, r.YMax / th];
        var mtx = layout.ToScreen;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                _batch.Draw(tex,
                    Vector2.Transform(new Vector2(xs[col], ys[row]), mtx), Vector2.Transform(new Vector2(xs[col + 1], ys[row]), mtx),
                    Vector2.Transform(new Vector2(xs[col + 1], ys[row + 1]), mtx), Vector2.Transform(new Vector2(xs[col], ys[row + 1]), mtx),
                    new Vector2(us[col], vs[row]), new Vector2(us[col + 1], vs[row + 1]), color);
            }
        }
    }

    private void DrawLabel(UILabel label)
    {
        ref readonly var layout = ref label.Layout;
        var runs = label.GetRuns(_font);
        float pixelScale = layout.PixelScale;
        if (pixelScale <= 0f) return;
        var min = layout.Min;
        var max = layout.Max;
        var baseColor = label.Color;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (TextGlyphs.IsGlyphRun(run))
            {
                DrawGlyph(run, layout, label);
                continue;
            }
            // Glyphs are rasterised for the size they have on screen, then scaled back to label
            // units, so text is not blown up from a small raster. If size 20 at a pixel scale of
            // 1.5 is rastered at 30, one raster pixel is two thirds of a unit.
            float raster = FontRenderer.RasterSize(run.FontSize * pixelScale);
            float unitsPerPixel = run.FontSize / raster;
            // Raster pixels (y down) to label units (y up) at the run's top-left, then on to the screen.
            var toLabel = Matrix3x2.CreateScale(unitsPerPixel, -unitsPerPixel) * Matrix3x2.CreateTranslation(min.X + run.X, max.Y - run.Y);
            // A coloured run keeps its own colour but fades with the label: alpha 0.5 on a label
            // at 0.5 draws at 0.25. A run without a colour takes the label's whole.
            var color = run.Color is { } c ? c with { A = c.A * baseColor.A } : baseColor;
            // System.Numerics applies the left matrix first, so the order must stay label units,
            // then screen.
            _font.Draw(run.Chars.Span, raster, toLabel * layout.ToScreen, Premultiply(color));
        }
    }

    /// <summary>
    /// A glyph run: its sprite, centred in its room on the line, in its own colours at the label's opacity; a label
    /// that draws everything in one colour (a shadow) draws the glyph's shape in it.
    /// </summary>
    private void DrawGlyph(in TextRun run, in UILayout layout, UILabel label)
    {
        if (TextGlyphs.SpriteOf(run.Chars.Span[0]) is not { } sprite) return;
        char glyph = run.Chars.Span[0];
        float h = TextGlyphs.Height(run.FontSize);
        float w = TextGlyphs.Width(glyph, run.FontSize);
        float line = _font.LineHeight(run.FontSize);
        // Half the spare width goes on each side: an advance of 24 for a glyph 20 wide moves it 2
        // to the right. The next line does the same for height, subtracting because y points up.
        float left = layout.Min.X + run.X + (TextGlyphs.Advance(glyph, run.FontSize) - w) / 2f;
        float top = layout.Max.Y - run.Y - (line - h) / 2f;
        var mtx = layout.ToScreen;
        var tex = Texture(sprite.Texture);
        var color = Premultiply(label.TagColors ? Color.White.WithAlpha(label.Color.A) : label.Color);
        _batch.Draw(tex, Vector2.Transform(new Vector2(left, top), mtx), Vector2.Transform(new Vector2(left + w, top), mtx),
            Vector2.Transform(new Vector2(left + w, top - h), mtx), Vector2.Transform(new Vector2(left, top - h), mtx), sprite.UvMin, sprite.UvMax, color);
    }

    private Texture2D Texture(Hingeblade.Engine.Rendering.Texture texture)
    {
        // The sampler is set as a side effect, so call this just before drawing with the result.
        // Fetching two textures ahead would leave both drawn with the second one's filter.
        _batch.SetSampler(texture.Smooth ? SamplerState.LinearClamp : SamplerState.PointClamp);
        return _textures.Get(texture);
    }

    // Untextured particles are round and soft-edged rather than hard squares.
    private static Hingeblade.Engine.Rendering.Texture SoftDot(int size)
    {
        var t = new Hingeblade.Engine.Rendering.Texture("soft-dot", size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The distance from the centre to the pixel's middle, in radii. The alpha below is
                // 1 at the centre, 0.5 at half a radius, about 0.19 at three quarters and 0 from
                // the rim outwards; the second factor only bites beyond half.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                t.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(1f - d, 0f, 1f) * Math.Clamp(1.5f - d, 0f, 1f)));
            }
        }
        return t;
    }

    private static Vector2 P(Vector2 world, in Matrix4x4 m) => Vector2.Transform(world, m);

    /// <summary>
    /// The unit vector a quarter turn anticlockwise from a to b, with y up: from (0, 0) to (3, 0)
    /// it is (0, 1). Points nearly on top of each other give zero instead of a division by almost
    /// nothing, and DrawTrail tests for that.
    /// </summary>
    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(-d.Y / len, d.X / len);
    }

    private static XnaColor Premultiply(Color c)
    {
        // Each channel is clamped, then scaled by alpha: (1, 0.5, 0) at alpha 0.5 becomes (0.5,
        // 0.25, 0) at 0.5. Premultiplying a colour twice would darken it.
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    // The overlay's lines are written here, never made into strings.
    private readonly char[] _statsLine = new char[96];

    /// <summary>
    /// The F3 overlay over the finished picture: the last frames' times as a graph (the line is 1/60 s), the mean,
    /// worst and present times, bytes allocated per frame, the collections so far, and pictures against engine frames per second.
    /// </summary>
    public void DrawFrameStats(FrameStats stats, int drawsPerSecond, int simulationFramesPerSecond)
    {
        // Uses the back buffer's size even when Draw worked at a replay's size, so the overlay is
        // laid out in window pixels.
        int w = _device.PresentationParameters.BackBufferWidth, h = _device.PresentationParameters.BackBufferHeight;
        var full = new XnaRect(0, 0, w, h);
        _batch.Begin(w, h, full, SamplerState.LinearClamp);
        // The graph's 60 pixels stand for 16.667 ms, or about 3.6 pixels a millisecond: a 4 ms
        // frame is a bar of about 14.4.
        const float x0 = 8f, y0 = 8f, graphH = 60f, barW = 1.5f, msToPx = 60f / 16.667f;
        // The graph plus an 8 pixel margin on either side, and room for the four text lines, which
        // are spaced 20 apart.
        float panelW = FrameStats.History * barW + 16f, panelH = graphH + 16f + 4 * 20f;
        Rect(x0, y0, panelW, panelH, new XnaColor(0f, 0f, 0f, 0.6f));
        float baseY = y0 + 8f + graphH;
        for (int i = 0; i < stats.RecentCount; i++)
        {
            float ms = stats.RecentMs(i);
            // Slower frames stop at the top of the graph; only the max figure shows how far beyond
            // they went.
            float barH = MathF.Min(graphH, ms * msToPx);
            var color = ms > 4f ? new XnaColor(0.9f, 0.3f, 0.2f, 1f) : ms > 2f ? new XnaColor(0.9f, 0.8f, 0.2f, 1f) : new XnaColor(0.3f, 0.85f, 0.4f, 1f);
            // Frame 0 is the newest and takes the rightmost slot, so time runs left to right and a
            // partly filled history leaves the left side empty.
            Rect(x0 + 8f + (FrameStats.History - 1 - i) * barW, baseY - barH, barW, barH, color);
        }
        Rect(x0 + 8f, baseY - graphH, FrameStats.History * barW, 1f, new XnaColor(0.6f, 0.6f, 0.6f, 0.6f));

        // The four lines share this buffer, each overwriting the last, so each must be handed to
        // Text before the next Write at 0.
        var line = _statsLine.AsSpan();
        float ty = baseY + 4f;
        int n = Write(line, 0, "frame ");
        n = Write(line, n, stats.RecentMeanMs, "F2");
        n = Write(line, n, " ms  max ");
        n = Write(line, n, stats.RecentMaxMs, "F2");
        n = Write(line, n, "  present ");
        n = Write(line, n, stats.RecentPresentMeanMs, "F2");
        Text(line[..n], x0 + 8f, ty);
        n = Write(line, 0, "alloc ");
        n = Write(line, n, (float)stats.RecentBytesPerFrame, "F0");
        n = Write(line, n, " B/frame");
        Text(line[..n], x0 + 8f, ty + 20f);
        n = Write(line, 0, "GC ");
        n = Write(line, n, stats.Collections(0), "D");
        n = Write(line, n, " / ");
        n = Write(line, n, stats.Collections(1), "D");
        n = Write(line, n, " / ");
        n = Write(line, n, stats.Collections(2), "D");
        n = Write(line, n, "  pause ");
        // Collections and pause are totals since the process started, while the times and bytes
        // above are taken over the recent history.
        n = Write(line, n, (float)GC.GetTotalPauseDuration().TotalMilliseconds, "F1");
        n = Write(line, n, " ms");
        Text(line[..n], x0 + 8f, ty + 40f);
        n = Write(line, 0, "draw ");
        n = Write(line, n, drawsPerSecond, "D");
        n = Write(line, n, "/s  simulation ");
        n = Write(line, n, simulationFramesPerSecond, "D");
        n = Write(line, n, "/s");
        Text(line[..n], x0 + 8f, ty + 60f);
        _batch.Flush();
    }

    /// <summary>
    /// The colour must already be premultiplied; the grey at (0.6, 0.6, 0.6, 0.6), for instance, is
    /// white at 60 percent.
    /// </summary>
    private void Rect(float x, float y, float w, float h, XnaColor premultiplied) =>
        _batch.Draw(_white, new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h), Vector2.Zero, Vector2.One, premultiplied);

    private void Text(ReadOnlySpan<char> text, float x, float y) => _font.Draw(text, 16f, Matrix3x2.CreateTranslation(x, y), XnaColor.White);

    private static int Write(Span<char> line, int at, ReadOnlySpan<char> text)
    {
        // Text that does not fit is cut at the end of the buffer. The return value is where the
        // next piece starts.
        int n = Math.Min(text.Length, line.Length - at);
        text[..n].CopyTo(line[at..]);
        return at + n;
    }

    /// <summary>
    /// A number that does not fit is left out whole, with the position unchanged, rather than cut
    /// to misleading digits. The invariant culture keeps the decimal point the same on every
    /// system.
    /// </summary>
    private static int Write(Span<char> line, int at, float value, string format) =>
        value.TryFormat(line[at..], out int n, format, System.Globalization.CultureInfo.InvariantCulture) ? at + n : at;

    private static int Write(Span<char> line, int at, int value, string format) =>
        value.TryFormat(line[at..], out int n, format, System.Globalization.CultureInfo.InvariantCulture) ? at + n : at;

    public void Dispose()
    {
        // The graphics device is passed in by the caller and is not disposed here; _white came
        // from the texture cache, so it gets no call of its own.
        _batch.Dispose();
        _textures.Dispose();
    }
}
