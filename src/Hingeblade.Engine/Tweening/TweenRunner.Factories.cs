using System.Numerics;

namespace Hingeblade.Engine.Tweening;

// The ways to start a tween. Each returns a handle for options (ease, delay, loops, callbacks).
//
// Colour and alpha helpers for sprites, labels and images belong next to those types, as extension methods over
// Value(target, Color/float, ...) with the target's own object, so cancelling the object's tweens stops them too.
public sealed partial class TweenRunner
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public Tween Move(GameObject target, Vector3 to, float duration) => TransformTween(target, TweenProperty.Position, TweenAxis.All, to, duration);
    public Tween MoveX(GameObject target, float x, float duration) => TransformTween(target, TweenProperty.Position, TweenAxis.X, new Vector3(x, 0f, 0f), duration);
    public Tween MoveY(GameObject target, float y, float duration) => TransformTween(target, TweenProperty.Position, TweenAxis.Y, new Vector3(y, 0f, 0f), duration);
    public Tween MoveZ(GameObject target, float z, float duration) => TransformTween(target, TweenProperty.Position, TweenAxis.Z, new Vector3(z, 0f, 0f), duration);

    /// <summary>Moves the local position (relative to the parent) to <paramref name="to"/>.</summary>
    public Tween MoveLocal(GameObject target, Vector3 to, float duration) => TransformTween(target, TweenProperty.LocalPosition, TweenAxis.All, to, duration);
    public Tween MoveLocalX(GameObject target, float x, float duration) => TransformTween(target, TweenProperty.LocalPosition, TweenAxis.X, new Vector3(x, 0f, 0f), duration);
    public Tween MoveLocalY(GameObject target, float y, float duration) => TransformTween(target, TweenProperty.LocalPosition, TweenAxis.Y, new Vector3(y, 0f, 0f), duration);
    public Tween MoveLocalZ(GameObject target, float z, float duration) => TransformTween(target, TweenProperty.LocalPosition, TweenAxis.Z, new Vector3(z, 0f, 0f), duration);

    /// <summary>Scales the local scale to <paramref name="to"/>. With <see cref="Ease.Punch"/> it swings toward it and back.</summary>
    public Tween Scale(GameObject target, Vector3 to, float duration) => TransformTween(target, TweenProperty.LocalScale, TweenAxis.All, to, duration);
    public Tween ScaleX(GameObject target, float x, float duration) => TransformTween(target, TweenProperty.LocalScale, TweenAxis.X, new Vector3(x, 0f, 0f), duration);
    public Tween ScaleY(GameObject target, float y, float duration) => TransformTween(target, TweenProperty.LocalScale, TweenAxis.Y, new Vector3(y, 0f, 0f), duration);
    public Tween ScaleZ(GameObject target, float z, float duration) => TransformTween(target, TweenProperty.LocalScale, TweenAxis.Z, new Vector3(z, 0f, 0f), duration);

    /// <summary>Turns about the world z axis to <paramref name="degrees"/>, the short way round (at most half a turn).</summary>
    public Tween RotateZ(GameObject target, float degrees, float duration) => Rotate(target, TweenProperty.RotationZ, degrees, relative: false, duration);

    /// <summary>Turns the local rotation about z to <paramref name="degrees"/>, the short way round.</summary>
    public Tween RotateLocalZ(GameObject target, float degrees, float duration) => Rotate(target, TweenProperty.LocalRotationZ, degrees, relative: false, duration);

    /// <summary>Turns about the world z axis by <paramref name="degrees"/> from wherever it is at the start (any amount, full turns included).</summary>
    public Tween RotateZBy(GameObject target, float degrees, float duration) => Rotate(target, TweenProperty.RotationZ, degrees, relative: true, duration);

    /// <summary>Turns the local rotation about z by <paramref name="degrees"/>.</summary>
    public Tween RotateLocalZBy(GameObject target, float degrees, float duration) => Rotate(target, TweenProperty.LocalRotationZ, degrees, relative: true, duration);

    /// <summary>
    /// Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing each step's value to
    /// <paramref name="onUpdate"/> (and to <see cref="Tween.OnUpdate"/>). <paramref name="target"/>, if given, is the
    /// object the tween belongs to: cancelling that object's tweens cancels it, and destroying the object ends it.
    /// </summary>
    public Tween Value(GameObject? target, float from, float to, float duration, Action<float>? onUpdate = null)
    {
        var s = Rent(target, TweenProperty.Float, duration);
        s.From = new Vector4(from, 0f, 0f, 0f);
        s.To = new Vector4(to, 0f, 0f, 0f);
        s.FloatSetter = onUpdate;
        return new Tween(s);
    }

    public Tween Value(GameObject? target, Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var s = Rent(target, TweenProperty.Vector2, duration);
        s.From = new Vector4(from, 0f, 0f);
        s.To = new Vector4(to, 0f, 0f);
        s.Vector2Setter = onUpdate;
        return new Tween(s);
    }

    public Tween Value(GameObject? target, Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var s = Rent(target, TweenProperty.Vector3, duration);
        s.From = new Vector4(from, 0f);
        s.To = new Vector4(to, 0f);
        s.Vector3Setter = onUpdate;
        return new Tween(s);
    }

    /// <summary>Runs a colour channel by channel (overshooting curves may leave 0..1 on the way; the end is exact).</summary>
    public Tween Value(GameObject? target, Color from, Color to, float duration, Action<Color> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var s = Rent(target, TweenProperty.Color, duration);
        s.From = from.ToVector4();
        s.To = to.ToVector4();
        s.ColorSetter = onUpdate;
        return new Tween(s);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of scaled time (real time with <see cref="Tween.SetIgnoreTimeScale"/>).</summary>
    public Tween DelayedCall(float seconds, Action action) => DelayedCall(null, seconds, action);

    /// <summary>A delayed call that belongs to <paramref name="target"/>: cancelling that object's tweens drops it, destroying the object ends it.</summary>
    public Tween DelayedCall(GameObject? target, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var s = Rent(target, TweenProperty.None, seconds);
        s.CompleteCallback = action;
        return new Tween(s);
    }

    private Tween TransformTween(GameObject target, TweenProperty property, TweenAxis axis, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var s = Rent(target, property, duration);
        s.Axis = axis;
        s.To = new Vector4(to, 0f);
        return new Tween(s);
    }

    private Tween Rotate(GameObject target, TweenProperty property, float degrees, bool relative, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!float.IsFinite(degrees)) throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "An angle must be a finite number.");
        var s = Rent(target, property, duration);
        s.RelativeRotation = relative;
        s.To = new Vector4(degrees, 0f, 0f, 0f);
        return new Tween(s);
    }
}
