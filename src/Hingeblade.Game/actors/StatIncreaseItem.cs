using Hingeblade.Player;

namespace Hingeblade.Actors;

/// <summary>A lasting raise of the player's maximum hit points, mana, base attack and potion capacity.</summary>
public class StatIncreaseItem : BaseCollectable
{
    public override PickupKind Kind => PickupKind.StatIncrease;

    public int _maxHp;
    public int _maxMp;
    public int _baseAtk;
    public int _maxPotions;

    public override void Activate()
    {
        base.Activate();
        var controller = PlayerController.Instance;
        if (controller is null) return;
        var actor = controller._playerActor;
        if (actor is not null)
        {
            // Each is called even for 0: raising the maximum also fills the value.
            actor.AddMaxHp(_maxHp);
            actor.AddMaxMp(_maxMp);
            actor.AddBaseAtk(_baseAtk);
        }
        controller.AddMaxPotions(_maxPotions);
    }
}
