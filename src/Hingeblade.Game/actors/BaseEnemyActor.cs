using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Player;

namespace Hingeblade.Actors;

/// <summary>An actor on the enemies' side: enemies never damage each other, and some hurt the player on touch.</summary>
public class BaseEnemyActor : BaseActor
{
    /// <summary>Every existing enemy, in order of creation.</summary>
    public static readonly List<BaseEnemyActor> _enemyActors = new();

    public bool _hasTouchDamage;

    protected override void OnCreate()
    {
        base.OnCreate();
        _enemyActors.Add(this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _enemyActors.Remove(this);
    }

    protected override void OnContactBegin(Collision2D collision)
    {
        base.OnContactBegin(collision);
        HandleTouchDamage(collision);
    }

    protected override void OnContactStay(Collision2D collision)
    {
        base.OnContactStay(collision);
        HandleTouchDamage(collision);
    }

    /// <summary>
    /// Hurts a touching player by the base attack and pushes it away and up, once per invulnerability period of the
    /// player. A dying enemy, still lying there during its death animation, no longer hurts.
    /// </summary>
    public void HandleTouchDamage(Collision2D collision)
    {
        if (!_hasTouchDamage || !_isAlive || _invulTimer > 0f) return;
        var player = collision.OtherCollider.GetComponentInParent<PlayerActor>();
        if (player is null || !player.CanTakeDamage()) return;
        player.TakeDamage(_baseAtk, this, true);
        GameplayUtils.Push(player, player.Transform.Position - Transform.Position, 5f, 5f, flatten: false, cancelVel: true);
    }
}
