using Hingeblade.Core;

namespace Hingeblade.Actors;

/// <summary>
/// The ranged weapon: fires one projectile per use along its forward axis, or at its target when it has one, and
/// recoils its owner. No mana, cooldown, sound or animation of its own; the projectile brings those.
/// </summary>
public class BaseProjectileLauncher : BaseWeapon
{
    public Prefab? _projectileTemplate;

    /// <summary>Launch speed.</summary>
    public float _fireForce = 10f;

    public override void Use()
    {
        _signalParticles?.GameObject.SetActive(false);
        if (_projectileTemplate is null) return;

        var dir = Transform.Forward;
        if (_attackTarget.Exists() && _attackTarget._rigidBody is not null)
        {
            var collider = _attackTarget._collider;
            var center = collider.Exists() ? new Vector3(collider.Bounds.Center, 0f) : _attackTarget.Transform.Position;
            dir = center - Transform.Position;
            dir.Z = 0f;
            float length = dir.Length();
            dir = length > 0.00001f ? dir / length : Vector3.Zero;
        }

        LaunchProjectile(_projectileTemplate, dir * _fireForce, Transform.Position, changeLayer: true);
        GameplayUtils.Push(LiveOwner, -dir, _attackImpulseForce, _attackUpImpulseForce, flatten: true, cancelVel: true);
    }
}
