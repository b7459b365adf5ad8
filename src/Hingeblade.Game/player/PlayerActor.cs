using Hingeblade.Actors;
using Hingeblade.Core;

namespace Hingeblade.Player;

/// <summary>
/// The player's body: an actor whose every change of values is announced on the event bus (the HUD follows them),
/// and which a hazard can send back to the area's entry point.
/// </summary>
public class PlayerActor : BaseActor
{
    /// <summary>Seconds between <see cref="Respawn"/> and the move to the entry point.</summary>
    public float _respawnDelay = 0.5f;

    /// <summary>
    /// Set while an end-of-stage sequence has the player, from the sword trigger until control returns: no enemy,
    /// bolt or hazard hurts or moves it then. The dragon's fire does not deal damage; it kills outright.
    /// </summary>
    public bool _sparedBySequence;

    public override bool CanTakeDamage() => !_sparedBySequence && base.CanTakeDamage();

    public override void Heal(int amount)
    {
        base.Heal(amount);
        EventManager.onPlayerHpChanged.Dispatch(amount);
    }

    public override void TakeDamage(int amount, BaseEntity? source, bool playDeathSound)
    {
        if (_hp <= 0 || _sparedBySequence) return;
        base.TakeDamage(amount, source, playDeathSound);
        EventManager.onPlayerHpChanged.Dispatch(amount);
        if (_hp <= 0) EventManager.onPlayerDeath.Dispatch();
    }

    public override void Attack()
    {
        if (_hp > 0) base.Attack();
    }

    public override void AddMp(float amount)
    {
        base.AddMp(amount);
        EventManager.onPlayerMpChanged.Dispatch(amount);
    }

    public override void ConsumeMp(float amount)
    {
        base.ConsumeMp(amount);
        if (amount > 0f) EventManager.onPlayerMpChanged.Dispatch(amount);
    }

    public override void AddMaxHp(int amount)
    {
        base.AddMaxHp(amount);
        if (amount > 0) EventManager.onPlayerMaxHpChanged.Dispatch(amount);
    }

    public override void AddMaxMp(float amount)
    {
        base.AddMaxMp(amount);
        if (amount > 0f) EventManager.onPlayerMaxMpChanged.Dispatch(amount);
    }

    public override void AddBaseAtk(int amount)
    {
        base.AddBaseAtk(amount);
        EventManager.onPlayerBaseAtkChanged.Dispatch(amount);
    }

    /// <summary>
    /// After <see cref="_respawnDelay"/>, asks the entry point the run is using (read then, not now) to place the
    /// player. Moves without reviving.
    /// </summary>
    public void Respawn() =>
        DelayCall(() => EventManager.RespawnPlayer.Dispatch(Main.Instance?._entryPointId ?? 0), _respawnDelay);

    /// <summary>A fall at this speed (units a second) or more is felt in the pad.</summary>
    public const float HARD_LANDING_SPEED = 7f;

    protected override void OnLanded(float fallSpeed)
    {
        if (fallSpeed >= HARD_LANDING_SPEED) Presentation.PadRumble.Play(World, Presentation.PadRumble.Kind.HardLanding);
    }
}
