/*
 * Checks how a trail lays points behind a moving object, narrows and drops them with age, and
 * blends its colour with the material. The object is moved by hand and then a frame is run, since
 * points are laid and aged during frames.
 */
using System.Numerics;
using Hingeblade.Engine.Rendering;

namespace Hingeblade.Engine.Tests.Rendering;

public class TrailRendererTests
{
    [Fact]
    public void A_moving_trail_lays_points_that_age_thin_and_expire_but_not_while_paused()
    {
        var runner = TestWorlds.Runner();
        var go = runner.World.CreateObject("blade");
        var trail = go.AddComponent<TrailRenderer>(t => { t.Lifetime = 0.5f; t.StartWidth = 1f; t.EndWidth = 0f; t.MinVertexDistance = 0.1f; });
        for (int i = 0; i < 10; i++)
        {
            // One unit a frame is far beyond the minimum distance of 0.1, so each frame lays a
            // point.
            go.Transform.Position = new Vector3(i, 0f, 0f);
            runner.RunFrames(1);
        }
        Assert.Equal(11, trail.PointCount); // ten laid points plus the live head
        var oldest = trail.GetPoint(0);
        Assert.Equal(Vector2.Zero, oldest.Position);
        // Laid in the first frame and aged by the nine after it: 0.15 s, which leaves a width of
        // 0.7.
        Assert.Equal(9f / 60f, oldest.Age, 4);
        Assert.Equal(1f - oldest.Age / 0.5f, trail.WidthAt(oldest.Age), 4);

        runner.RunFrames(5); // standing still lays nothing new
        Assert.Equal(11, trail.PointCount);

        runner.World.Time.TimeScale = 0f;
        runner.RunFrames(60);
        Assert.Equal(11, trail.PointCount);

        runner.World.Time.TimeScale = 1f;
        // Together with the five frames before the pause, the newest laid point is now past its
        // 0.5 s.
        runner.RunFrames(30);
        // Every point laid on the way expired; what is left sits where the blade rests.
        for (int i = 0; i < trail.PointCount; i++) Assert.Equal(new Vector2(9f, 0f), trail.GetPoint(i).Position);
    }

    [Fact]
    public void Colour_blends_the_gradient_with_the_material()
    {
        var world = TestWorlds.Create();
        var trail = world.CreateObject("t").AddComponent<TrailRenderer>(t =>
        {
            t.Lifetime = 1f;
            t.StartColor = Color.White;
            t.EndColor = Color.White.WithAlpha(0f);
            t.Material = new Material("m", Color.Red);
        });
        // Half way through the 1 s lifetime the alpha is 0.5, and white times the red material
        // gives red.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), trail.ColorAt(0.5f));
    }
}
