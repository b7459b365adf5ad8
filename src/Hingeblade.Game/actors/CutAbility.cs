using Hingeblade.Engine.Physics;

namespace Hingeblade.Actors;

/// <summary>An ability whose strike also cuts what it touches, up to its cut level.</summary>
public class CutAbility : BaseAbility
{
    public int _cutLevel;

    protected override void OnTriggerEnter(Collider2D other)
    {
        base.OnTriggerEnter(other);
        other.GetComponentInParent<ICuttable>()?.Cut(_cutLevel);
    }
}
