using Hingeblade.Actors;

namespace Hingeblade.Presentation;

/// <summary>Keeps the view on the player.</summary>
public sealed class CameraController : Behaviour
{
    public BaseActor? _followTarget;
    public Transform? _minBounds;
    public Transform? _maxBounds;

    public static CameraController? Instance { get; private set; }

    public void SnapToTarget()
    {
    }
}
