using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Hingeblade.Engine.Physics;

/// <summary>
/// A body the solver moves. Colliders on its object and on descendants (without a body of their own) move with it.
/// The transform and the body stay in step: moving the transform teleports the body, and the solver's result is
/// written back to the transform after every physics step. Velocities are in units per second, angles in degrees.
/// </summary>
public sealed class Rigidbody2D : Component, IIndexedEntry
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private Vector2? _centerOfMass;
    private float _gravityScale = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _continuous = true;
    private Vector2 _pendingVelocity;
    private float _pendingAngularVelocity;

    internal Body? _body;
    internal Vector2 _force;
    internal float _torque;
    internal int _syncedVersion = int.MinValue;
    internal int _registryIndex = -1;
    internal bool _onAwakeList;

    int IIndexedEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }
    internal int _id;

    internal PhysicsWorld2D Physics => World.Physics;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (_body is null) return;
            _body.BodyType = ToAether(value);
            ApplyMassProperties();
        }
    }

    /// <summary>The body's mass. It stays as set when colliders are added, removed or resized.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            _mass = value;
            ApplyMassProperties();
        }
    }

    /// <summary>Centre of mass in the body's local space. Until set, it is the centre of the colliders' area.</summary>
    public Vector2 CenterOfMass
    {
        get => _body?.LocalCenter.ToNumerics() ?? _centerOfMass ?? Vector2.Zero;
        set
        {
            _centerOfMass = value;
            ApplyMassProperties();
        }
    }

    /// <summary>Goes back to the centre of the colliders' area.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        ApplyMassProperties();
    }

    public Vector2 WorldCenterOfMass => _body?.WorldCenter.ToNumerics() ?? Transform.Position.XY();

    /// <summary>Multiplies the world's gravity for this body; 0 floats, negative falls upward.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = value;
    }

    /// <summary>Linear damping.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = value; if (_body is not null) _body.LinearDamping = value; }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = value; if (_body is not null) _body.AngularDamping = value; }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (_body is null) return;
            _body.FixedRotation = value;
            ApplyMassProperties();
        }
    }

    /// <summary>
    /// Sweeps the body against every other body so that a fast thin body does not pass through. On by default: the
    /// game's bodies are few and the sword is thin and fast. Off, the body is not swept at all, not even against the
    /// level: for slow bodies, whose sweep against the ground they rest on would otherwise run every sub-step.
    /// </summary>
    public bool Continuous
    {
        get => _continuous;
        set { _continuous = value; if (_body is not null) ApplyContinuous(_body); }
    }

    private void ApplyContinuous(nkast.Aether.Physics2D.Dynamics.Body body)
    {
        body.IsBullet = _continuous;
        body.IgnoreCCD = !_continuous;
    }

    public Vector2 Velocity
    {
        get => _body?.LinearVelocity.ToNumerics() ?? _pendingVelocity;
        set
        {
            if (_body is null) { _pendingVelocity = value; return; }
            _body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => _body is null ? _pendingAngularVelocity : _body.AngularVelocity * MathEx.Rad2Deg;
        set
        {
            if (_body is null) { _pendingAngularVelocity = value; return; }
            _body.AngularVelocity = value * MathEx.Deg2Rad;
        }
    }

    /// <summary>The body's position as the solver has it (the transform's after each step).</summary>
    public Vector2 Position => _body?.Position.ToNumerics() ?? Transform.Position.XY();

    /// <summary>The body's angle in degrees, not wrapped.</summary>
    public float Rotation => _body is null ? VectorConversions.AngleZ(Transform.Rotation) * MathEx.Rad2Deg : _body.Rotation * MathEx.Rad2Deg;

    public bool IsAwake => _body?.Awake ?? false;

    /// <summary>
    /// The transform was moved (a teleport) since the last step: <see cref="Position"/> is still the old pose, and the
    /// next step places the body at the transform before it simulates anything.
    /// </summary>
    public bool IsPlacementPending => _body is not null && Transform.Version != _syncedVersion;

    public void WakeUp()
    {
        if (_body is not null) _body.Awake = true;
    }

    /// <summary>
    /// Pushes the body at its centre of mass. A <see cref="ForceMode2D.Force"/> acts over the whole next physics step
    /// (however many solver sub-steps it takes); an <see cref="ForceMode2D.Impulse"/> changes the velocity at once.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse)
        {
            _body.ApplyLinearImpulse(force.ToAether());
            return;
        }
        _force += force;
        _body.Awake = true;
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse)
        {
            _body.ApplyLinearImpulse(force.ToAether(), position.ToAether());
            return;
        }
        var arm = position - WorldCenterOfMass;
        _force += force;
        _torque += arm.X * force.Y - arm.Y * force.X;
        _body.Awake = true;
    }

    /// <summary>Turns the body; counter-clockwise positive, in the solver's torque units.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse)
        {
            _body.ApplyAngularImpulse(torque);
            return;
        }
        _torque += torque;
        _body.Awake = true;
    }

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>
    /// The solver derives mass from the shapes; ours is set by the game. Keep the shape-derived inertia, scaled to the
    /// set mass, so a longer sword still turns harder.
    /// </summary>
    internal void ApplyMassProperties()
    {
        var body = _body;
        if (body is null) return;
        body.ResetMassData();
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        float naturalMass = body.Mass;
        var naturalCenter = body.LocalCenter;
        float inertiaAboutCenter = body.Inertia - naturalMass * VectorConversions.Dot(naturalCenter, naturalCenter);
        body.Mass = _mass;
        if (_centerOfMass is { } center) body.LocalCenter = center.ToAether();
        if (!_freezeRotation && body.FixtureList.Count > 0 && naturalMass > 0f && inertiaAboutCenter > 0f)
        {
            var c = body.LocalCenter;
            body.Inertia = inertiaAboutCenter * (_mass / naturalMass) + _mass * VectorConversions.Dot(c, c);
        }
    }

    internal void OnBodyCreated()
    {
        var body = _body!;
        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        body.FixedRotation = _freezeRotation;
        ApplyContinuous(body);
        body.LinearVelocity = _pendingVelocity.ToAether();
        body.AngularVelocity = _pendingAngularVelocity * MathEx.Deg2Rad;
        ApplyMassProperties();
    }

    internal override void EngineCreate() => Physics.CreateBody(this);
    internal override void EngineEnable() => Physics.EnableBody(this);
    internal override void EngineDisable() => Physics.DisableBody(this);
    internal override void EngineDestroy() => Physics.DestroyBody(this);
}
