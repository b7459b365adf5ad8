using System.Numerics;

namespace Hingeblade.Engine.Physics;

/// <summary>
/// What a contact callback receives: the two colliders that touch and the points of that contact, seen from the
/// receiving side. The object is reused by the physics layer; read it during the callback, do not keep it.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] _points = new ContactPoint2D[2];

    /// <summary>The collider of the object receiving the callback.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>The collider it touches.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>Velocity of the other body relative to this one at the time of the callback.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>Number of contact points (0 only at the end of a contact that was never solved).</summary>
    public int ContactCount { get; internal set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    public ReadOnlySpan<ContactPoint2D> Contacts => _points.AsSpan(0, ContactCount);

    internal void SetPoints(ReadOnlySpan<ContactPoint2D> points, bool flip)
    {
        ContactCount = Math.Min(points.Length, 2);
        for (int i = 0; i < ContactCount; i++)
        {
            var p = points[i];
            _points[i] = flip ? p with { Normal = -p.Normal } : p;
        }
    }
}
