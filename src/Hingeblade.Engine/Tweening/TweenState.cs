using System.Numerics;

namespace Hingeblade.Engine.Tweening;

internal enum TweenProperty : byte
{
    /// <summary>A delayed call: nothing is set, only the callbacks run.</summary>
    None,
    Position,
    LocalPosition,
    LocalScale,
    RotationZ,
    LocalRotationZ,
    Float,
    Vector2,
    Vector3,
    Color,
}

internal enum TweenAxis : byte { All, X, Y, Z }

internal enum TweenLoop : byte { None, PingPong, Restart }

internal enum TweenStatus : byte { Free, Running, Done }

/// <summary>
/// One tween's data and its step. Pooled by <see cref="TweenRunner"/>: a fresh <see cref="Id"/> on every reuse is
/// what keeps an old <see cref="Tween"/> handle from reaching the next tween that lives in the same object.
/// </summary>
internal sealed class TweenState
{
    // Sixty frames of 1/60 s add up to slightly less than a second in floats.
    private const float TimeSlack = 1e-5f;

    internal TweenState(TweenRunner runner)
    {
        Runner = runner;
    }

    internal TweenRunner Runner { get; }

    internal long Id;
    internal TweenStatus Status;
    internal long CreatedFrame;
    internal int CompleteBatch;

    internal GameObject? Target;
    internal TweenProperty Property;
    internal TweenAxis Axis;
    internal bool RelativeRotation;

    internal float Duration;
    internal float Delay;
    internal float DelayElapsed;
    internal float Elapsed;
    internal Ease Ease;
    internal bool IgnoreTimeScale;
    internal TweenLoop Loop;
    internal int Legs; // 0 = forever
    internal int LegsDone;
    internal bool Started;
    internal bool ShowsAhead;

    internal Vector4 From;
    internal Vector4 To;
    internal Quaternion BaseRotation;

    internal Action? StartCallback;
    internal Action? CompleteCallback;
    internal Action<float>? UpdateCallback;
    internal Action<float>? FloatSetter;
    internal Action<Vector2>? Vector2Setter;
    internal Action<Vector3>? Vector3Setter;
    internal Action<Color>? ColorSetter;

    internal bool IsRunning => Status == TweenStatus.Running;

    internal void Reset()
    {
        Status = TweenStatus.Free;
        CompleteBatch = 0;
        Target = null;
        Property = TweenProperty.None;
        Axis = TweenAxis.All;
        RelativeRotation = false;
        Duration = Delay = DelayElapsed = Elapsed = 0f;
        Ease = Ease.Linear;
        IgnoreTimeScale = false;
        Loop = TweenLoop.None;
        Legs = LegsDone = 0;
        Started = false;
        ShowsAhead = false;
        From = To = default;
        BaseRotation = Quaternion.Identity;
        StartCallback = CompleteCallback = null;
        UpdateCallback = null;
        FloatSetter = null;
        Vector2Setter = null;
        Vector3Setter = null;
        ColorSetter = null;
    }

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds of its own time base.</summary>
    internal void Advance(float dt, TweenRunner runner)
    {
        float frameDt = dt;
        if (Target is not null && Target.IsDestroyed)
        {
            Status = TweenStatus.Done; // ends silently: nothing left to animate or report to
            return;
        }

        if (!Started)
        {
            DelayElapsed += dt;
            if (DelayElapsed + TimeSlack < Delay) return;
            // Rounding crumbs of the delay are not carried into the tween.
            dt = DelayElapsed - Delay;
            if (dt < TimeSlack) dt = 0f;
            Started = true;
            if (StartCallback is not null && !runner.Call(StartCallback, this)) return;
            CaptureStart();
        }

        Elapsed += dt;
        while (Elapsed + TimeSlack >= Duration)
        {
            if (IsLastLeg)
            {
                Finish(runner);
                return;
            }
            LegsDone++;
            if (Duration <= 0f)
            {
                // A zero-length loop takes one leg per update rather than spinning.
                Elapsed = 0f;
                break;
            }
            Elapsed = MathF.Max(0f, Elapsed - Duration);
            SkipWholeLegs();
        }

        // Shown a frame ahead, the last frame before the end already shows the end; the end itself comes on time.
        float shown = ShowsAhead ? MathF.Min(Elapsed + frameDt, Duration) : Elapsed;
        float progress = Duration > 0f ? shown / Duration : 0f;
        ApplyAndReport(LegProgress(progress), runner);
    }

    /// <summary>
    /// In the frame the tween was made: a tween shown ahead without a delay starts now and shows its value one frame
    /// in, so the frame that reacts already shows a step. Its own time starts next frame as for any tween.
    /// </summary>
    internal void ShowFirstStep(float dt, TweenRunner runner)
    {
        if (!ShowsAhead || Started || Delay > 0f) return;
        if (Target is not null && Target.IsDestroyed) return;
        Started = true;
        if (StartCallback is not null && !runner.Call(StartCallback, this)) return;
        CaptureStart();
        float progress = Duration > 0f ? MathF.Min(dt / Duration, 1f) : 1f;
        ApplyAndReport(LegProgress(progress), runner);
    }

    private bool IsLastLeg => Loop == TweenLoop.None || (Legs > 0 && LegsDone + 1 >= Legs);

