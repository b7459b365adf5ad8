/*
 * Takes a Rigidbody2D through its life in the solver: its body is made switched off, enabling
 * registers and switches it on, disabling keeps it for later, and destroying removes it.
 * CreateBody has to come before EnableBody, which uses the solver body unchecked. Colliders are
 * handed over on the way, through Unbind and Bind. Enabling and destroying share _scratchColliders
 * for this, so neither may run inside the other's loop.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using SolverWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Hingeblade.Engine.Physics;

// Rigid bodies joining and leaving the solver, and their settings.
public sealed partial class PhysicsWorld2D
{
    internal void CreateBody(Rigidbody2D rb)
    {
        rb._id = ++_nextId;
        ReadPose(rb.Transform, out var position, out float angle);
        var body = _solver.CreateBody(position, angle, Rigidbody2D.ToAether(rb.BodyType));
        body.Tag = rb;
        body.Enabled = false;
        rb._body = body;
        rb.OnBodyCreated();
    }

    internal void EnableBody(Rigidbody2D rb)
    {
        var body = rb._body!;
        _bodies.AddIndexed(rb);
        body.Enabled = true;
        TeleportBody(rb);
        TrackAwake(rb);
        MembersChanged();
        // Colliders that woke up before this body (or under it) move over to it.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            // A collider below a nearer usable rigidbody stays where it is, because FindRigidbody
            // meets that one first.
            if (c.IsLive && c._rigidbody != rb && FindRigidbody(c) == rb)
            {
                Unbind(c);
                Bind(c);
            }
        }
        _scratchColliders.Clear();
    }

    internal void DisableBody(Rigidbody2D rb)
    {
        if (rb._body is { } body) body.Enabled = false;
        rb._force = Vector2.Zero;
        rb._torque = 0f;
        _bodies.RemoveIndexed(rb);
        MembersChanged();
    }

    internal void DestroyBody(Rigidbody2D rb)
    {
        var body = rb._body;
        if (body is null) return;
        MembersChanged();
        foreach (var j in _joints)
        {
            if (j._joint is not null && (j._joint.BodyA == body || j._joint.BodyB == body)) DestroyJoint(j);
        }
        _scratchColliders.Clear();
        foreach (var c in _colliders)
        {
            if (c._rigidbody == rb) _scratchColliders.Add(c);
        }
        _solver.Remove(body);
        // Must be null before the Bind calls below: FindRigidbody then yields no body for this
        // rigidbody, or passes over it to one higher up if it is being destroyed, so no collider
        // attaches to the removed body.
        rb._body = null;
        foreach (var c in _scratchColliders)
        {
            c._fixtures.Clear();
            c._body = null;
            c._rigidbody = null;
            if (c.IsLive && !c.IsDestroyPending) Bind(c);
        }
        _scratchColliders.Clear();
    }
}
