using System.Collections;
using Hingeblade.Audio;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Presentation;

namespace Hingeblade.Core;

/// <summary>
/// Base of every simulated thing: actors, usables, projectiles, pick-ups, floating texts. Entities are not called by
/// the engine's frame hooks; the game loop walks <see cref="s_allEntities"/> in order of creation each frame, physics
/// step and late step, and each entity runs its hooks only while alive.
/// </summary>
public class BaseEntity : Behaviour, IShowHide
{
    /// <summary>Seconds a flickering sprite stays opaque before it starts to blink.</summary>
    public static float FLICKER_TIME = 0.2f;

    /// <summary>Every existing entity in order of creation; the game loop walks it by index.</summary>
    public static readonly List<BaseEntity> s_allEntities = new();

    public static readonly int ANIM_ID_DEATH = AnimationIds.Hash("death");

    public Prefab? _template;
    public GameObject? _model;
    public Rigidbody2D? _rigidBody;
    public Collider2D? _collider;
    public SpriteRenderer? _sprite;
    public SpriteAnimator? _animator;
    public int _maxHP = -1;
    public int _hp = -1;
    public float _deathVolume = 0.5f;
    public float _onDamageVolume = 0.3f;
    public List<AudioClip>? _deathSounds;
    public List<AudioClip>? _onDamageSounds;
    public BaseEntity? _sourceOfDeath;
    public Dictionary<int, bool> _animParamCache = new();
    protected bool _firstUpdate = true;

    public bool _initialized { get; protected set; }
    public bool _isAlive { get; protected set; }

    protected override void OnCreate()
    {
        s_allEntities.Add(this);
        if (!_initialized) Init();
    }

    protected override void OnDestroy()
    {
        s_allEntities.Remove(this);
    }

    public void TriggerInit()
    {
        if (!_initialized) Init();
    }

    public void TriggerRevive()
    {
        if (!_isAlive) Revive();
    }

    public void TriggerKill()
    {
        if (_isAlive) Kill();
    }

    public void TriggerUpdate()
    {
        if (!_isAlive) return;
        if (_firstUpdate)
        {
            _firstUpdate = false;
            FirstUpdate();
        }
        ControlledUpdate();
    }

    public void TriggerFixedUpdate()
    {
        if (_isAlive) ControlledFixedUpdate();
    }

    public void TriggerLateUpdate()
    {
        if (_isAlive) ControlledLateUpdate();
    }

    public virtual void Init()
    {
        if (!_isAlive) Revive();
        _initialized = true;
        _sprite ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        _animator ??= GetComponentInChildren<SpriteAnimator>(includeInactive: true);
        _rigidBody ??= GetComponentInChildren<Rigidbody2D>(includeInactive: true);
        _collider ??= GetComponentInChildren<Collider2D>(includeInactive: true);
    }

    public virtual void Revive()
    {
        _isAlive = true;
        _hp = _maxHP;
    }

    public virtual bool WillDie(int damageAmount) => damageAmount >= _hp;

    public virtual void Heal(int amount)
    {
        if (_hp > 0) _hp = Math.Min(_hp + amount, _maxHP);
    }

    public virtual void TakeDamage(int amount, BaseEntity? source, bool playDeathSound)
    {
        if (_hp <= 0) return;
        _hp -= amount;
        if (_hp > 0)
        {
            AudioManager.Instance?.PlayOneShot(_onDamageSounds, _onDamageVolume);
            return;
        }
        _sourceOfDeath = source;
        _hp = 0;
        if (playDeathSound) AudioManager.Instance?.PlayOneShot(_deathSounds, _deathVolume);
        OnDeath();
    }

    public virtual void OnDeath()
    {
        if (_isAlive) Kill();
    }

    public virtual void Kill()
    {
        _isAlive = false;
    }

    public virtual void FirstUpdate()
    {
    }

    public virtual void ControlledUpdate()
    {
    }

    public virtual void ControlledFixedUpdate()
    {
    }

    public virtual void ControlledLateUpdate()
    {
    }

    public virtual void Show(bool instant) => GameObject.SetActive(true);

    public virtual void Hide(bool instant) => GameObject.SetActive(false);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time, unless the object goes away first.</summary>
    public void DelayCall(Action action, float delay) => StartRoutine(HandleDelayCall(action, delay));

    public IEnumerator HandleDelayCall(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }

    public virtual void Flicker(float duration)
    {
        if (_sprite is null) return;
        StartRoutine(HandleFlicker(duration));
    }

    /// <summary>Opaque for <see cref="FLICKER_TIME"/>, then blinking every frame until the time is up; ends opaque.</summary>
    public virtual IEnumerator HandleFlicker(float duration)
    {
        bool on = true;
        float timer = 0f;
        while (true)
        {
            if (!(duration > 0f))
            {
                SetAlpha(1f);
                yield break;
            }
            duration -= Time.DeltaTime;
            timer += Time.DeltaTime;
            if (timer >= FLICKER_TIME) on = !on;
            SetAlpha(on ? 1f : 0f);
            yield return Wait.EndOfFrame;
        }
    }

    public virtual void SetAlpha(float a)
    {
        if (_sprite is not null) _sprite.Color = _sprite.Color with { A = a };
    }
}