    /// <summary>A frame much longer than the tween would otherwise loop leg by leg; jump over whole legs at once.</summary>
    private void SkipWholeLegs()
    {
        if (Elapsed < Duration * 4f) return;
        int skip = (int)(Elapsed / Duration) - 1;
        if (Legs > 0) skip = Math.Min(skip, Legs - LegsDone - 1);
        if (skip <= 0) return;
        LegsDone += skip;
        Elapsed -= skip * Duration;
    }

    /// <summary>Eased position along from → to, for the current leg (odd ping-pong legs play backwards).</summary>
    private float LegProgress(float timeFraction)
    {
        bool backwards = Loop == TweenLoop.PingPong && (LegsDone & 1) == 1;
        return Easing.Evaluate(Ease, backwards ? 1f - timeFraction : timeFraction);
    }

    private void Finish(TweenRunner runner)
    {
        // The curves give exact 0 and 1 at the ends, so this lands exactly on the end value.
        ApplyAndReport(LegProgress(1f), runner);
        if (Status != TweenStatus.Running) return;
        Status = TweenStatus.Done;
        if (CompleteCallback is not null) runner.Call(CompleteCallback, this);
    }

    private void CaptureStart()
    {
        if (Property is TweenProperty.None or TweenProperty.Float or TweenProperty.Vector2 or TweenProperty.Vector3 or TweenProperty.Color) return;
        var t = Target!.Transform;
        switch (Property)
        {
            case TweenProperty.Position: From = Pick(t.Position); break;
            case TweenProperty.LocalPosition: From = Pick(t.LocalPosition); break;
            case TweenProperty.LocalScale: From = Pick(t.LocalScale); break;
            case TweenProperty.RotationZ: CaptureRotation(t.Rotation); break;
            case TweenProperty.LocalRotationZ: CaptureRotation(t.LocalRotation); break;
        }
    }

    private Vector4 Pick(Vector3 v) => Axis switch
    {
        TweenAxis.X => new Vector4(v.X, 0f, 0f, 0f),
        TweenAxis.Y => new Vector4(v.Y, 0f, 0f, 0f),
        TweenAxis.Z => new Vector4(v.Z, 0f, 0f, 0f),
        _ => new Vector4(v, 0f),
    };

    // Rotations run as an angle about z added to the rotation the tween started from; To.X holds the target angle
    // until the start, then the turn to make.
    private void CaptureRotation(Quaternion current)
    {
        BaseRotation = current;
        float turn = To.X;
        if (!RelativeRotation)
        {
            float currentZ = MathEx.ToEulerDegrees(current).Z;
            turn = ShortestTurn(currentZ, To.X);
        }
        From = Vector4.Zero;
        To = new Vector4(turn, 0f, 0f, 0f);
    }

    /// <summary>The signed turn in degrees, in (-180, 180], that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    internal static float ShortestTurn(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    private Vector4 ValueAt(float e)
    {
        if (e == 0f) return From;
        if (e == 1f) return To;
        return From + (To - From) * e;
    }

    private void ApplyAndReport(float e, TweenRunner runner)
    {
        var v = ValueAt(e);
        switch (Property)
        {
            case TweenProperty.None:
                break;
            case TweenProperty.Position:
                Target!.Transform.Position = Merge(Target.Transform.Position, v);
                break;
            case TweenProperty.LocalPosition:
                Target!.Transform.LocalPosition = Merge(Target.Transform.LocalPosition, v);
                break;
            case TweenProperty.LocalScale:
                Target!.Transform.LocalScale = Merge(Target.Transform.LocalScale, v);
                break;
            case TweenProperty.RotationZ:
                Target!.Transform.Rotation = PortableGeometry.Concatenate(BaseRotation, MathEx.RotationZ(v.X));
                break;
            case TweenProperty.LocalRotationZ:
                Target!.Transform.LocalRotation = PortableGeometry.Concatenate(BaseRotation, MathEx.RotationZ(v.X));
                break;
            case TweenProperty.Float:
                if (FloatSetter is not null && !runner.Call(FloatSetter, v.X, this)) return;
                break;
            case TweenProperty.Vector2:
                if (Vector2Setter is not null && !runner.Call(Vector2Setter, new Vector2(v.X, v.Y), this)) return;
                break;
            case TweenProperty.Vector3:
                if (Vector3Setter is not null && !runner.Call(Vector3Setter, new Vector3(v.X, v.Y, v.Z), this)) return;
                break;
            case TweenProperty.Color:
                if (ColorSetter is not null && !runner.Call(ColorSetter, new Color(v.X, v.Y, v.Z, v.W), this)) return;
                break;
        }
        if (UpdateCallback is not null && Status == TweenStatus.Running)
        {
            runner.Call(UpdateCallback, Property == TweenProperty.Float ? v.X : e, this);
        }
    }

    private Vector3 Merge(Vector3 current, Vector4 v)
    {
        switch (Axis)
        {
            case TweenAxis.X: current.X = v.X; return current;
            case TweenAxis.Y: current.Y = v.X; return current;
            case TweenAxis.Z: current.Z = v.X; return current;
            default: return new Vector3(v.X, v.Y, v.Z);
        }
    }
}
