using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using SolverWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Hingeblade.Engine.Physics;

/// <summary>
/// The 2D physics of one world: bodies, colliders, joints, queries, and the callbacks after each step.
/// World space is y-up. One physics step of the game is split into <see cref="SubSteps"/> solver steps so a fast sword
/// moves little per solver step and its hinge does not stretch; the game still sees one step and one round of callbacks.
/// </summary>
public sealed partial class PhysicsWorld2D
{
    /// <summary>A layer mask that selects every layer.</summary>
    public const int AllLayers = ~0;

    private readonly GameWorld _world;
    private readonly SolverWorld _solver;
    private readonly List<Rigidbody2D> _bodies = new();
    // Every body that is awake, and maybe some that fell asleep since the last step ended: the solver tells us when a
    // body wakes, so a step touches the bodies that move and not the crowd at rest.
    private readonly List<Rigidbody2D> _awakeBodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<HingeJoint2D> _joints = new();
    private readonly List<Collider2D> _scratchColliders = new();
    private readonly ShapeBuilder _builder = new();
    private readonly ContactTracker _contacts;
    private readonly int[] _layerMasks = new int[32];
    private readonly HashSet<long> _ignoredPairs = new(PairKeyComparer.Instance);
    private readonly Dictionary<Contact, bool> _oneWayPassing = new();
    private readonly PreSolveDelegate _onPreSolve;
    private readonly BeginContactDelegate _onBeginContact;
    private readonly EndContactDelegate _onEndContact;
    private SolverIterations _iterations;
    private Body? _ground;
    private int _nextId;
    private int _step;
    private int _subSteps = 4;
    // The world's placement count after the last write-back; while it holds and nothing joined or left, every body
    // and collider is where the solver has it and the sync passes have nothing to do.
    private int _placementsAtWriteBack;
    private bool _membersChanged = true;

    internal PhysicsWorld2D(GameWorld world)
    {
        _world = world;
        _solver = new SolverWorld(AVector2.Zero);
        _contacts = new ContactTracker(world);
        Array.Fill(_layerMasks, AllLayers);
        _onPreSolve = OnPreSolve;
        _onBeginContact = OnBeginContact;
        _onEndContact = OnEndContact;
        _solver.ContactManager.PreSolve = _onPreSolve;
        _solver.ContactManager.BeginContact = _onBeginContact;
        _solver.ContactManager.EndContact = _onEndContact;
        _solver.BodyWoke = OnBodyWoke;
        _iterations = new SolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        InitQueries();
        // The solver's working lists are sized now, for a stage's worth of bodies and contacts: play does not grow
        // them (a bigger scene grows them once, in its first steps).
        _solver.Reserve(ReservedBodies, ReservedContacts, ReservedJoints);
    }

    internal const int ReservedBodies = 128, ReservedContacts = 256, ReservedJoints = 16;

    internal GameWorld World => _world;

    /// <summary>Acceleration applied to every dynamic body, times its gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Solver steps per physics step (at least 1).</summary>
    public int SubSteps
    {
        get => _subSteps;
        set => _subSteps = Math.Max(1, value);
    }

    public int VelocityIterations
    {
        get => _iterations.VelocityIterations;
        set => _iterations.VelocityIterations = Math.Max(1, value);
    }

    public int PositionIterations
    {
        get => _iterations.PositionIterations;
        set => _iterations.PositionIterations = Math.Max(1, value);
    }

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount => _step;

    internal float SubStepDuration { get; private set; } = 1f / 240f;

    internal int BodyCount => _bodies.Count;

    /// <summary>Every rigid body in the world, in creation order (for checks over the whole world).</summary>
    public IReadOnlyList<Rigidbody2D> Bodies => _bodies;
    internal int ColliderCount => _colliders.Count;

