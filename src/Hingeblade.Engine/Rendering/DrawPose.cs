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
        return Matrix4x4.Lerp(_previous, _current, Math.Clamp(alpha, 0f, 1f));
    }
}
