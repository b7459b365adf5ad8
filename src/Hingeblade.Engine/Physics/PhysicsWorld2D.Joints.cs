/*
 * Creates and removes the solver's revolute joint behind each hinge. TryCreateJoint returns with
 * _joint still null while either body is missing or not live, and the step calls it again for such
 * hinges, so a hinge may be added before its bodies are ready. A hinge with no connected body is
 * tied to one shared static body, made on first use.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Hingeblade.Engine.Physics;

// Hinge joints: made once both bodies exist, rebuilt when their settings change.
public sealed partial class PhysicsWorld2D
{
    internal void AddJoint(HingeJoint2D j)
    {
        _joints.AddIndexed(j);
        TryCreateJoint(j);
    }

    internal void RemoveJoint(HingeJoint2D j)
    {
        DestroyJoint(j);
        _joints.RemoveIndexed(j);
    }

    internal void RebuildJoint(HingeJoint2D j)
    {
        DestroyJoint(j);
        TryCreateJoint(j);
    }

    private void DestroyJoint(HingeJoint2D j)
    {
        if (j._joint is null) return;
        // A joint with no World has already left the solver, as when one of its bodies was
        // removed, so only the reference is cleared.
        if (j._joint.World is not null) _solver.Remove(j._joint);
        j._joint = null;
    }

    private Body Ground => _ground ??= CreateJointGround();

    private Body CreateJointGround()
    {
        var body = _solver.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        body.IgnoreCCD = true;
        return body;
    }

    private void TryCreateJoint(HingeJoint2D j)
    {
        var own = j.GameObject.GetComponent<Rigidbody2D>();
        if (own?._body is null || !own.IsLive) return;
        var connected = j.ConnectedBody;
        if (connected is not null && (connected._body is null || !connected.IsLive)) return;
        // The anchors below are worked out from solver poses, so transform moves not yet synced
        // must reach the bodies first.
        if (own.Transform.Version != own._syncedVersion) TeleportBody(own);
        if (connected is not null && connected.Transform.Version != connected._syncedVersion) TeleportBody(connected);

        // The solver drives and measures body B relative to body A; the hinge's convention is the connected body
        // relative to its own, so its own body is A.
        var bodyA = own._body;
        var bodyB = connected?._body ?? Ground;
        var localA = j.Anchor.ToAether();
        var worldAnchor = bodyA.GetWorldPoint(localA);
        // With the own body unrotated at (2, 0) and Anchor (1, 0), worldAnchor is (3, 0); the
        // ground lies unrotated at the origin, so localB is (3, 0) too.
        var localB = j.AutoConfigureConnectedAnchor ? bodyB.GetLocalPoint(worldAnchor) : j.ConnectedAnchorSetting.ToAether();
        var joint = new RevoluteJoint(bodyA, bodyB, localA, localB, false)
        {
            CollideConnected = j.EnableCollision,
            Tag = j,
        };
        _solver.Add(joint);
        j._joint = joint;
        j.StoreConnectedAnchor(localB.ToNumerics());
        j.ApplyMotor();
        j.ApplyLimits();
    }
}
