using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Tweening;
using Hingeblade.Player;
using Hingeblade.Presentation;

namespace Hingeblade.Actors;

/// <summary>
/// A pick-up lying in the world or thrown out by a death or a shop. Only the player's actor collects it, by touch;
/// the item then rises and shrinks for a third of a second, grants its reward when that ends and goes away: back to
/// the pool, hidden, when the pool made it (so a shower of coins builds none after the first), destroyed otherwise.
/// </summary>
public class BaseCollectable : BaseEntity
{
    private const float RISE = 1.75f;
    private const float COLLECT_TIME = 0.33f;

    /// <summary>One is played on pick-up, at full volume.</summary>
    public List<AudioClip>? _collectSfx;

    protected bool _collected;

    // As built, so a pooled item comes back from its pick-up tween whole.
    private Vector3 _restScale;
    private RigidbodyType2D _restBodyType;

    public bool IsCollected => _collected;

    /// <summary>The HUD value this pick-up feeds, which its flight aims at (<see cref="CollectableFlightTarget"/>).</summary>
    public virtual PickupKind Kind => PickupKind.Recovery;

    protected override void OnTriggerEnter(Collider2D other)
    {
        base.OnTriggerEnter(other);
        if (other.GetComponentInParent<PlayerActor>() is not null) Collect();
    }

    protected override void OnContactBegin(Collision2D collision)
    {
        base.OnContactBegin(collision);
        if (collision.OtherCollider.GetComponentInParent<PlayerActor>() is not null) Collect();
    }

    public virtual void Collect()
    {
        if (_collected) return;
        _collected = true;
        ParticleManager.Instance?.EmitHealParticles(Transform.Position, 10);
        AudioManager.Instance?.PlayOneShot(_collectSfx, 1f);
        Hide(false);
    }

    /// <summary>The pick-up animation; the reward follows when it ends. <paramref name="instant"/> is ignored.</summary>
    public override void Hide(bool instant)
    {
        Tweens.Cancel(GameObject, callOnComplete: false);
        // The tweens own the item now: a falling body would fight the rise.
        if (_rigidBody is not null)
        {
            _rigidBody.BodyType = RigidbodyType2D.Kinematic;
            _rigidBody.Velocity = Vector2.Zero;
        }
        // Into the HUD value it feeds when there is one on screen; otherwise up out of the world.
        if (CollectableFlightTarget.TryGetPoint(World, Kind, out var target))
            Tweens.Move(GameObject, target with { Z = Transform.Position.Z }, COLLECT_TIME).SetEase(Ease.InOutBack);
        else
            Tweens.MoveY(GameObject, Transform.Position.Y + RISE, COLLECT_TIME).SetEase(Ease.InOutBack);
        Tweens.Scale(GameObject, new Vector3(0.01f), COLLECT_TIME).SetEase(Ease.InOutBack).OnComplete(OnCollectComplete);
    }

    public override void Init()
    {
        base.Init();
        _restScale = Transform.LocalScale;
        _restBodyType = _rigidBody?.BodyType ?? RigidbodyType2D.Dynamic;
    }

    public void OnCollectComplete()
    {
        Activate();
        if (_template is null) GameObject.Destroy();
        else Kill();
    }

    /// <summary>Out of play and hidden, waiting in the pool; a live tween (a pick-up under way) is dropped.</summary>
    public override void Kill()
    {
        base.Kill();
        if (!_initialized) return;
        Tweens.Cancel(GameObject, callOnComplete: false);
        GameObject.SetActive(false);
    }

    /// <summary>Back from the pool as it was built: not collected, full size, falling again.</summary>
    public override void Revive()
    {
        base.Revive();
        if (!_initialized) return;
        _collected = false;
        Transform.LocalScale = _restScale;
        if (_rigidBody is not null)
        {
            _rigidBody.BodyType = _restBodyType;
            _rigidBody.Velocity = Vector2.Zero;
        }
        GameObject.SetActive(true);
    }

    /// <summary>Grants the reward.</summary>
    public virtual void Activate()
    {
    }

    /// <summary>Where the reward's text appears: over the player, or over the item when there is no player.</summary>
    protected Vector3 TextPosition()
    {
        var actor = PlayerController.Instance?._playerActor;
        return actor.Exists() ? actor.Transform.Position : Transform.Position;
    }
}
