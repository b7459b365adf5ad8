using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Player;
using Hingeblade.Presentation;

namespace Hingeblade.Actors;

/// <summary>
/// A usable that hits: whatever enters its trigger collider is damaged under the hit rules, at most once per use
/// unless multi-hit is allowed, and projectiles it touches are sent back when it deflects.
/// </summary>
public class BaseWeapon : BaseUsable
{
    /// <summary>Damage before the owner's base attack is added.</summary>
    public int _attackPower = 1;

    /// <summary>Forward lunge given to the owner on each use.</summary>
    public float _attackImpulseForce = 5f;

    public float _attackUpImpulseForce = 5f;

    /// <summary>Recoil on the owner, away from the target, per hit.</summary>
    public float _ownerHitKnockback = 5f;

    public float _hitKnockback = 15f;
    public float _hitUpKnockback = 5f;

    /// <summary>What a launcher aims at.</summary>
    public BaseEntity? _attackTarget;

    public bool _canDeflectProjectiles;

    /// <summary>Speed given to a deflected projectile.</summary>
    public float _deflectForce = 10f;

    public bool _allowMultiHit;

    /// <summary>Actors hit since the last use.</summary>
    // Sized when made, so the first hit of a pooled bolt does not allocate in the middle of play.
    public HashSet<BaseActor> _hitsThisAttack = new(4);

    public List<AudioClip>? _hitSfx;

    /// <summary>Warning particles shown while an attack is being announced.</summary>
    public ParticleSystem? _signalParticles;

    public override void Use()
    {
        base.Use();
        StopSignal();
        // After the facing turn the model's right axis points to the side the owner faces.
        var forward = _model is not null ? _model.Transform.Right
            : new Vector3(_owner is not null && _owner._facingDir < 0f ? -1f : 1f, 0f, 0f);
        GameplayUtils.Push(LiveOwner, forward, _attackImpulseForce, _attackUpImpulseForce, flatten: true, cancelVel: false);
        _hitsThisAttack.Clear();
    }

    public virtual void Signal() => _signalParticles?.GameObject.SetActive(true);

    public virtual void StopSignal() => _signalParticles?.GameObject.SetActive(false);

    protected override void OnTriggerEnter(Collider2D other)
    {
        base.OnTriggerEnter(other);
        var hitWeapon = other.GetComponentInParent<BaseWeapon>();
        var hitActor = other.GetComponentInParent<BaseActor>();
        if (CanDamage(hitWeapon, hitActor)) DealDamage(hitActor!, other);

        if (!_canDeflectProjectiles) return;
        var projectile = other.GetComponentInParent<BaseProjectile>();
        if (projectile is not null && projectile != this) projectile.Deflect(_owner, _deflectForce, GameObject.Layer);
    }

    /// <summary>
    /// The hit rule: a living owner, a target that can take damage, no weapon in between (touching the weapon an
    /// actor carries as a child is not a hit on the actor), and never enemy against enemy.
    /// </summary>
    public bool CanDamage(BaseWeapon? hitWeapon, BaseActor? hitActor)
    {
        var owner = LiveOwner;
        if (owner is null || !owner._isAlive) return false;
        if (!hitActor.Exists() || !hitActor.CanTakeDamage()) return false;
        if (hitWeapon is not null && hitWeapon.GameObject != hitActor.GameObject) return false;
        return !(owner is BaseEnemyActor && hitActor is BaseEnemyActor);
    }

    /// <summary>One hit on <paramref name="target"/>: particles, recoil on the owner, damage, knockback on the target.</summary>
    public virtual void DealDamage(BaseActor target, Collider2D collider)
    {
        if (!target.Exists() || target == _owner || _hitsThisAttack.Contains(target) || target._isInvul) return;
        if (!_allowMultiHit) _hitsThisAttack.Add(target);

        var owner = LiveOwner;
        var weaponPos = Transform.Position;
        var hitPoint = collider.Exists() ? collider.ClosestPoint(weaponPos.XY()) : target.Transform.Position.XY();
        ParticleManager.Instance?.EmitHitParticles(owner is PlayerActor, new Vector3(hitPoint, 0f), 10);

        var d = target.Transform.Position - weaponPos;
        GameplayUtils.Push(owner, -d, _ownerHitKnockback, 0f, flatten: true, cancelVel: false);
        int damage = _attackPower + (owner?._baseAtk ?? 0);
        target.TakeDamage(damage, owner, true);
        GameplayUtils.Push(target, d, _hitKnockback, _hitUpKnockback, flatten: true, cancelVel: true);
    }

    /// <summary>
    /// Takes a projectile from the pool at <paramref name="pos"/>, hands it this weapon's owner, runs its use and sends
    /// it off at <paramref name="force"/> (a velocity), on this weapon's layer when <paramref name="changeLayer"/>.
    /// Null, with a warning, when the template does not make a projectile.
    /// </summary>
    public virtual BaseProjectile? LaunchProjectile(Prefab template, Vector3 force, Vector3 pos, bool changeLayer)
    {
        var spawned = EntityPool.TrySpawn(World, template, pos, Transform.Rotation, null);
        if (spawned is not BaseProjectile projectile)
        {
            if (spawned is null) return null;
            // Left alive it would sit in the world and the registry for good, taken for nothing.
            World.Log.Warning($"{template} does not make a projectile.");
            spawned.TriggerKill();
            World.Destroy(spawned.GameObject);
            return null;
        }
        projectile._owner = _owner;
        projectile.Use();
        int layer = changeLayer ? GameObject.Layer : (projectile._collider?.GameObject ?? projectile.GameObject).Layer;
        projectile.LaunchTowards(force, layer);
        return projectile;
    }

    /// <summary>The owner while its object still exists; a destroyed owner counts as none.</summary>
    protected BaseActor? LiveOwner => _owner.Exists() ? _owner : null;
}
