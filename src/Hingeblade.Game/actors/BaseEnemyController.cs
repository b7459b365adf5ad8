using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Player;

namespace Hingeblade.Actors;

/// <summary>
/// Drives an enemy through idle, wander, chase and attack, from horizontal distances to the player, a line of sight
/// and a few timers. It steers only through the actor's requests (move, face, jump, drop down, attack, stun) and its
/// speed multiplier. Two detection ranges give hysteresis: a chase starts inside the smaller and ends beyond the larger.
/// The enemy prefabs set every number below from their kind's tuning; the defaults serve a controller built bare.
/// </summary>
public class BaseEnemyController : Behaviour
{
    public enum EncounterBehavior
    {
        Ignore = 0,
        Attack = 1,
        Flee = 2,
    }

    public enum EnemyState
    {
        Idle = 0,
        Wander = 1,
        Chase = 2,
        Attack = 3,
    }

    private const float PROBE_MARGIN = 0.15f;

    public BaseEnemyActor? _enemyActor;

    /// <summary>Only <see cref="EncounterBehavior.Attack"/> ever chases.</summary>
    public EncounterBehavior _behavior = EncounterBehavior.Attack;

    public bool _avoidLedges = true;
    public bool _allowJumping = true;
    public float _minDetectionRange = 5f;
    public float _maxDetectionRange = 10f;
    public float _minIdleTime = 0.5f;
    public float _maxIdleTime = 2f;
    public float _minWanderTime = 0.5f;
    public float _maxWanderTime = 3f;

    /// <summary>Closer than this a chasing enemy backs away.</summary>
    public float _minAttackRange = 2f;

    /// <summary>Within this a chasing enemy attacks; also how far the line of sight reaches.</summary>
    public float _maxAttackRange = 3f;

    public float _minBackawayTime = 0.25f;
    public float _maxBackawayTime = 0.5f;
    public float _attackTellTime = 1f;
    public float _minAttackDelay = 2f;
    public float _maxAttackDelay = 4f;
    public float _postAttackStun = 0.25f;

    /// <summary>The current state; the value set before creation is the state it starts in.</summary>
    public EnemyState _state = EnemyState.Idle;

    protected float _sqrMinDetectionRange;
    protected float _sqrMaxDetectionRange;
    protected float _sqrMinAttackRange;
    protected float _sqrMaxAttackRange;
    protected float _timer;
    protected float _wanderDir;
    protected float _attackDelayTimer;

    private bool _entered;

    public float Timer => _timer;
    public float AttackDelayTimer => _attackDelayTimer;

    protected override void OnCreate()
    {
        base.OnCreate();
        _sqrMinDetectionRange = _minDetectionRange * _minDetectionRange;
        _sqrMaxDetectionRange = _maxDetectionRange * _maxDetectionRange;
        _sqrMinAttackRange = _minAttackRange * _minAttackRange;
        _sqrMaxAttackRange = _maxAttackRange * _maxAttackRange;
        // Without an actor yet, the initial state is entered once the first frame has found one.
        if (_enemyActor is not null) EnterInitialState();
    }

    protected override void OnStart()
    {
        base.OnStart();
        _enemyActor ??= GetComponentInChildren<BaseEnemyActor>(includeInactive: true);
        if (!_entered && _enemyActor is not null) EnterInitialState();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var actor = _enemyActor;
        if (!_entered || !actor.Exists() || !actor._isAlive || actor._isStunned) return;
        if (_attackDelayTimer > 0f) _attackDelayTimer -= Time.DeltaTime;
        switch (_state)
        {
            case EnemyState.Idle: UpdateIdle(); break;
            case EnemyState.Wander: UpdateWander(); break;
            case EnemyState.Chase: UpdateChase(); break;
            case EnemyState.Attack: UpdateAttack(); break;
        }
    }

    private void EnterInitialState()
    {
        _entered = true;
        SetState(_state);
    }

    public virtual void SetState(EnemyState state)
    {
        _state = state;
        var actor = _enemyActor!;
        switch (state)
        {
            case EnemyState.Idle:
                actor._weapon?.StopSignal();
                _timer = World.Random.Range(_minIdleTime, _maxIdleTime);
                actor.Move(0f);
                break;
            case EnemyState.Wander:
                _timer = World.Random.Range(_minWanderTime, _maxWanderTime);
                actor.Move(World.Random.Value > 0.5f ? -1f : 1f);
                actor._maxSpeedMultiplier = 0.5f;
                break;
            case EnemyState.Chase:
                _timer = 0f;
                actor._maxSpeedMultiplier = 1f;
                break;
            case EnemyState.Attack:
                _timer = _attackTellTime;
                actor._maxSpeedMultiplier = 0.1f;
                actor._weapon?.Signal();
                break;
        }
    }

    public virtual void UpdateIdle()
    {
        _timer -= Time.DeltaTime;
        if (_timer <= 0f) SetState(EnemyState.Wander);
        DetectPlayer();
    }

    public virtual void UpdateWander()
    {
        var actor = _enemyActor!;
        if (_avoidLedges && actor._isGrounded && actor._collider is not null)
        {
            // From the collider's foot, whatever the pivot of the actor's object.
            var bounds = actor._collider.Bounds;
            float a = bounds.Extents.X;
            float h = bounds.Size.Y * 0.25f;
            var foot = new Vector2(bounds.Center.X, bounds.Min.Y);
            var origin = foot + (actor.Transform.Right * (actor._facingDir * a)).XY() + new Vector2(0f, h);
            var hit = World.Physics.Raycast(origin, -Vector2.UnitY, h + PROBE_MARGIN, LayerUtils.DEFAULT_MASK);
            if (!hit.Hit) actor.Move(-actor._facingDir);
        }
        DetectJump(actor._facingDir, null);
        if (DetectPlayer()) return;
        _timer -= Time.DeltaTime;
        if (_timer <= 0f) SetState(EnemyState.Idle);
    }

