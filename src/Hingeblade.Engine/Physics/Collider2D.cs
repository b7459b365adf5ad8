namespace Hingeblade.Engine.Physics;

/// <summary>Base of every 2D collider. The physics layer fills in shapes, triggers and queries.</summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports overlaps but does not push.</summary>
    public bool IsTrigger { get; set; }
}
