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
        if (own.Transform.Version != own._syncedVersion) TeleportBody(own);
        if (connected is not null && connected.Transform.Version != connected._syncedVersion) TeleportBody(connected);

        var bodyB = own._body;
        var bodyA = connected?._body ?? Ground;
        var localB = j.Anchor.ToAether();
        var worldAnchor = bodyB.GetWorldPoint(localB);
        var localA = j.AutoConfigureConnectedAnchor ? bodyA.GetLocalPoint(worldAnchor) : j.ConnectedAnchorSetting.ToAether();
        var joint = new RevoluteJoint(bodyA, bodyB, localA, localB, false)
        {
            CollideConnected = j.EnableCollision,
            Tag = j,
        };
        _solver.Add(joint);
        j._joint = joint;
        j.StoreConnectedAnchor(localA.ToNumerics());
        j.ApplyMotor();
        j.ApplyLimits();
    }
}
