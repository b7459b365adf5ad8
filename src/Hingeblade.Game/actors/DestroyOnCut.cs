using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;

namespace Hingeblade.Actors;

/// <summary>Goes away under a cut of at least its level: the entity above it dies its own death, or the object is destroyed.</summary>
public sealed class DestroyOnCut : Behaviour, ICuttable
{
    public int _requiredCutLevel;

    /// <summary>Played when a cut is strong enough.</summary>
    public List<AudioClip>? _sfx;

    public float _volume = 0.6f;

    public void Cut(int cutLevel)
    {
        if (cutLevel < _requiredCutLevel) return;
        var entity = GetComponentInParent<BaseEntity>();
        if (entity is null)
        {
            // A second cut in the same frame finds the object already on its way out.
            if (GameObject.IsDestroyPending) return;
            AudioManager.Instance?.PlayOneShot(_sfx, _volume);
            GameObject.Destroy();
        }
        else if (entity._isAlive)
        {
            AudioManager.Instance?.PlayOneShot(_sfx, _volume);
            entity.TriggerKill();
        }
    }
}
