using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Hingeblade.Engine.Physics;

/// <summary>
/// Pins this object's <see cref="Rigidbody2D"/> to <see cref="ConnectedBody"/> (or to a point in the world when there is
/// none) so it can only turn about the anchor, optionally driven by a motor and held within angle limits.
/// Speeds and angles are in degrees, counter-clockwise positive, and all three measure the connected body relative
/// to this one: a motor speed of +90 turns the connected body a quarter turn counter-clockwise per second as seen
/// from this body, which is this body turning clockwise as seen from the connected one. Without a connected body the
/// world is the connected body, so a positive speed turns this body clockwise.
/// </summary>
public sealed class HingeJoint2D : Component, IIndexedEntry
{
    private Rigidbody2D? _connectedBody;
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private bool _autoConfigure = true;
    private bool _useMotor;
    private JointMotor2D _motor = new(0f, 10000f);
    private bool _useLimits;
    private JointAngleLimits2D _limits;
    private bool _enableCollision;

    internal RevoluteJoint? _joint;
    internal Rigidbody2D? _body;
    internal int _registryIndex = -1;

    int IIndexedEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    internal PhysicsWorld2D Physics => World.Physics;

    /// <summary>The body at the other end; null pins to the world at <see cref="ConnectedAnchor"/>.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; Rebuild(); }
    }

    /// <summary>The pivot in this body's local space.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set { _anchor = value; Rebuild(); }
    }

    /// <summary>The pivot in the connected body's local space (world space without a connected body).</summary>
    public Vector2 ConnectedAnchor
    {
        get => _joint is null ? _connectedAnchor : ReadConnectedAnchor();
        set { _connectedAnchor = value; _autoConfigure = false; Rebuild(); }
    }

    /// <summary>Take the connected anchor from where the anchor is when the joint is made (on by default).</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigure;
        set { _autoConfigure = value; Rebuild(); }
    }

    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; if (_joint is not null) _joint.CollideConnected = value; }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set { _useMotor = value; ApplyMotor(); }
    }

    public JointMotor2D Motor
    {
        get => _motor;
        set { _motor = value; ApplyMotor(); }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; ApplyLimits(); }
    }

    public JointAngleLimits2D Limits
    {
        get => _limits;
        set { _limits = value; ApplyLimits(); }
    }

    /// <summary>The connected body's angle relative to this body, from the angle when the joint was made, in degrees.</summary>
    public float JointAngle => _joint is null ? 0f : _joint.JointAngle * MathEx.Rad2Deg;

    /// <summary>Degrees per second, same sign as <see cref="JointMotor2D.MotorSpeed"/>.</summary>
    public float JointSpeed => _joint is null ? 0f : _joint.JointSpeed * MathEx.Rad2Deg;

    /// <summary>Torque the motor applied in the last solver step.</summary>
    public float MotorTorque => _joint is null ? 0f : _joint.GetMotorTorque(1f / Physics.SubStepDuration);

    /// <summary>World position of the pivot on this body and on the connected one; they drift apart when the joint is strained.</summary>
    public Vector2 WorldAnchor => _joint?.WorldAnchorA.ToNumerics() ?? Transform.TransformPoint(new Vector3(_anchor, 0f)).XY();
    public Vector2 ConnectedWorldAnchor => _joint?.WorldAnchorB.ToNumerics() ?? WorldAnchor;

    private Vector2 ReadConnectedAnchor() => _joint!.LocalAnchorB.ToNumerics();

    /// <summary>Motor and limits as the solver wants them: radians per second and radians (body A is ours, B the connected one).</summary>
    internal void ApplyMotor()
    {
        if (_joint is null) return;
        _joint.MotorSpeed = _motor.MotorSpeed * MathEx.Deg2Rad;
        _joint.MaxMotorTorque = MathF.Abs(_motor.MaxMotorTorque);
        _joint.MotorEnabled = _useMotor;
        _joint.BodyA.Awake = true;
        _joint.BodyB.Awake = true;
    }

    internal void ApplyLimits()
    {
        if (_joint is null) return;
        float lower = MathF.Min(_limits.Min, _limits.Max), upper = MathF.Max(_limits.Min, _limits.Max);
        _joint.SetLimits(lower * MathEx.Deg2Rad, upper * MathEx.Deg2Rad);
        _joint.LimitEnabled = _useLimits;
    }

    private void Rebuild()
    {
        if (IsLive) Physics.RebuildJoint(this);
    }

    internal void StoreConnectedAnchor(Vector2 value) => _connectedAnchor = value;

    internal Vector2 ConnectedAnchorSetting => _connectedAnchor;

    internal override void EngineEnable() => Physics.AddJoint(this);
    internal override void EngineDisable() => Physics.RemoveJoint(this);
}
