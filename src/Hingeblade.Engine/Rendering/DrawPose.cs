using System.Numerics;

namespace Hingeblade.Engine.Rendering;

/// <summary>
/// Where something was placed at the end of the last two simulation frames, so a picture drawn between them can be
/// placed between them too. Written once per simulation frame, whatever the draw rate; read only by drawing.
/// </summary>
internal struct DrawPose
{
    /// <summary>A jump longer than this in one frame is a teleport (a respawn, a scene change): drawn at once, not slid.</summary>
    public const float SnapDistance = 2f;

    private Matrix4x4 _previous;
    private Matrix4x4 _current;
    private long _frame;

    public void Capture(in Matrix4x4 pose, long frame)
    {
        // Not captured in the frame before (just switched on): it has no earlier place to come from.
        _previous = _frame == frame - 1 ? _current : pose;
        _current = pose;
        _frame = frame;
    }

    /// <summary>
    /// <paramref name="alpha"/> of the way from the frame before the last to the last (0 to 1); the live pose when
    /// this one was not captured in the last frame.
    /// </summary>
    public readonly Matrix4x4 At(float alpha, long lastFrame, in Matrix4x4 live)
    {
        if (_frame != lastFrame || alpha >= 1f) return live;
        if (Vector3.DistanceSquared(_previous.Translation, _current.Translation) > SnapDistance * SnapDistance) return _current;
        return Lerp(_previous, _current, Math.Clamp(alpha, 0f, 1f));
    }

    // Element by element in plain arithmetic: the library's Lerp may fuse its multiply-adds, which the engine's
    // code keeps away from (drawing reads this alone, but the rule holds for the whole engine).
    private static Matrix4x4 Lerp(in Matrix4x4 a, in Matrix4x4 b, float t)
    {
        float s = 1f - t;
        return new Matrix4x4(
            a.M11 * s + b.M11 * t, a.M12 * s + b.M12 * t, a.M13 * s + b.M13 * t, a.M14 * s + b.M14 * t,
            a.M21 * s + b.M21 * t, a.M22 * s + b.M22 * t, a.M23 * s + b.M23 * t, a.M24 * s + b.M24 * t,
            a.M31 * s + b.M31 * t, a.M32 * s + b.M32 * t, a.M33 * s + b.M33 * t, a.M34 * s + b.M34 * t,
            a.M41 * s + b.M41 * t, a.M42 * s + b.M42 * t, a.M43 * s + b.M43 * t, a.M44 * s + b.M44 * t);
    }
}
