using Hingeblade.Actors;
using Hingeblade.Core;

namespace Hingeblade.Presentation;

/// <summary>
/// Moves the camera rig toward the followed actor after every frame's updates, optionally leading it in the
/// direction it faces, keeps the rig inside the scene's bound markers, and shakes the camera inside the rig.
/// Following moves the rig; shaking offsets the child camera, so the two never fight.
/// </summary>
public sealed class CameraController : Behaviour
{
    public const string CAM_PREDICTIVE_KEY = "CamPredictive";
    public const string CAM_SHAKE_KEY = "CamShake";

    public BaseActor? _followTarget;
    public float _followRate = 3f;
    public float _lookAheadoffset;
    public float _maxLookAhead = 5f;
    public float _lookAheadLerpRate = 3f;
    internal float _lookAhead;
    public Transform? _cam;
    public float _shakeDecay = 1f;
    public float _shakeDuration;
    public float _shakeIntensity;
    public bool _isDynamic = true;
    public bool _canCameraShake = true;
    internal Vector3 _origin;
    public Transform? _minBounds;
    public Transform? _maxBounds;
    public Vector3 _minBoundsOffset = DefaultMinBoundsOffset;

    /// <summary>The bounds' lower corner reaches a unit lower than its marker, so the floor sits above the view's edge.</summary>
    public static readonly Vector3 DefaultMinBoundsOffset = new(0f, -1f, 0f);

    private static readonly Singleton<CameraController> s_one = new();
    public static CameraController? Instance => s_one.Current;

    protected override void OnCreate()
    {
        if (!s_one.Claim(this)) return;
        _cam ??= World.Rendering.MainCamera?.Transform ?? GetComponentInChildren<Engine.Rendering.Camera>(includeInactive: true)?.Transform;
        if (_cam is not null) _origin = _cam.LocalPosition;
    }

    protected override void OnStart() => RestoreCameraSettings();

    public void RestoreCameraSettings()
    {
        _isDynamic = World.Settings.GetInt(CAM_PREDICTIVE_KEY, 1) == 1;
        _canCameraShake = World.Settings.GetInt(CAM_SHAKE_KEY, 1) == 1;
    }

    public void SetIsDynamic(bool b)
    {
        _isDynamic = b;
        World.Settings.SetInt(CAM_PREDICTIVE_KEY, b ? 1 : 0);
        World.Settings.Save();
    }

    public void SetCanShake(bool b)
    {
        _canCameraShake = b;
        World.Settings.SetInt(CAM_SHAKE_KEY, b ? 1 : 0);
        World.Settings.Save();
    }

    /// <summary>
    /// Shakes for at least <paramref name="duration"/>. Unforced, the intensity only grows; an ended shake keeps its
    /// intensity, so it is the floor of later unforced shakes.
    /// </summary>
    public void Shake(float duration, float intensity, bool forceIntensity)
    {
        if (!_canCameraShake) return;
        _shakeDuration = MathF.Max(_shakeDuration, duration);
        _shakeIntensity = forceIntensity ? intensity : MathF.Max(_shakeIntensity, intensity);
    }

    /// <summary>Puts the rig on the target at once (after a respawn or a teleport).</summary>
    public void SnapToTarget()
    {
        if (_followTarget is null) return;
        Transform.Position = CalculateFollowPos(1f);
    }

    /// <summary>The rig position for a follow step covering fraction <paramref name="t"/> of the way, within the bounds.</summary>
    public Vector3 CalculateFollowPos(float t)
    {
        var target = _followTarget;
        if (target is null) return Transform.Position;
        var p = target.Transform.Position;
        Vector3 result;
        if (_isDynamic)
        {
            // Facing is "negative means left, anything else right"; an actor that never turned still faces right.
            float facing = target._facingDir < 0f ? -1f : 1f;
            var aim = p + target.Transform.Right * (facing * _lookAhead);
            var current = Transform.Position;
            result = current + Math.Clamp(t, 0f, 1f) * (aim - current);
        }
        else
        {
            result = p;
        }

        if (_minBounds is not null && _maxBounds is not null)
            result = MathUtils.ClampVector(result, _minBounds.Position + _minBoundsOffset, _maxBounds.Position);
        return result;
    }

    protected override void OnLateUpdate()
    {
        float dt = Time.DeltaTime;
        if (_followTarget.Exists())
        {
            float aim = Math.Clamp(_lookAheadoffset, -_maxLookAhead, _maxLookAhead);
            _lookAhead += (aim - _lookAhead) * Math.Clamp(dt * _lookAheadLerpRate, 0f, 1f);
            Transform.Position = CalculateFollowPos(dt * _followRate);
        }

        var q = _origin;
        if (_shakeDuration > 0f)
        {
            _shakeDuration -= dt;
            if (_shakeDuration <= 0f) _shakeIntensity *= 1f - Math.Clamp(dt * _shakeDecay, 0f, 1f);
            if (_shakeIntensity > 0.1f)
            {
                var r = World.Random.InsideUnitCircle();
                q.X += r.X * _shakeIntensity;
                q.Y += r.Y * _shakeIntensity;
            }
        }
        if (_cam is not null) _cam.LocalPosition = q;
    }
}
