using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Tweening;
using Hingeblade.Presentation;
using Hingeblade.World;

namespace Hingeblade.Actors;

/// <summary>
/// The entity that stands, walks, jumps and fights: the player's actor, enemies and non-player characters.
/// Controllers only ask (<see cref="Move"/>, <see cref="Jump"/>, <see cref="Attack"/>, ...); the actor turns the
/// requests into physics in its own physics step.
/// </summary>
public class BaseActor : BaseEntity
{
    private const float GROUND_CAST_RADIUS = 0.25f;
    private const float GROUND_CAST_RISE = 0.5f;
    private const float GROUND_CAST_DISTANCE = 0.65f;
    private const float GROUND_BRAKING = 0.75f;

    public float _maxMp = 100f;

    /// <summary>Mana regained per second; 0 or less switches regeneration off.</summary>
    public float _mpRegenRate = 50f;

    /// <summary>Seconds after any mana use before regeneration resumes.</summary>
    public float _mpRegenDelay = 1f;

    public float _mp;
    protected float _mpRegenDelayTimer;
    public int _baseAtk;

    // The walking actors (the player, each enemy kind) set their own move and jump numbers where they are built;
    // these defaults serve an actor built bare.

    /// <summary>Force applied each physics step while a move direction is set.</summary>
    public float _moveForce = 10f;

    /// <summary>Horizontal speed cap before the multiplier; also the animator's reference speed.</summary>
    public float _maxMoveSpeed = 10f;

    public float _maxSpeedMultiplier = 1f;
    public bool _faceMoveDir = true;
    protected float _moveDir;

    /// <summary>Facing: negative is left, anything else right.</summary>
    public float _facingDir;

    /// <summary>Upward impulse of the n-th jump since landing (the index is clamped to the list).</summary>
    public List<float> _jumpForces = new() { 8f };

    public float _jumpQueueCancelTime = 0.1f;
    public int _maxNumJumps = 1;
    public float _jumpHoldForce = 1f;
    public int _jumpCount;
    protected bool _jumpQueued;
    protected float _jumpQueueCancelTimer;
    public float _maxJumpHoldTime = 0.5f;
    protected bool _jumpHeld;
    protected float _jumpHoldTimer;
    public bool _canGlide;

    /// <summary>Floor of the vertical velocity while gliding (negative points down).</summary>
    public float _glideMaxFallVel = 0.25f;

    public float _facingLerpRate = 10f;
    public float _damageStunTime = 0.25f;
    protected float _stunTimer;
    public float _invulTime = 0.25f;
    protected float _invulTimer;
    public BaseWeapon? _weapon;
    public BaseUsable? _ability;
    public DialogUI? _dialogUI;
    public DialogData? _dialogData;
    public DropTable? _dropTable;
    public float _landSfxVolume = 1f;
    public List<AudioClip>? _landSfx;
    public float _liftSfxVolume = 1f;
    public List<AudioClip>? _liftSfx;

    /// <summary>One-way platforms this actor is dropping through; they never count as ground.</summary>
    public HashSet<Collider2D> _fallThroughTiles = new();

    public bool _isGrounded { get; protected set; }

    // How fast the actor was falling in the last step in the air: a landing is felt by how hard it was.
    private float _lastFallSpeed;

    /// <summary>The actor touched the ground after falling at <paramref name="fallSpeed"/> units a second (for feedback only).</summary>
    protected virtual void OnLanded(float fallSpeed) { }
    public bool _isStunned => _stunTimer > 0f;
    public bool _isInvul => _invulTimer > 0f;

    public float MoveDir => _moveDir;
    public bool JumpQueued => _jumpQueued;
    public bool JumpHeld => _jumpHeld;

    private readonly List<RaycastHit2D> _dropHits = new();

    // Each drop-down's platforms wait a second to turn solid again, oldest first (every wait is as long), in reused
    // lists rather than a new closure and list per drop.
    private readonly Queue<(Tween Wait, List<Collider2D> Platforms, Collider2D Collider)> _drops = new();
    private readonly Stack<List<Collider2D>> _spareDropLists = new();
    private Action? _restoreDrops;

    public override void Init()
    {
        base.Init();
        _mp = _maxMp;
        _weapon ??= GetComponentInChildren<BaseWeapon>(includeInactive: true);
        _weapon?.SetOwner(this);
        SetAbility(_ability);
        if (_dialogData is not null) _dialogData._sequenceIndex = -1;
    }

