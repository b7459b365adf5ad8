/*
 * Checks the camera rig: following and leading a target, staying inside bounds, shaking, stored
 * options, the single shared controller and the viewport's fixed shape. Rig builds the camera and
 * an actor in the test world and links them; a test then sets fields on either, steps frames and
 * reads positions back. Following moves the rig object, while a shake moves the camera's local
 * position inside it, so the two are checked separately. Frames last a sixtieth of a second unless
 * UseGame has swapped in a world with another rate.
 */
using Hingeblade.Actors;
using Hingeblade.Engine.Rendering;
using Hingeblade.Presentation;
using Hingeblade.Scenes;

namespace Hingeblade.Game.Tests.Presentation;

public sealed class CameraTests : IDisposable
{
    private TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Call this before Rig, because objects built earlier belong to the world that is disposed
    /// here. The new game takes over the field, so Dispose still cleans up the one in use.
    /// </summary>
    private void UseGame(TestGame game)
    {
        _game.Dispose();
        _game = game;
    }

    private (CameraController cam, BaseActor target) Rig(Vector3 targetAt, bool predictive = true)
    {
        // Written before the rig is built, so the controller finds the wanted value when it loads
        // its stored options.
        _game.World.Settings.SetInt(CameraController.CAM_PREDICTIVE_KEY, predictive ? 1 : 0);
        var cam = CameraRigBuilder.Build(_game.World).GetComponent<CameraController>()!;
        var target = _game.World.CreateObject("actor").AddComponent<BaseActor>();
        target.Transform.Position = targetAt;
        cam._followTarget = target;
        return (cam, target);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void With_the_predictive_camera_off_the_rig_sits_on_the_target_every_frame()
    {
        var (cam, target) = Rig(new Vector3(4f, 2f, 0f), predictive: false);
        // A slow follow rate and a look-ahead are set on purpose: if either still counted with
        // prediction off, the rig would not be exactly on the target.
        cam._followRate = 0.01f;
        cam._lookAheadoffset = 3f;
        target._facingDir = 1f;
        for (int i = 0; i < 5; i++)
        {
            target.Transform.Position += new Vector3(1.5f, -0.5f, 0f);
            _game.Frames(1);
            Assert.Equal(target.Transform.Position, cam.Transform.Position);
        }
    }

    [Theory]
    [InlineData(3f, 1f, 0f, 3f, 0f)]
    [InlineData(8f, 1f, 0f, 5f, 0f)]
    [InlineData(-8f, 1f, 0f, -5f, 0f)]
    [InlineData(3f, -1f, 0f, -3f, 0f)]
    [InlineData(3f, 0f, 0f, 3f, 0f)] // an actor that never turned faces right
    [InlineData(3f, 1f, 90f, 0f, 3f)] // the lead follows the target's own right
    public void The_predictive_camera_leads_the_target_along_its_facing(float offset, float facing, float turn, float aheadX, float aheadY)
    {
        var start = new Vector3(2f, 1f, 0f);
        var (cam, target) = Rig(start);
        cam._lookAheadoffset = offset;
        target._facingDir = facing;
        target.Transform.RotateZ(turn);
        // The offset is limited to 5 units either way, so 8 aims at 5 and -8 at -5.
        float aim = Math.Clamp(offset, -5f, 5f);

        _game.Frames(1);
        // One frame covers 3/60 of the way from zero, so an aim of 3 gives 0.15. Facing plays no
        // part in this value; it is applied when the rig is placed, which is why a left-facing
        // actor still shows a positive look-ahead.
        Assert.Equal(aim * 3f / 60f, cam._lookAhead, 4);

        // Each frame leaves 95% of the remaining distance, so after 600 frames nothing measurable
        // is left.
        _game.Frames(600);
        Assert.Equal(aim, cam._lookAhead, 3);
        Near(start + new Vector3(aheadX, aheadY, 0f), cam.Transform.Position, 1e-3f);
    }

    [Fact]
    public void A_follow_step_of_more_than_the_whole_way_lands_on_the_aim_in_one_frame()
    {
        // At 2 frames a second a step would be 3 * 0.5 = 1.5 times the distance. It has to be
        // capped at the whole way, or the rig would overshoot -4 and swing about it.
        UseGame(new TestGame(new Engine.WorldOptions { FramesPerSecond = 2 }));
        var (cam, target) = Rig(new Vector3(-7f, 3f, 0f));
        cam._lookAheadoffset = 3f;
        target._facingDir = 1f;
        _game.Frames(1);
        Assert.Equal(3f, cam._lookAhead);
        Near(new Vector3(-4f, 3f, 0f), cam.Transform.Position);
    }

    [Theory]
    [InlineData(true, true, -5f, -5f, 0f, -1f)]
    [InlineData(true, true, 15f, 25f, 10f, 20f)]
    [InlineData(true, true, 5f, -0.5f, 5f, -0.5f)]
    [InlineData(true, false, -5f, -5f, -5f, -5f)]
    [InlineData(false, true, 15f, 25f, 15f, 25f)]
    public void The_rig_stays_between_the_bound_markers_only_when_both_are_set(bool lower, bool upper, float x, float y, float ex, float ey)
    {
        var (cam, _) = Rig(new Vector3(x, y, 0f), predictive: false);
        // The lower marker stays at the origin. Its limit for x is 0, but for y it lies one unit
        // below the marker: a y of -5 stops at -1, and -0.5 passes unchanged.
        if (lower) cam._minBounds = _game.World.CreateObject("min").Transform;
        if (upper)
        {
            cam._maxBounds = _game.World.CreateObject("max").Transform;
            cam._maxBounds.Position = new Vector3(10f, 20f, 0f);
        }
        _game.Frames(1);
        Assert.Equal(new Vector3(ex, ey, 0f), cam.Transform.Position);
    }

    [Fact]
    public void Snapping_puts_the_rig_on_the_aim_at_once()
    {
        var (cam, target) = Rig(new Vector3(1f, 1f, 0f));
        cam._lookAheadoffset = 2f;
        target._facingDir = -1f;
        // Lets the look-ahead settle at 2 first. The target faces left, so after its jump the aim
        // is 40 - 2 = 38, far more than one ordinary follow step away.
        _game.Frames(600);
        target.Transform.Position = new Vector3(40f, 5f, 0f);
        cam.SnapToTarget();
        Near(new Vector3(38f, 5f, 0f), cam.Transform.Position, 1e-3f);
    }

    [Fact]
    public void A_shake_jitters_the_camera_inside_the_rig_then_stops_dead_keeping_a_once_reduced_intensity()
    {
        var (cam, _) = Rig(Vector3.Zero, predictive: false);
        var camera = cam._cam!;
        var origin = CameraRigBuilder.CameraOffset;
        cam.Shake(0.5f, 0.4f, false);
        int moved = 0;
        // Half a second is 30 frames, so 29 of them stay inside the shake.
        for (int i = 0; i < 29; i++)
        {
            _game.Frames(1);
            var offset = camera.LocalPosition - origin;
            Assert.Equal(0f, offset.Z);
            Assert.True(new Vector2(offset.X, offset.Y).Length() <= 0.4f + 1e-5f);
            if (offset != Vector3.Zero) moved++;
            // The rig itself must not move, or the jitter would leak into the follow position.
            Assert.Equal(Vector3.Zero, cam.Transform.Position);
        }
        // The offsets are random, so a few frames without visible movement are tolerated.
        Assert.True(moved > 25);
        // These two frames carry the timer past its end, where the camera must return exactly to
        // its offset and not merely close to it.
        _game.Frames(2);
        Assert.Equal(origin, camera.LocalPosition);
        // The intensity has dropped by one frame's share in total, from 0.4 to about 0.3933, and
        // not once per frame of the shake.
        Assert.Equal(0.4f * (1f - 1f / 60f), cam._shakeIntensity, 5);

        // The retained intensity is the floor of a later unforced shake; a forced one replaces it.
        cam._shakeIntensity = 0.4f;
        cam.Shake(2f, 0.25f, false);
        Assert.Equal(0.4f, cam._shakeIntensity);
        Assert.Equal(2f, cam._shakeDuration);
        // Force replaces the intensity even with a smaller one, but the longer duration wins: 2 s
        // stays although 1 s is asked for.
        cam.Shake(1f, 0.25f, true);
        Assert.Equal(0.25f, cam._shakeIntensity);
        Assert.Equal(2f, cam._shakeDuration);
    }

    [Fact]
    public void A_weak_shake_counts_down_without_moving_the_camera()
    {
        var (cam, _) = Rig(Vector3.Zero);
        // Even when forced, an intensity of 0.1 produces no jitter. The timer runs all the same:
        // 30 frames take 0.5 s off the 1 s.
        cam.Shake(1f, 0.1f, true);
        _game.Frames(30);
        Assert.Equal(CameraRigBuilder.CameraOffset, cam._cam!.LocalPosition);
        Assert.Equal(0.5f, cam._shakeDuration, 3);
    }

    [Fact]
    public void While_paused_a_running_shake_keeps_jittering_without_counting_down_and_the_follow_stands_still()
    {
        var (cam, target) = Rig(Vector3.Zero);
        cam.Shake(1f, 0.5f, false);
        _game.Frames(1);
        float left = cam._shakeDuration;
        _game.World.Time.TimeScale = 0f;
        // The target jumps away after time has stopped, so any follow movement during the pause
        // would show up in the rig's position.
        target.Transform.Position = new Vector3(10f, 0f, 0f);
        var rig = cam.Transform.Position;
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 10; i++)
        {
            _game.Frames(1);
            seen.Add(cam._cam!.LocalPosition);
        }
        Assert.Equal(left, cam._shakeDuration);
        Assert.Equal(rig, cam.Transform.Position);
        // The set holds distinct positions; a jitter frozen by the pause would leave just one.
        Assert.True(seen.Count > 5);
    }

