using Hingeblade.Engine.Physics;

namespace Hingeblade.Core;

/// <summary>The outline of the camera's area in a scene.</summary>
public sealed class CameraBounds : Behaviour
{
    public CompositeCollider2D? _bounds;

    protected override void OnStart() => _bounds ??= GetComponent<CompositeCollider2D>();
}
