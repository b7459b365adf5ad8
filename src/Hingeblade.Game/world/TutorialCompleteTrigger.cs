using Hingeblade.Engine.Physics;

namespace Hingeblade.World;

/// <summary>An area that completes a tutorial hint when the player reaches it.</summary>
public sealed class TutorialCompleteTrigger : Behaviour
{
    public TutorialTrigger? _target;

    protected override void OnTriggerEnter(Collider2D other) => _target?.Complete();
}