    public override void Revive()
    {
        base.Revive();
        RestoreFallThroughTiles();
        Show(false);
    }

    // Death drops the pending restore of a drop-down; without this a revived actor would fall through those platforms for ever.
    private void RestoreFallThroughTiles()
    {
        while (_drops.TryDequeue(out var drop))
        {
            drop.Platforms.Clear();
            _spareDropLists.Push(drop.Platforms);
        }
        if (_fallThroughTiles.Count == 0) return;
        foreach (var platform in _fallThroughTiles)
        {
            if (platform.Exists() && _collider.Exists()) World.Physics.IgnoreCollision(_collider, platform, false);
        }
        _fallThroughTiles.Clear();
    }

    public override void ControlledUpdate()
    {
        base.ControlledUpdate();
        float dt = Time.DeltaTime;
        if (_stunTimer > 0f) _stunTimer -= dt;
        if (_invulTimer > 0f) _invulTimer -= dt;
        if (_mpRegenRate > 0f)
        {
            if (_mpRegenDelayTimer > 0f) _mpRegenDelayTimer -= dt;
            else if (_mp < _maxMp) AddMp(_mpRegenRate * dt);
        }
    }

    public override void ControlledLateUpdate()
    {
        base.ControlledLateUpdate();
        UpdateFacing();
    }

    public override void ControlledFixedUpdate()
    {
        base.ControlledFixedUpdate();
        var body = _rigidBody;
        if (body is null || body.BodyType != RigidbodyType2D.Dynamic) return;
        float dt = Time.FixedDeltaTime;

        bool wasGrounded = _isGrounded;
        float fallSpeed = -body.Velocity.Y;
        _isGrounded = TestGround();
        if (_animator is not null) _animator._isGrounded = _isGrounded;
        if (_isGrounded != wasGrounded)
        {
            if (_isGrounded)
            {
                _jumpCount = 0;
                AudioManager.Instance?.PlayOneShot(_landSfx, _landSfxVolume);
                OnLanded(MathF.Max(fallSpeed, _lastFallSpeed));
            }
            else
            {
                AudioManager.Instance?.PlayOneShot(_liftSfx, _liftSfxVolume);
            }
        }

        _lastFallSpeed = _isGrounded ? 0f : fallSpeed;

        // A stunned actor is not steered and its knockback is not capped.
        if (!_isAlive || _stunTimer > 0f) return;

        if (_moveDir != 0f)
        {
            var right = Transform.Right;
            body.AddForce(new Vector2(right.X, right.Y) * (_moveForce * _moveDir));
        }

        float gravityScale = body.GravityScale;

        if (_jumpHoldTimer > 0f)
        {
            _jumpHoldTimer -= dt;
            // Releasing ends the hold window for the rest of this jump.
            if (_jumpHeld) body.AddForce(new Vector2(0f, _jumpHoldForce));
            else _jumpHoldTimer = 0f;
        }

        if (_jumpQueued) ServeJump(body, dt);

        var v = body.Velocity;
        float cap = _maxMoveSpeed * _maxSpeedMultiplier;
        var p = gravityScale > 0f ? new Vector2(v.X, 0f) : v;
        float length = p.Length();
        if (length > cap) p *= cap / length;
        if (_moveDir == 0f && _isGrounded) p *= GROUND_BRAKING;

        if (_animator is not null && _maxMoveSpeed > 0f) _animator.SetMoveSpeed(Math.Clamp(p.Length() / _maxMoveSpeed, 0f, 1f));

        float vy = v.Y;
        if (gravityScale > 0f && !_isGrounded && _canGlide && _jumpHeld && vy < 0f) vy = MathF.Max(vy, _glideMaxFallVel);

        body.Velocity = new Vector2(p.X, vy);
    }

    private void ServeJump(Rigidbody2D body, float dt)
    {
        if (!_isGrounded)
        {
            if (_jumpCount < 0 || _jumpCount >= _maxNumJumps)
            {
                _jumpQueueCancelTimer -= dt;
                if (_jumpQueueCancelTimer <= 0f) _jumpQueued = false;
                return;
            }
            // Walked or knocked off the ground: that counts as the first jump.
            if (_jumpCount == 0) _jumpCount = 1;
        }

        body.Velocity = new Vector2(body.Velocity.X, 0f);
        float force = _jumpForces.Count == 0 ? 0f : _jumpForces[Math.Clamp(_jumpCount, 0, _jumpForces.Count - 1)];
        body.AddForce(new Vector2(0f, force), ForceMode2D.Impulse);
        _jumpQueued = false;
        _jumpQueueCancelTimer = 0f;
        _jumpHoldTimer = _maxJumpHoldTime;
        _jumpCount += 1;
    }

