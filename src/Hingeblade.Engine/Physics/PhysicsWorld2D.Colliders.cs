/*
 * Gives each live collider a solver body and fixtures, and takes them away again. Bind picks the
 * body, either that of a rigidbody at or above the collider or a static one the collider owns, and
 * BuildFixtures fills it with shapes. Unbind parks the fixtures of a shared body, so that a later
 * Bind to the same body can put them back instead of building new ones. The layer, scale and
 * relative pose used for the last build are kept on the collider and decide whether parked
 * fixtures still fit.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using SolverWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Hingeblade.Engine.Physics;

// Colliders joining and leaving the solver, and their shapes.
public sealed partial class PhysicsWorld2D
{
    internal void AddCollider(Collider2D c)
    {
        EnsureId(c);
        _colliders.AddIndexed(c);
        MembersChanged();
        // Cached because the pre-solve callback reads the effector from the collider for each
        // touching solid contact; RefreshEffectors renews it.
        c._effector = c.GameObject.GetComponent<PlatformEffector2D>();
        Bind(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        Unbind(c);
        _colliders.RemoveIndexed(c);
        MembersChanged();
    }

    internal void RefreshEffectors(GameObject go)
    {
        var effector = go.GetComponent<PlatformEffector2D>();
        foreach (var component in go._components)
        {
            if (component is Collider2D c) c._effector = effector;
        }
    }

    /// <summary>
    /// Walks from the collider's own object up through its parents and stops at the first rigidbody
    /// not being destroyed. If that one has no solver body the answer is null, even when a
    /// rigidbody further up has one.
    /// </summary>
    private static Rigidbody2D? FindRigidbody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.GameObject._components)
            {
                if (component is Rigidbody2D rb && !rb.IsDestroyPending && !rb.IsDestroyed) return rb._body is null ? null : rb;
            }
        }
        return null;
    }

    private void Bind(Collider2D c)
    {
        MembersChanged();
        var rb = FindRigidbody(c);
        if (rb is not null)
        {
            c._body = rb._body;
            c._rigidbody = rb;
            // Tells Unbind that the body belongs to the rigidbody, so only this collider's
            // fixtures may be taken off it.
            c._ownsBody = false;
        }
        else
        {
            ReadPose(c.Transform, out var position, out float angle);
            var body = _solver.CreateBody(position, angle, BodyType.Static);
            // The level never asks to be swept against: the moving bodies that need sweeping ask for themselves.
            body.IgnoreCCD = true;
            body.Tag = c;
            c._body = body;
            c._rigidbody = null;
            c._ownsBody = true;
        }
        BuildFixtures(c);
        c._syncedVersion = c.Transform.Version;
    }

    private void Unbind(Collider2D c)
    {
        MembersChanged();
        var body = c._body;
        if (body is null) return;
        if (c._ownsBody)
        {
            // An owned body goes together with its fixtures, so nothing is parked and the next
            // Bind builds afresh.
            _solver.Remove(body);
        }
        else if (body.World is not null)
        {
            foreach (var f in c._fixtures) body.Remove(f);
            c._parked.Clear();
            // Copied before _fixtures is cleared below; the layer, scale and pose stored with them
            // are what TryUnpark compares.
            c._parked.AddRange(c._fixtures);
            c._parkedBody = body;
            c._parkedLayer = c._builtLayer;
            c._parkedScale = c._builtScale;
            c._parkedPosition = c._relPosition;
            c._parkedAngle = c._relAngle;
        }
        c._fixtures.Clear();
        var rb = c._rigidbody;
        c._body = null;
        c._rigidbody = null;
        c._ownsBody = false;
        // Runs once the fixtures are off the body, so the mass is worked out without them; hence
        // rb is read before the field is cleared.
        rb?.ApplyMassProperties();
    }

    private void BuildFixtures(Collider2D c)
    {
        var body = c._body!;
        // Keeps the layer within the 32 category bits and the mask table: layer 3 gives category 1
        // << 3 = 8, and layer 33 wraps to 1.
        int layer = c.GameObject.Layer & 31;
        Vector2 position = Vector2.Zero;
        float angle = 0f;
        // An owned body already sits at the collider's pose, so its shapes need no offset; on a
        // shared body they are placed relative to the rigidbody.
        if (!c._ownsBody) RelativePose(c, c._rigidbody!, out position, out angle);
        var scale = ScaleOf(c);
        if (!TryUnpark(c, body, layer, scale, position, angle))
        {
            _builder.Begin(c, body, position, angle, scale, (Category)(1 << layer), (Category)_layerMasks[layer]);
            c.BuildShapes(_builder);
        }
        c._builtLayer = layer;
        c._builtScale = scale;
        c._relPosition = position;
        c._relAngle = angle;
        c._rigidbody?.ApplyMassProperties();
    }

    // The parked fixtures are what building would make when nothing they were built for has changed. The pose
    // relative to the body is read back from world transforms, so it may differ in its last bits from one enable to
    // the next: far less than any contact tolerance.
    private const float ParkedPoseTolerance = 1e-5f;

    /// <summary>
    /// Puts the parked fixtures back on the body and returns true, or returns false so that the
    /// caller builds new ones. A parked set gets one try: it is forgotten either way, so fixtures
    /// that no longer fit are not offered again.
    /// </summary>
    private bool TryUnpark(Collider2D c, Body body, int layer, Vector2 scale, Vector2 position, float angle)
    {
        var parked = c._parked;
        if (parked.Count == 0) return false;
        // Body, layer and scale must match exactly; only the pose has slack. The distance is
        // compared squared, which avoids a square root.
        bool same = c._parkedBody == body && c._parkedLayer == layer && c._parkedScale == scale
            && Vector2.DistanceSquared(c._parkedPosition, position) <= ParkedPoseTolerance * ParkedPoseTolerance
            && MathF.Abs(c._parkedAngle - angle) <= ParkedPoseTolerance;
        if (same)
        {
            foreach (var f in parked)
            {
                // Friction, bounciness and the layer's mask are not part of the match above, so
                // they are copied again in case they changed while parked.
                f.Friction = c.Friction;
                f.Restitution = c.Bounciness;
                f.CollisionCategories = (Category)(1 << layer);
                f.CollidesWith = (Category)_layerMasks[layer];
                body.Add(f);
                c._fixtures.Add(f);
            }
        }
        parked.Clear();
        c._parkedBody = null;
        return same;
    }

    internal void RebuildShapes(Collider2D c)
    {
        MembersChanged();
        // An unbound collider has nothing to rebuild; Bind makes its shapes when it next joins a
        // body.
        if (c._body is null) return;
        var body = c._body;
        if (TryResizeCircle(c, body)) return;
        foreach (var f in c._fixtures) body.Remove(f);
        c._fixtures.Clear();
        BuildFixtures(c);
    }

    // A pick-up shrinking away rescales its circle every frame: the fixture leaves the body and comes back with the
    // new radius, exactly as a new one would, but nothing new is made.
    private bool TryResizeCircle(Collider2D c, Body body)
    {
        // Only a circle collider with exactly one fixture that is still a circle can be resized in
        // place; the rest go through a full rebuild.
        if (c is not CircleCollider2D circle || c._fixtures.Count != 1 || c._fixtures[0].Shape is not CircleShape) return false;
        int layer = c.GameObject.Layer & 31;
        Vector2 position = Vector2.Zero;
        float angle = 0f;
        if (!c._ownsBody) RelativePose(c, c._rigidbody!, out position, out angle);
        var scale = ScaleOf(c);
        var fixture = c._fixtures[0];
        body.Remove(fixture);
        c._fixtures.Clear();
        _builder.Begin(c, body, position, angle, scale, (Category)(1 << layer), (Category)_layerMasks[layer]);
        _builder.ResizeCircle(fixture, circle.Offset, circle.Radius);
        c._builtLayer = layer;
        c._builtScale = scale;
        c._relPosition = position;
        c._relAngle = angle;
        // The new radius changes the fixture's share of the body's mass, so the rigidbody works it
        // out again.
        c._rigidbody?.ApplyMassProperties();
        return true;
    }

    /// <summary>
    /// Changes only the collision filters and leaves the shapes alone. _builtLayer has to follow,
    /// since Unbind saves it as the layer the parked fixtures belong to.
    /// </summary>
    private void ApplyLayer(Collider2D c)
    {
        int layer = c.GameObject.Layer & 31;
        c._builtLayer = layer;
        foreach (var f in c._fixtures)
        {
            f.CollisionCategories = (Category)(1 << layer);
            f.CollidesWith = (Category)_layerMasks[layer];
        }
    }
}
