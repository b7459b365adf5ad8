using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Player;

namespace Hingeblade.Actors;

/// <summary>
/// An area (a trigger collider on its object) that damages every entity entering it, invulnerable or not, and sends
/// the player back to the entry point, lethal hit or not.
/// </summary>
public sealed class HazardArea : Behaviour
{
    public int _damage;

    /// <summary>Played whenever the hazard strikes an entity.</summary>
    public List<AudioClip>? _sfx;

    public float _volume = 0.6f;

    protected override void OnTriggerEnter(Collider2D other)
    {
        var entity = other.GetComponentInParent<BaseEntity>();
        // The end of a stage has the player: the dragon alone decides what happens to it.
        if (entity is null || entity is PlayerActor { _sparedBySequence: true }) return;
        AudioManager.Instance?.PlayOneShot(_sfx, _volume);
        entity.TakeDamage(_damage, null, true);
        if (entity is PlayerActor player) player.Respawn();
    }
}
