namespace Hingeblade.Engine.Physics;

/// <summary>What a contact callback receives: the two colliders that touch and the points of that contact.</summary>
public sealed class Collision2D
{
    /// <summary>The collider of the object receiving the callback.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>The collider it touches.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;
}