    [Fact]
    public void Turning_shake_off_refuses_new_shakes_but_lets_a_running_one_finish_and_is_stored()
    {
        var (cam, _) = Rig(Vector3.Zero);
        _game.Frames(1);
        cam.Shake(1f, 0.5f, false);
        cam.SetCanShake(false);
        // Refused although it is forced, longer and stronger, so the running shake keeps its 1 s
        // and 0.5.
        cam.Shake(5f, 2f, true);
        Assert.Equal(1f, cam._shakeDuration);
        Assert.Equal(0.5f, cam._shakeIntensity);
        _game.Frames(1);
        Assert.NotEqual(CameraRigBuilder.CameraOffset, cam._cam!.LocalPosition);
        // The fallback is 1, so a key that was not written would fail here. The clean flag after
        // it shows that the change was saved and not just set.
        Assert.Equal(0, _game.World.Settings.GetInt(CameraController.CAM_SHAKE_KEY, 1));
        Assert.False(_game.World.Settings.IsDirty);
    }

    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 2, true, false)]
    [InlineData(-1, 1, false, true)]
    public void Stored_camera_options_are_on_only_when_missing_or_exactly_one(int? predictive, int? shake, bool dynamic, bool canShake)
    {
        var settings = _game.World.Settings;
        // A null leaves the key unwritten, which is the case that falls back to on. Stored values
        // such as 2 and -1 count as off.
        if (predictive is { } p) settings.SetInt(CameraController.CAM_PREDICTIVE_KEY, p);
        if (shake is { } s) settings.SetInt(CameraController.CAM_SHAKE_KEY, s);
        var cam = CameraRigBuilder.Build(_game.World).GetComponent<CameraController>()!;
        _game.Frames(1);
        Assert.Equal(dynamic, cam._isDynamic);
        Assert.Equal(canShake, cam._canCameraShake);

        cam.SetIsDynamic(!dynamic);
        Assert.Equal(dynamic ? 0 : 1, settings.GetInt(CameraController.CAM_PREDICTIVE_KEY));
        // Restoring reads the settings again, so it must bring back what the setter has just
        // stored and not the default.
        cam.RestoreCameraSettings();
        Assert.Equal(!dynamic, cam._isDynamic);
    }

    [Fact]
    public void A_second_controller_destroys_its_own_rig_and_the_first_stays()
    {
        var first = CameraRigBuilder.Build(_game.World).GetComponent<CameraController>();
        var second = CameraRigBuilder.Build(_game.World);
        _game.Frames(1);
        Assert.Same(first, CameraController.Instance);
        Assert.True(second.IsDestroyed);
        // Destroying the holder has to clear the shared reference, or callers would go on reaching
        // a dead controller.
        first!.GameObject.Destroy();
        _game.Frames(1);
        Assert.Null(CameraController.Instance);
    }

    [Theory]
    [InlineData(2400, 1080, 0.1f, 0f, 0.8f, 1f)]
    [InlineData(1600, 1200, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    public void The_viewport_keeps_sixteen_by_nine_with_bars_on_the_long_sides(int width, int height, float x, float y, float w, float h)
    {
        // The viewport is in fractions of the window. At 2400x1080 a 16:9 picture is 1920 wide, or
        // 0.8, which leaves a bar of 0.1 on either side; at 1600x1200 it is 900 high, or 0.75,
        // with bars of 0.125.
        var camera = CameraRigBuilder.Build(_game.World).GetComponentInChildren<Camera>()!;
        _game.World.Screen.Resize(width, height);
        _game.Frames(1);
        AssertViewport(camera, x, y, w, h);
        Assert.Equal(16f / 9f, camera.Aspect, 3);
    }

    [Fact]
    public void The_viewport_follows_a_window_resize_until_the_adjuster_is_disabled()
    {
        var camera = CameraRigBuilder.Build(_game.World).GetComponentInChildren<Camera>()!;
        _game.Frames(1);
        AssertViewport(camera, 0f, 0f, 1f, 1f);
        _game.World.Screen.Resize(2400, 1080);
        // No frame is run between the resize and this check, so the adjuster has to react to the
        // resize itself and not on its next update.
        AssertViewport(camera, 0.1f, 0f, 0.8f, 1f);
        camera.GetComponent<CameraViewportAdjuster>()!.Enabled = false;
        _game.World.Screen.Resize(1600, 1200);
        // Disabling stops the reaction but does not reset the viewport, so the last values remain.
        AssertViewport(camera, 0.1f, 0f, 0.8f, 1f);
    }

    private static void AssertViewport(Camera camera, float x, float y, float w, float h)
    {
        var v = camera.Viewport;
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
        Assert.Equal(w, v.Width, 4);
        Assert.Equal(h, v.Height, 4);
    }
}