    private bool TestGround()
    {
        var origin = Transform.Position.XY() + new Vector2(0f, GROUND_CAST_RISE);
        // Platforms being dropped through are skipped, so ground below them still counts.
        var hit = World.Physics.CircleCast(origin, GROUND_CAST_RADIUS, -Vector2.UnitY, GROUND_CAST_DISTANCE,
            LayerUtils.DEFAULT_MASK, ignore: _fallThroughTiles.Count > 0 ? _fallThroughTiles : null);
        return hit.Collider is not null && !_fallThroughTiles.Contains(hit.Collider);
    }

    public override void TakeDamage(int amount, BaseEntity? source, bool playDeathSound)
    {
        base.TakeDamage(amount, source, playDeathSound);
        if (_hp < 1) return;
        Stun(_damageStunTime);
        _invulTimer = _invulTime;
        Flicker(_invulTime);
        if (_rigidBody is not null) _rigidBody.Velocity = Vector2.Zero;
        if (_model is not null)
        {
            Tweens.Cancel(_model, callOnComplete: true);
            Tweens.Scale(_model, new Vector3(1.25f), 0.25f).SetEase(Ease.Punch);
        }
    }

    public override void Kill()
    {
        base.Kill();
        // Without callbacks: a pending drop-down restore is dropped with the rest.
        Tweens.Cancel(GameObject, callOnComplete: false);
        Flicker(1f);
        if (_rigidBody is not null) _rigidBody.BodyType = RigidbodyType2D.Kinematic;
        Tweens.Scale(GameObject, new Vector3(1.25f), 0.25f).SetEase(Ease.Punch);
        Tweens.Scale(GameObject, new Vector3(0.01f), 0.25f).SetDelay(0.25f).SetEase(Ease.InBack).OnComplete(_onShrunk ??= OnShrunk);
    }

    private Action? _onShrunk;

    private void OnShrunk()
    {
        ParticleManager.Instance?.EmitDeathParticles(Transform.Position, 10);
        HandleDrops();
        OnDeathComplete();
    }

    /// <summary>The death animation has finished.</summary>
    public virtual void OnDeathComplete()
    {
    }

    public virtual void Attack() => _weapon?.QueueUsage();

    public virtual void UseAbility() => _ability?.QueueUsage();

    /// <summary>Attackers ask this first; <see cref="TakeDamage"/> itself does not look at invulnerability.</summary>
    public virtual bool CanTakeDamage() => _isAlive && _invulTimer <= 0f;

    /// <summary>Stuns add up.</summary>
    public virtual void Stun(float time) => _stunTimer += time;

    /// <summary>Walks in <paramref name="dir"/> (0 stops walking) from the next physics step on.</summary>
    public virtual void Move(float dir)
    {
        if (_faceMoveDir && dir != 0f && dir != _moveDir) Face(dir);
        _moveDir = dir;
    }

    public virtual void Face(float dir) => _facingDir = dir;

    /// <summary>Queues a jump for the next physics step; it expires after <see cref="_jumpQueueCancelTime"/> if it cannot be served.</summary>
    public virtual void Jump()
    {
        _jumpQueued = true;
        _jumpQueueCancelTimer = _jumpQueueCancelTime;
        JumpHold(true);
    }

    /// <summary>Falls through the one-way platforms under the actor; they become solid to it again a second later.</summary>
    public virtual void DropDown()
    {
        if (_collider is null) return;
        var origin = Transform.Position.XY() + new Vector2(0f, GROUND_CAST_RISE);
        float radius = _collider.Bounds.Size.X * 0.5f;
        World.Physics.CircleCastAll(origin, radius, -Vector2.UnitY, GROUND_CAST_DISTANCE, _dropHits, LayerUtils.DEFAULT_MASK);
        List<Collider2D>? passed = null;
        foreach (var hit in _dropHits)
        {
            var platform = hit.Collider;
            var effector = platform?.GetComponent<PlatformEffector2D>();
            if (platform is null || effector is null || !effector.UseOneWay) continue;
            World.Physics.IgnoreCollision(_collider, platform, true);
            (passed ??= _spareDropLists.Count > 0 ? _spareDropLists.Pop() : new List<Collider2D>()).Add(platform);
            _fallThroughTiles.Add(platform);
        }
        _dropHits.Clear();
        if (passed is null) return;

        _isGrounded = false;
        var wait = Tweens.DelayedCall(GameObject, 1f, _restoreDrops ??= RestoreDrops);
        _drops.Enqueue((wait, passed, _collider));
    }

