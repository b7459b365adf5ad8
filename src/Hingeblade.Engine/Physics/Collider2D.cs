using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Hingeblade.Engine.Physics;

/// <summary>
/// Base of every 2D collider. A collider belongs to the nearest <see cref="Rigidbody2D"/> on its object or an ancestor;
/// without one it is static level geometry. Its layer is its object's <see cref="GameObject.Layer"/>.
/// </summary>
public abstract class Collider2D : Component, IIndexedEntry
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;

    internal readonly List<Fixture> _fixtures = new();
    internal Body? _body;
    internal bool _ownsBody;
    internal Rigidbody2D? _rigidbody;
    internal int _id;
    // How many ignored pairs name this collider (PhysicsWorld2D.IgnoreCollision).
    internal int _ignoredPairCount;
    internal int _syncedVersion = int.MinValue;
    internal int _builtLayer = -1;
    internal Vector2 _relPosition;
    internal float _relAngle;
    internal Vector2 _builtScale;
    internal int _registryIndex = -1;

    // Fixtures taken off the body when the collider was disabled, with what they were built for: a pooled object
    // coming back on the same body gets them again instead of new ones.
    internal readonly List<Fixture> _parked = new();
    internal Body? _parkedBody;
    internal int _parkedLayer;
    internal Vector2 _parkedScale;
    internal Vector2 _parkedPosition;
    internal float _parkedAngle;

    int IIndexedEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    /// <summary>A trigger reports overlaps but does not push, and adds nothing to its body's mass.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Rebuilt so the mass follows and the solver starts the pair's contacts afresh as solid or trigger.
            ShapeChanged();
        }
    }

    /// <summary>Shift of the shape from the object's origin, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value; foreach (var f in _fixtures) f.Friction = value; }
    }

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = value; foreach (var f in _fixtures) f.Restitution = value; }
    }

    /// <summary>The body this collider moves with, or null for static geometry without a body.</summary>
    public Rigidbody2D? AttachedRigidbody => _rigidbody;

    /// <summary>The one-way platform effector on this object, if any (refreshed when effectors come and go).</summary>
    internal PlatformEffector2D? _effector;

    internal PhysicsWorld2D Physics => World.Physics;

    /// <summary>World-space box around the collider's shapes (empty at the object's position when not simulated).</summary>
    public Bounds2D Bounds
    {
        get
        {
            if (_body is null || _fixtures.Count == 0) return new Bounds2D(Transform.Position.XY(), Vector2.Zero);
            _body.GetTransform(out ATransform xf);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var f in _fixtures) ShapeMath.Extend(f.Shape, ref xf, ref min, ref max);
            return Bounds2D.FromMinMax(min, max);
        }
    }

    /// <summary>The point of this collider nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector2 ClosestPoint(Vector2 point)
    {
        if (_body is null || _fixtures.Count == 0) return Transform.Position.XY();
        _body.GetTransform(out ATransform xf);
        var local = ATransform.Divide(point.ToAether(), ref xf);
        float best = float.MaxValue;
        AVector2 bestPoint = local;
        foreach (var f in _fixtures)
        {
            var c = ShapeMath.ClosestPoint(f.Shape, local, out bool inside);
            if (inside) return point;
            float d = VectorConversions.DistanceSquared(c, local);
            if (d < best) { best = d; bestPoint = c; }
        }
        return ATransform.Multiply(ref bestPoint, ref xf).ToNumerics();
    }

    /// <summary>Whether <paramref name="point"/> lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var p = point.ToAether();
        foreach (var f in _fixtures)
        {
            if (f.TestPoint(ref p)) return true;
        }
        return false;
    }

    /// <summary>Adds this collider's shapes, in its object's local units (before scale).</summary>
    internal abstract void BuildShapes(ShapeBuilder builder);

    /// <summary>Call after changing a shape property so the solver sees the new shape.</summary>
    protected void ShapeChanged()
    {
        _parked.Clear();
        if (IsLive && _body is not null) Physics.RebuildShapes(this);
    }

    internal override void EngineEnable() => Physics.AddCollider(this);
    internal override void EngineDisable() => Physics.RemoveCollider(this);
}
