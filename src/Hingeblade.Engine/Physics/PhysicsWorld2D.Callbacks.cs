using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using SolverWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Hingeblade.Engine.Physics;

// The solver's contact callbacks: one-way platforms and ignored pairs, decided before solving.
public sealed partial class PhysicsWorld2D
{
    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (!fa.IsSensor && !fb.IsSensor) return true;
        var a = (Collider2D)fa.Tag;
        var b = (Collider2D)fb.Tag;
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(ContactTracker.Key(a, b))) return true;
        _contacts.SensorBegin(contact, a, b, _step);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor) _contacts.SensorEnd(contact);
        else if (_oneWayPassing.Count > 0) _oneWayPassing.Remove(contact);
    }

    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (!contact.IsTouching)
        {
            if (_oneWayPassing.Count > 0) _oneWayPassing.Remove(contact);
            return;
        }
        var a = (Collider2D)contact.FixtureA.Tag;
        var b = (Collider2D)contact.FixtureB.Tag;
        var platformA = a._effector is { IsLive: true, UseOneWay: true } ? a._effector : null;
        var platformB = b._effector is { IsLive: true, UseOneWay: true } ? b._effector : null;

        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(ContactTracker.Key(a, b)))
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
        var up = Vector3.Transform(Vector3.UnitY, effector.Transform.Rotation).XY();
        float halfArc = Math.Clamp(effector.SurfaceArc, 0f, 180f) * 0.5f * MathEx.Deg2Rad;
        float threshold = MathF.Max(MathF.Cos(halfArc), 0.05f);
        if (Vector2.Dot(towardOther, up) < threshold) return true;
        var vOther = other._body?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
        var vPlatform = platform._body?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
        return Vector2.Dot(vOther - vPlatform, up) > 0.25f;
    }
}
