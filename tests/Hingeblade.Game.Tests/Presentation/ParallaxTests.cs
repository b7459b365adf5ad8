/*
 * Moves a camera and checks where a Parallax layer ends up, on a TestGame that lives for one test.
 * Positions change only when a frame runs, so each move is followed by one.
 */
using Hingeblade.Presentation;

namespace Hingeblade.Game.Tests.Presentation;

public sealed class ParallaxTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_layer_follows_part_of_the_camera_move_and_steps_by_whole_widths_to_stay_under_it()
    {
        var camera = _game.World.CreateObject("Camera").Transform;
        var layer = _game.World.CreateObject("Hills").AddComponent<Parallax>(p =>
        {
            p._factor = 0.5f;
            p._verticalFactor = 0.25f;
            p._width = 10f;
            p._camera = camera;
        });
        // Lets a frame pass before the camera moves, so the layer has a starting point to measure
        // from.
        _game.Frames(1);

        camera.Position = new Vector3(4f, 8f, 0f);
        _game.Frames(1);
        Assert.Equal(new Vector3(2f, 2f, 0f), layer.Transform.Position);

        // Far along, the picture would have slid out of view: it is moved on by whole copies.
        camera.Position = new Vector3(52f, 0f, 0f);
        // 52 × 0.5 puts the layer at 26, which is 26 behind; three widths of 10 bring it to 56,
        // within half a width of the camera.
        _game.Frames(1);
        Assert.Equal(56f, layer.Transform.Position.X, 3);
        Assert.InRange(camera.Position.X - layer.Transform.Position.X, -5f, 5f);
    }
}
