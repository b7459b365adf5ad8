using Hingeblade.Core;

namespace Hingeblade.Actors;

/// <summary>Goes away under a cut of at least its level: the entity above it dies its own death, or the object is destroyed.</summary>
public sealed class DestroyOnCut : Behaviour, ICuttable
{
    public int _requiredCutLevel;

    public void Cut(int cutLevel)
    {
        if (cutLevel < _requiredCutLevel) return;
        var entity = GetComponentInParent<BaseEntity>();
        if (entity is null) GameObject.Destroy();
        else if (entity._isAlive) entity.TriggerKill();
    }
}
