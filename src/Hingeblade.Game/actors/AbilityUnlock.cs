using Hingeblade.Player;

namespace Hingeblade.Actors;

/// <summary>Grants an ability; one the player already has is gone as soon as its scene loads.</summary>
public class AbilityUnlock : BaseCollectable
{
    public override PickupKind Kind => PickupKind.Ability;

    public AbilityId _ability = AbilityId.Undefined;

    protected override void OnCreate()
    {
        if (PlayerController.Instance is { } controller && controller._unlockedAbilities.Contains(_ability))
        {
            // Never joins the registry.
            GameObject.Destroy();
            return;
        }
        base.OnCreate();
    }

    public override void Activate()
    {
        base.Activate();
        PlayerController.Instance?.UnlockAbility(_ability);
    }
}
