/*
 * Turns the current state of a world into lists of records that tests can query instead of pixels.
 * Render empties the lists, then goes through the cameras and, for each, the renderers its culling
 * mask admits, and finally the UI graphics, which are recorded once after the world and not per
 * camera. It takes the order of the world's lists as it finds them and does no sorting, so
 * RenderSystem.PrepareFrame, which Simulate calls, has to run first. FindLabel searches what the
 * latest Render left behind.
 */
using Hingeblade.Engine.UI;

namespace Hingeblade.Engine.Rendering;

/// <summary>
/// Quad and Color are values taken at draw time, while Renderer, Camera and Sprite are references
/// whose state may have moved on by the time a test reads them.
/// </summary>
public readonly record struct DrawnSprite(SpriteRenderer Renderer, Camera Camera, Sprite Sprite, Quad Quad, Color Color);
public readonly record struct DrawnParticles(ParticleSystem System, Camera Camera, int Count);
public readonly record struct DrawnTrail(TrailRenderer Trail, Camera Camera, int Points);
public readonly record struct DrawnImage(UIImage Image, Rect ScreenBounds, Color Color);
public readonly record struct DrawnLabel(UILabel Label, string Text, Rect ScreenBounds, Color Color, IReadOnlyList<TextRun> Runs);

/// <summary>
/// Draws nothing but writes down what the last frame would have drawn, in draw order, for tests of what the player
/// sees. It walks the world exactly as the desktop renderer does.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    public ITextMeasurer Measurer { get; init; } = FixedWidthTextMeasurer.Instance;

    public List<Camera> Cameras { get; } = new();
    public List<DrawnSprite> Sprites { get; } = new();
    public List<DrawnParticles> Particles { get; } = new();
    public List<DrawnTrail> Trails { get; } = new();
    public List<DrawnImage> Images { get; } = new();
    public List<DrawnLabel> Labels { get; } = new();

    /// <summary>Every drawn renderer and UI graphic in the order it was drawn.</summary>
    public List<Component> DrawOrder { get; } = new();

    /// <summary>
    /// Not reset with the lists, so it counts Render calls over the life of this instance.
    /// </summary>
    public int FramesRendered { get; private set; }

    public void Render(GameWorld world)
    {
        // The same list instances are reused, so a test that keeps one across frames sees it
        // emptied and refilled; copy it to compare two frames.
        Cameras.Clear();
        Sprites.Clear();
        Particles.Clear();
        Trails.Clear();
        Images.Clear();
        Labels.Clear();
        DrawOrder.Clear();
        FramesRendered++;

        foreach (var camera in world.Rendering.Cameras)
        {
            Cameras.Add(camera);
            // A renderer seen by two cameras is recorded twice, once under each, in DrawOrder as
            // well.
            foreach (var r in world.Rendering.Renderers)
            {
                // Layer n is tested against bit n: layer 3 needs the bit of value 8 set in the
                // mask.
                if ((camera.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
                switch (r)
                {
                    // TryGetQuad is false without a sprite, which is what makes the null-forgiving
                    // Sprite! below hold.
                    case SpriteRenderer s when s.TryGetQuad(out var quad) && s.Color.A > 0f:
                        Sprites.Add(new DrawnSprite(s, camera, s.Sprite!, quad, s.Color));
                        break;
                    case ParticleSystem p when p.ParticleCount > 0:
                        Particles.Add(new DrawnParticles(p, camera, p.ParticleCount));
                        break;
                    // The live head counts as a point, so an emitting trail with one laid point
                    // has 2 and is recorded, while one that stopped emitting needs two laid
                    // points.
                    case TrailRenderer t when t.PointCount > 1:
                        Trails.Add(new DrawnTrail(t, camera, t.PointCount));
                        break;
                    default:
                        // Renderers that fail their guard also land here, and continue skips the
                        // DrawOrder entry below.
                        continue;
                }
                DrawOrder.Add(r);
            }
        }

        foreach (var g in world.UI.Graphics)
        {
            if (g.Color.A <= 0f) continue;
            switch (g)
            {
                case UIImage image:
                    Images.Add(new DrawnImage(image, image.Layout.ScreenBounds, image.Color));
                    break;
                case UILabel label:
                    Labels.Add(new DrawnLabel(label, label.PlainText, label.Layout.ScreenBounds, label.Color, label.GetRuns(Measurer)));
                    break;
                default:
                    continue;
            }
            DrawOrder.Add(g);
        }
    }

    /// <summary>
    /// Gives the first match in draw order, case-sensitive, or null when no recorded label contains
    /// the fragment.
    /// </summary>
    public DrawnLabel? FindLabel(string fragment)
    {
        foreach (var l in Labels)
        {
            if (l.Text.Contains(fragment, StringComparison.Ordinal)) return l;
        }
        return null;
    }
}