    // ---- layers and ignored pairs ----

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide (all do by default).</summary>
    public bool GetLayerCollision(int a, int b) => (_layerMasks[a & 31] & (1 << (b & 31))) != 0;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        a &= 31;
        b &= 31;
        if (collide)
        {
            _layerMasks[a] |= 1 << b;
            _layerMasks[b] |= 1 << a;
        }
        else
        {
            _layerMasks[a] &= ~(1 << b);
            _layerMasks[b] &= ~(1 << a);
        }
        foreach (var c in _colliders)
        {
            if (c._builtLayer == a || c._builtLayer == b) ApplyLayer(c);
        }
    }

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public int GetLayerCollisionMask(int layer) => _layerMasks[layer & 31];

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restores) contacts between two colliders.</summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        EnsureId(a);
        EnsureId(b);
        long key = ContactTracker.Key(a, b);
        bool changed = ignore ? _ignoredPairs.Add(key) : _ignoredPairs.Remove(key);
        if (!changed) return;
        int count = ignore ? 1 : -1;
        a._ignoredPairCount += count;
        b._ignoredPairCount += count;
        if (a._body is not null) a._body.Awake = true;
        if (b._body is not null) b._body.Awake = true;
    }

    public bool IsCollisionIgnored(Collider2D a, Collider2D b) =>
        a._id != 0 && b._id != 0 && IsIgnoredPair(a, b);

    // Asked for every contact in every sub-step: two counts answer it for the colliders in no ignored pair.
    private bool IsIgnoredPair(Collider2D a, Collider2D b) =>
        a._ignoredPairCount > 0 && b._ignoredPairCount > 0 && _ignoredPairs.Contains(ContactTracker.Key(a, b));

    private void EnsureId(Collider2D c)
    {
        if (c._id == 0) c._id = ++_nextId;
    }

    // ---- the step ----

    /// <summary>Advances the solver by one fixed step and writes the results back to transforms.</summary>
    internal void Step(float deltaTime)
    {
        _step++;
        int n = _subSteps;
        float h = deltaTime / n;
        SubStepDuration = h;
        SyncFromTransforms();
        var g = Gravity;
        for (int s = 0; s < n; s++)
        {
            // Each body's push is its own: the order of this list does not reach the solver.
            for (int i = 0; i < _awakeBodies.Count; i++)
            {
                var rb = _awakeBodies[i];
                var body = rb._body;
                if (body is null || rb._registryIndex < 0 || body.BodyType != BodyType.Dynamic || !body.Awake) continue;
                float scale = rb.GravityScale;
                if (scale != 0f)
                {
                    var v = body.LinearVelocity;
                    v.X += g.X * scale * h;
                    v.Y += g.Y * scale * h;
                    body.LinearVelocity = v;
                }
                if (rb._force != Vector2.Zero) body.ApplyForce(rb._force.ToAether(), body.WorldCenter);
                if (rb._torque != 0f) body.ApplyTorque(rb._torque);
            }
            _solver.Step(h, ref _iterations);
        }
        // A pushed body was woken by the push, so it is on the list.
        for (int i = 0; i < _awakeBodies.Count; i++)
        {
            _awakeBodies[i]._force = Vector2.Zero;
            _awakeBodies[i]._torque = 0f;
        }
        _contacts.EndStep(_step);
        WriteBackToTransforms();
        DropSleepers();
    }

    private void OnBodyWoke(SolverWorld sender, Body body)
    {
        if (body.Tag is Rigidbody2D rb) TrackAwake(rb);
    }

    private void TrackAwake(Rigidbody2D rb)
    {
        if (rb._onAwakeList) return;
        rb._onAwakeList = true;
        _awakeBodies.Add(rb);
    }

    private void DropSleepers()
    {
        int kept = 0;
        for (int i = 0; i < _awakeBodies.Count; i++)
        {
            var rb = _awakeBodies[i];
            if (rb._body is { Awake: true } && rb._registryIndex >= 0) _awakeBodies[kept++] = rb;
            else rb._onAwakeList = false;
        }
        _awakeBodies.RemoveRange(kept, _awakeBodies.Count - kept);
    }

    /// <summary>A body, collider or joint joined, left or was rebuilt: the next sync looks at everything.</summary>
    private void MembersChanged() => _membersChanged = true;

    /// <summary>Raises the trigger and contact callbacks gathered during the last step.</summary>
    internal void DispatchCallbacks() => _contacts.Dispatch(_step);

    private void SyncFromTransforms()
    {
        if (_membersChanged || _world._placementEdits != _placementsAtWriteBack)
        {
            _membersChanged = false;
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                if (rb.Transform.Version != rb._syncedVersion) TeleportBody(rb);
            }
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if ((c.GameObject.Layer & 31) != c._builtLayer) ApplyLayer(c);
                if (c.Transform.Version != c._syncedVersion) SyncCollider(c);
            }
        }
        for (int i = 0; i < _joints.Count; i++)
        {
            if (_joints[i]._joint is null) TryCreateJoint(_joints[i]);
        }
    }

    private void WriteBackToTransforms()
    {
        // After the sync every body and collider matched its transform, and only these writes move transforms now.
        // Bodies without children can be written in any order, and a sleeping body is moved by nobody; a written body
        // with children moves them, and then the whole pass runs in registry order as the children expect.
        bool parents = false;
        int edits = _world._placementEdits;
        for (int i = 0; i < _awakeBodies.Count && !parents; i++)
        {
            var rb = _awakeBodies[i];
            if (rb._body is { Awake: true } body && rb._registryIndex >= 0 && body.BodyType != BodyType.Static && rb.Transform._children.Count > 0) parents = true;
        }
        if (!parents)
        {
            for (int i = 0; i < _awakeBodies.Count; i++)
            {
                var rb = _awakeBodies[i];
                var body = rb._body;
                if (body is null || rb._registryIndex < 0 || body.BodyType == BodyType.Static || !body.Awake) continue;
                WritePose(rb, body);
            }
            if (_world._placementEdits != edits) MarkSynced();
            _placementsAtWriteBack = _world._placementEdits;
            return;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb._body!;
            if (body.BodyType == BodyType.Static) continue;
            if (!body.Awake && rb.Transform.Version == rb._syncedVersion) continue;
            WritePose(rb, body);
        }
        MarkSynced();
        _placementsAtWriteBack = _world._placementEdits;
    }

    private static void WritePose(Rigidbody2D rb, Body body)
    {
        var t = rb.Transform;
        var p = body.Position;
        t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        t.Rotation = PortableGeometry.RotationZ(body.Rotation);
    }

    // Only after every body (parents and children alike) has been placed.
    private void MarkSynced()
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i]._syncedVersion = _bodies[i].Transform.Version;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c._rigidbody is not null) c._syncedVersion = c.Transform.Version;
        }
    }

    private static void ReadPose(Transform t, out AVector2 position, out float angle)
    {
        var p = t.Position;
        position = new AVector2(p.X, p.Y);
        angle = VectorConversions.AngleZ(t.Rotation);
    }

    private static void TeleportBody(Rigidbody2D rb)
    {
        var body = rb._body!;
        ReadPose(rb.Transform, out var position, out float angle);
        // Keep the body's turn count: joints and limits see the unwrapped angle.
        angle = body.Rotation + VectorConversions.WrapPi(angle - body.Rotation);
        body.SetTransformIgnoreContacts(ref position, angle);
        body.Awake = true;
        rb._syncedVersion = rb.Transform.Version;
    }

    private void SyncCollider(Collider2D c)
    {
        if (c._body is null) return;
        if (c._ownsBody)
        {
            ReadPose(c.Transform, out var position, out float angle);
            c._body.SetTransformIgnoreContacts(ref position, angle);
            if (ScaleOf(c) != c._builtScale) RebuildShapes(c);
        }
        else
        {
            RelativePose(c, c._rigidbody!, out var position, out float angle);
            if (!Near(position, c._relPosition) || MathF.Abs(angle - c._relAngle) > 1e-5f || ScaleOf(c) != c._builtScale) RebuildShapes(c);
        }
        c._syncedVersion = c.Transform.Version;
    }

    private static bool Near(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    private static Vector2 ScaleOf(Collider2D c) => c.Transform.LossyScale.XY();

    private static void RelativePose(Collider2D c, Rigidbody2D rb, out Vector2 position, out float angle)
    {
        if (c.GameObject == rb.GameObject)
        {
            position = Vector2.Zero;
            angle = 0f;
            return;
        }
        float bodyAngle = VectorConversions.AngleZ(rb.Transform.Rotation);
        position = VectorConversions.Rotate(c.Transform.Position.XY() - rb.Transform.Position.XY(), -bodyAngle);
        angle = VectorConversions.WrapPi(VectorConversions.AngleZ(c.Transform.Rotation) - bodyAngle);
    }
}