    public virtual bool DetectPlayer()
    {
        if (PlayerController.Instance is null) return false;
        if (!PlayerInRange(_sqrMinDetectionRange, true)) return false;
        if (!CanSeePlayer()) return false;
        if (_behavior != EncounterBehavior.Attack) return false;
        SetState(EnemyState.Chase);
        return true;
    }

    /// <summary>
    /// Whether the player is within the distance whose square is <paramref name="sqrDist"/>, measured from the
    /// enemy's body (it may sit below the controller's object and walk away from it).
    /// </summary>
    public bool PlayerInRange(float sqrDist, bool flatten)
    {
        var player = Player;
        if (player is null) return false;
        var d = player.Transform.Position - Origin;
        float dy = flatten ? 0f : d.Y;
        return d.X * d.X + dy * dy <= sqrDist;
    }

    /// <summary>No level geometry within the attack range on the way from the enemy's centre towards the player's.</summary>
    public bool CanSeePlayer()
    {
        var player = Player;
        var actor = _enemyActor;
        if (player is null || actor?._collider is null || player._collider is null) return false;
        var e = actor._collider.Bounds;
        var p = player._collider.Bounds;
        var dir = p.Center - e.Center;
        float length = dir.Length();
        dir = length > 0.00001f ? dir / length : Vector2.Zero;
        var hit = World.Physics.CircleCast(ProbeOrigin(actor, e), ProbeRadius(e), dir, _maxAttackRange, LayerUtils.DEFAULT_MASK);
        return !hit.Hit;
    }

    public virtual void UpdateChase()
    {
        var actor = _enemyActor!;
        if (PlayerController.Instance is null || !PlayerInRange(_sqrMaxDetectionRange, true))
        {
            SetState(EnemyState.Idle);
            return;
        }
        float dir = DirectionToPlayer();
        if (_attackDelayTimer <= 0f && PlayerInRange(_sqrMaxAttackRange, true))
        {
            SetState(EnemyState.Attack);
            return;
        }
        if (_timer <= 0f && PlayerInRange(_sqrMinAttackRange, true))
            _timer = World.Random.Range(_minBackawayTime, _maxBackawayTime);
        if (_timer > 0f)
        {
            _timer -= Time.DeltaTime;
            actor._maxSpeedMultiplier = 0.5f;
            actor.Move(-dir);
        }
        else
        {
            actor._maxSpeedMultiplier = 1f;
            actor.Move(dir);
        }
        // Backing away, it still faces the player.
        actor.Face(dir);
        DetectJump(dir, Player);
    }

    public virtual void UpdateAttack()
    {
        var actor = _enemyActor!;
        if (PlayerController.Instance is not null)
        {
            float dir = DirectionToPlayer();
            actor.Face(dir);
            actor.Move(dir);
            DetectJump(dir, Player);
        }
        _timer -= Time.DeltaTime;
        if (_timer > 0f) return;
        actor.Attack();
        actor.Stun(_postAttackStun);
        _attackDelayTimer = World.Random.Range(_minAttackDelay, _maxAttackDelay);
        SetState(EnemyState.Chase);
    }

    /// <summary>Jumps at an obstacle ahead, and towards a player it cannot see: up when higher, down through the platform when lower.</summary>
    public virtual void DetectJump(float dir, BaseActor? target)
    {
        var actor = _enemyActor!;
        if (!_allowJumping || !actor._isGrounded || actor._collider is null) return;
        var b = actor._collider.Bounds;
        var ahead = actor.Transform.Right * dir;
        var hit = World.Physics.CircleCast(ProbeOrigin(actor, b), ProbeRadius(b), ahead.XY(),
            b.Extents.X + PROBE_MARGIN, LayerUtils.DEFAULT_MASK);
        if (hit.Hit) actor.Jump();

        if (!target.Exists() || target._collider is null || CanSeePlayer()) return;
        float y = target._collider.Bounds.Center.Y;
        if (y > b.Max.Y) actor.Jump();
        else if (y < b.Min.Y) actor.DropDown();
    }

    /// <summary>+1 when the player is on the enemy's right, else −1.</summary>
    private float DirectionToPlayer()
    {
        var player = Player;
        if (player is null) return -1f;
        var v = player.Transform.Position - Origin;
        v.Y = 0f;
        return Vector3.Dot(v, RightAxis) > 0f ? 1f : -1f;
    }

    // The forward axis points out of the plane for an unrotated body, so this is the collider's centre.
    private static Vector2 ProbeOrigin(BaseActor actor, Bounds2D bounds) =>
        bounds.Center + (actor.Transform.Forward * (actor._facingDir * bounds.Extents.X)).XY();

    private static float ProbeRadius(Bounds2D bounds) => MathF.Min(bounds.Extents.X, bounds.Extents.Y);

    private Vector3 Origin => _enemyActor.Exists() ? _enemyActor.Transform.Position : Transform.Position;

    private Vector3 RightAxis => _enemyActor.Exists() ? _enemyActor.Transform.Right : Transform.Right;

    private PlayerActor? Player
    {
        get
        {
            var player = PlayerController.Instance?._playerActor;
            return player.Exists() ? player : null;
        }
    }
}
