/*
 * Checks the camera's mapping between world, viewport and screen, the letterbox that keeps the
 * picture at 16:9, and the order in which cameras draw. The point tests fix the screen size first,
 * since pixel results depend on it, and use round numbers that make 100 pixels per unit.
 */
using System.Numerics;
using Hingeblade.Engine.Rendering;

namespace Hingeblade.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(2400, 1080, 0.1f, 0f, 0.8f, 1f)]
    [InlineData(1600, 1200, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    [InlineData(900, 700, 0f, 0.1384f, 1f, 0.7232f)]
    public void Letterbox_viewport_keeps_sixteen_by_nine(int w, int h, float x, float y, float vw, float vh)
    {
        // On a wide 2400x1080 screen the aspect is 2.222, so the width shrinks to 1.778 / 2.222 =
        // 0.8 and the spare 0.2 is split into 0.1 on either side. A 1600x1200 screen is too tall,
        // so the height shrinks to 0.75 instead.
        var r = Camera.LetterboxViewport(w / (float)h, 16f / 9f);
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(vw, r.Width, 3);
        Assert.Equal(vh, r.Height, 3);
        // What matters: the pixels the camera draws into are 16:9.
        Assert.Equal(16f / 9f, r.Width * w / (r.Height * h), 3);
    }

    [Fact]
    public void World_and_screen_points_convert_through_the_viewport_both_ways()
    {
        var world = TestWorlds.Create();
        world.Screen.Resize(2000, 1000);
        var cam = world.CreateObject("cam").AddComponent<Camera>(c =>
        {
            // Half the visible height: 10 units over 1000 pixels gives 100 pixels per unit.
            c.OrthographicSize = 5f;
            c.Viewport = new Rect(0.5f, 0f, 0.5f, 1f); // right half of the screen
        });
        cam.Transform.Position = new Vector3(10f, 0f, -10f);

        // The camera's position is the viewport's centre; y grows downwards on screen.
        Assert.Equal(new Vector2(1500f, 500f), cam.WorldToScreenPoint(new Vector3(10f, 0f, 0f)));
        Assert.Equal(new Vector2(1600f, 400f), cam.WorldToScreenPoint(new Vector3(11f, 1f, 0f)));
        Assert.Equal(100f, cam.PixelsPerUnit);
        var back = cam.ScreenToWorldPoint(new Vector2(1600f, 400f));
        Assert.Equal(11f, back.X, 4);
        Assert.Equal(1f, back.Y, 4);
        // A fraction of the whole screen, with y upwards: 1600 / 2000 = 0.8 and 1 - 400 / 1000 =
        // 0.6. Measured within the camera's own half, x would be 0.6.
        Assert.Equal(new Vector2(0.8f, 0.6f), cam.WorldToViewportPoint(new Vector3(11f, 1f, 0f)));
    }

    [Fact]
    public void A_rolled_camera_turns_the_view()
    {
        var world = TestWorlds.Create();
        world.Screen.Resize(1000, 1000);
        var cam = world.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // With the camera turned a quarter left, a point to the world's right appears below the centre.
        var p = cam.WorldToScreenPoint(new Vector3(1f, 0f, 0f));
        Assert.Equal(500f, p.X, 3);
        Assert.Equal(600f, p.Y, 3);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_the_main_one_is_the_lowest()
    {
        var world = TestWorlds.Create();
        // The front camera is created first, so creation order alone would give the wrong list.
        var front = world.CreateObject("front").AddComponent<Camera>(c => c.Depth = 2);
        var back = world.CreateObject("back").AddComponent<Camera>(c => c.Depth = -1);
        world.RunFrame();
        Assert.Equal(new[] { back, front }, world.Rendering.Cameras);
        Assert.Same(back, world.Rendering.MainCamera);
        Assert.Throws<ArgumentOutOfRangeException>(() => back.OrthographicSize = 0f);
    }
}
