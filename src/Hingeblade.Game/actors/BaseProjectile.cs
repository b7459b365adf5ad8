using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;

namespace Hingeblade.Actors;

/// <summary>
/// A weapon that flies on its own: taken from the pool, launched with a velocity, it dies on its first hit on an
/// actor other than its owner or when its life runs out, and waits hidden in the pool for reuse. A deflecting weapon
/// sends it back and takes it over. Every projectile, pooled ones included, destroys itself when the scene changes.
/// </summary>
public class BaseProjectile : BaseWeapon
{
    /// <summary>Seconds a launched projectile lives.</summary>
    public float _lifeTime = 5f;

    /// <summary>Remaining life; 0 when dead.</summary>
    protected float _lifeTimer;

    public bool _canBeDeflected;
    public TrailRenderer? _trail;

    /// <summary>Look while it belongs to its shooter; a sprite takes the material's colour as its tint.</summary>
    public Material? _defaultMaterial;

    public Material? _deflectedMaterial;
    public Renderer? _renderer;

    /// <summary>Played when a deflecting weapon sends it back.</summary>
    public List<AudioClip>? _deflectSfx;

    public float _deflectVolume = 0.5f;

    private Action? _onSceneChanged;

    public float LifeTimer => _lifeTimer;

    // A projectile is used as it leaves its shooter and hits far from it: neither may push the shooter.
    public BaseProjectile()
    {
        _attackImpulseForce = 0f;
        _attackUpImpulseForce = 0f;
        _ownerHitKnockback = 0f;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _onSceneChanged ??= OnSceneChanged;
        EventManager.onSceneChanged.Register(_onSceneChanged);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventManager.onSceneChanged.Unregister(_onSceneChanged);
    }

    public override void Init()
    {
        base.Init();
        _trail ??= GetComponentInChildren<TrailRenderer>(includeInactive: true);
    }

    public override void Revive()
    {
        base.Revive();
        Show(false);
        _lifeTimer = _lifeTime;
    }

    public override void Kill()
    {
        base.Kill();
        _lifeTimer = 0f;
        Hide(false);
    }

    public override void ControlledUpdate()
    {
        base.ControlledUpdate();
        if (_lifeTimer <= 0f) return;
        _lifeTimer -= Time.DeltaTime;
        if (_lifeTimer <= 0f && _isAlive) Kill();
    }

    /// <summary>Run right after spawning: the weapon's use on behalf of the owner, then the shooter's look.</summary>
    public override void Use()
    {
        base.Use();
        ApplyMaterial(_defaultMaterial);
    }

    /// <summary>Dies on its first hit on another actor, also when that hit was refused (already hit, invulnerable).</summary>
    public override void DealDamage(BaseActor target, Collider2D collider)
    {
        base.DealDamage(target, collider);
        if (target != _owner && _isAlive) Kill();
    }

    /// <summary>Puts the collider on <paramref name="layer"/>, clears the trail and sets the velocity (not an impulse).</summary>
    public virtual void LaunchTowards(Vector3 force, int layer)
    {
        (_collider?.GameObject ?? GameObject).Layer = layer;
        _trail?.Clear();
        if (_rigidBody is not null) _rigidBody.Velocity = new Vector2(force.X, force.Y);
    }

    /// <summary>
    /// Sends it straight back at its current owner at speed <paramref name="force"/>, on <paramref name="layer"/>,
    /// now scoring for <paramref name="deflector"/>. With its owner gone it turns back along its own path.
    /// </summary>
    public virtual void Deflect(BaseActor? deflector, float force, int layer)
    {
        if (!_canBeDeflected) return;
        AudioManager.Instance?.PlayOneShot(_deflectSfx, _deflectVolume);
        ApplyMaterial(_deflectedMaterial);
        var dir = _owner.Exists()
            ? _owner.Transform.Position - Transform.Position
            : -new Vector3(_rigidBody?.Velocity ?? Vector2.Zero, 0f);
        float length = dir.Length();
        dir = length > 0.00001f ? dir / length : Vector3.Zero;
        _owner = deflector;
        LaunchTowards(dir * force, layer);
    }

    public void OnSceneChanged()
    {
        if (GameObject.Exists()) GameObject.Destroy();
    }

    private void ApplyMaterial(Material? material)
    {
        if (material is null) return;
        if (_renderer is TrailRenderer rendererTrail) rendererTrail.Material = material;
        else if (_renderer is not null) _renderer.Color = material.Color;
        if (_trail is not null) _trail.Material = material;
    }
}