    private void RestoreDrops()
    {
        // The wait that called has ended, and so has any cancelled without its call: those at the head are all due.
        while (_drops.Count > 0 && !_drops.Peek().Wait.IsRunning)
        {
            var (_, passed, collider) = _drops.Dequeue();
            foreach (var platform in passed)
            {
                _fallThroughTiles.Remove(platform);
                if (platform.Exists() && collider.Exists()) World.Physics.IgnoreCollision(collider, platform, false);
            }
            passed.Clear();
            _spareDropLists.Push(passed);
        }
    }

    public virtual void JumpHold(bool held) => _jumpHeld = held;

    /// <summary>The sprite is mirrored exactly when the actor faces left.</summary>
    public virtual void UpdateFacing()
    {
        if (_sprite is not null) _sprite.FlipX = _facingDir < 0f;
    }

    public virtual void AddMp(float amount) => _mp = MathF.Min(_mp + amount, _maxMp);

    /// <summary>A cost of exactly 0 is always affordable, even with negative mana.</summary>
    public virtual bool HasEnoughMP(float amount) => amount == 0f || _mp >= amount;

    /// <summary>Takes mana and holds regeneration back for <see cref="_mpRegenDelay"/>, also for a cost of 0.</summary>
    public virtual void ConsumeMp(float amount)
    {
        _mp = MathF.Max(_mp - amount, 0f);
        _mpRegenDelayTimer = _mpRegenDelay;
    }

    public virtual void SetAbility(BaseUsable? ability)
    {
        _ability = ability;
        _ability?.SetOwner(this);
    }

    /// <summary>Raises the maximum and fills hit points (only while alive with hit points left).</summary>
    public virtual void AddMaxHp(int amount)
    {
        _maxHP += amount;
        Heal(_maxHP);
    }

    public virtual void AddMaxMp(float amount)
    {
        _maxMp += amount;
        AddMp(_maxMp);
    }

    public virtual void AddBaseAtk(int amount) => _baseAtk += amount;

    /// <summary>Says the next line of the actor's dialog data in its bubble.</summary>
    public virtual void ShowDialog()
    {
        if (_dialogData is null) return;
        var line = _dialogData.GetDialog(World.Random, StageManager.Instance?._activeStage ?? 0);
        _dialogUI?.ShowDialog(line);
    }

    public void ShowDialog(string text) => _dialogUI?.ShowDialog(text);

    /// <summary>Rolls the drop table and throws the items out of the actor's body.</summary>
    public void HandleDrops()
    {
        if (_dropTable is null) return;
        var center = _collider is not null ? new Vector3(_collider.Bounds.Center, Transform.Position.Z) : Transform.Position;
        var velocity = _rigidBody?.Velocity ?? Vector2.Zero;
        var parent = SceneHelper._activeSceneHelper?.Transform;
        // One list for every death; a drop that ends in another death (none does today) gets its own.
        var drops = s_spareDrops ?? new List<Prefab>();
        s_spareDrops = null;
        _dropTable.GetDrops(World.Random, drops);
        foreach (var template in drops)
        {
            var r = World.Random.InsideUnitCircle();
            var pos = new Vector3(center.X + 0.25f * r.X, center.Y + MathF.Abs(0.25f * r.Y) + 0.25f, center.Z);
            // A broken template costs its own drop, not the others nor the end of the death.
            var entity = EntityPool.TrySpawn(World, template, pos, Quaternion.Identity, parent);
            var body = entity?._rigidBody;
            if (body is null) continue;
            body.Velocity = velocity;
            float side = velocity.X >= 0f ? 1f : -1f;
            body.AddForce(new Vector2(side * World.Random.Range(0f, 2.5f), World.Random.Range(5f, 7.5f)), ForceMode2D.Impulse);
        }
        drops.Clear();
        s_spareDrops = drops;
    }

    private static List<Prefab>? s_spareDrops;
}
