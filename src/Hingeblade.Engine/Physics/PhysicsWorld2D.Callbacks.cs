using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using SolverWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Hingeblade.Engine.Physics;

// The solver's contact callbacks: triggers, one-way platforms and ignored pairs, decided before solving.
//
// Triggers are ordinary fixtures without mass whose contacts are switched off in every pre-solve. The solver's
// sensors would do the same job but build throwaway vertex arrays for an overlap test in every solver step; an
// ordinary contact computes its touching state without that. A switched-off contact joins no island, is skipped
// by the time-of-impact sweep and, when reached there anyway (a contact made mid-step), rolls the bodies back, so
// a trigger never stops, slows or turns a body.
public sealed partial class PhysicsWorld2D
{
    private bool OnBeginContact(Contact contact)
    {
        var a = (Collider2D)contact.FixtureA.Tag;
        var b = (Collider2D)contact.FixtureB.Tag;
        if (!a.IsTrigger && !b.IsTrigger) return true;
        if (IsIgnoredPair(a, b)) return true;
        _contacts.TriggerBegin(contact, a, b, _step);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        // Looked up rather than decided by the colliders' flags: a collider may have stopped being a trigger.
        if (_contacts.TriggerEnd(contact)) return;
        if (_oneWayPassing.Count > 0) _oneWayPassing.Remove(contact);
    }

    // Called for every contact the solver updates, touching or not.
    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        var a = (Collider2D)contact.FixtureA.Tag;
        var b = (Collider2D)contact.FixtureB.Tag;
        if (a.IsTrigger || b.IsTrigger)
        {
            contact.Enabled = false;
            return;
        }
        if (!contact.IsTouching)
        {
            if (_oneWayPassing.Count > 0) _oneWayPassing.Remove(contact);
            return;
        }
        var platformA = a._effector is { IsLive: true, UseOneWay: true } ? a._effector : null;
        var platformB = b._effector is { IsLive: true, UseOneWay: true } ? b._effector : null;

        if (IsIgnoredPair(a, b))
        {
            contact.Enabled = false;
            // A body dropping through keeps passing after the ignore is lifted, until it is clear of the platform.
            if (platformA is not null || platformB is not null) _oneWayPassing[contact] = true;
            return;
        }

        if (platformA is not null || platformB is not null)
        {
            if (!_oneWayPassing.TryGetValue(contact, out bool passing))
            {
                passing = platformA is not null ? ArrivesFromOutside(contact, platformA, a, b, platformIsA: true)
                                                : ArrivesFromOutside(contact, platformB!, b, a, platformIsA: false);
                _oneWayPassing[contact] = passing;
            }
            if (passing)
            {
                contact.Enabled = false;
                return;
            }
        }
        _contacts.RecordSolid(contact, a, b, _step);
    }

    /// <summary>
    /// Decided once, when the contact starts touching: solid only for a body that arrives on the top surface and is
    /// not moving up through it.
    /// </summary>
    private static bool ArrivesFromOutside(Contact contact, PlatformEffector2D effector, Collider2D platform, Collider2D other, bool platformIsA)
    {
        contact.GetWorldManifold(out var normal, out _);
        var towardOther = platformIsA ? normal.ToNumerics() : -normal.ToNumerics();
        var up = PortableGeometry.Rotate(Vector3.UnitY, effector.Transform.Rotation).XY();
        float halfArc = Math.Clamp(effector.SurfaceArc, 0f, 180f) * 0.5f * MathEx.Deg2Rad;
        float threshold = MathF.Max(PortableMath.Cos(halfArc), 0.05f);
        if (Vector2.Dot(towardOther, up) < threshold) return true;
        var vOther = other._body?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
        var vPlatform = platform._body?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
        return Vector2.Dot(vOther - vPlatform, up) > 0.25f;
    }
}
