/*
 * Checks which events the player actor raises for health, magic, attack and respawning, and in
 * what order. Handlers write each event as a line of text to one list, so a single comparison
 * covers order, amounts and silence. The events are static, so the constructor's registrations are
 * undone in Dispose; otherwise later tests would still call into this instance.
 */
using Hingeblade.Core;
using Hingeblade.Game.Tests.Actors;
using Hingeblade.Player;

namespace Hingeblade.Game.Tests.Player;

public sealed class PlayerActorTests : IDisposable
{
    private readonly ActorRig _rig = new();
    private readonly PlayerActor _actor;
    private readonly List<string> _events = new();

    public PlayerActorTests()
    {
        // Two hit points, so one hit of 3 kills and overshoots.
        _actor = _rig.Actor<PlayerActor>(setup: a => a._maxHP = 2);
        EventManager.onPlayerHpChanged.Register(Hp);
        EventManager.onPlayerDeath.Register(Death);
        EventManager.onPlayerMpChanged.Register(Mp);
        EventManager.onPlayerBaseAtkChanged.Register(Atk);
        EventManager.RespawnPlayer.Register(Respawned);
    }

    private void Hp(int v) => _events.Add($"hp {v}");
    private void Death() => _events.Add("death");
    private void Mp(float v) => _events.Add($"mp {v}");
    private void Atk(int v) => _events.Add($"atk {v}");
    private void Respawned(int id) => _events.Add($"respawn {id}");

    public void Dispose()
    {
        EventManager.onPlayerHpChanged.Unregister(Hp);
        EventManager.onPlayerDeath.Unregister(Death);
        EventManager.onPlayerMpChanged.Unregister(Mp);
        EventManager.onPlayerBaseAtkChanged.Unregister(Atk);
        EventManager.RespawnPlayer.Unregister(Respawned);
        _rig.Dispose();
    }

    [Fact]
    public void Changes_are_announced_with_the_amount_and_a_dead_player_ignores_further_damage()
    {
        // Using zero or negative magic announces nothing: the expected list begins with the later
        // gain of 3.
        _actor.ConsumeMp(0f);
        _actor.ConsumeMp(-5f);
        _actor.AddMp(3f);
        _actor.AddBaseAtk(-1);
        // The first hit reports the 3 asked for, not the 2 points lost, followed by the death. The
        // second is ignored. The heal is still announced, yet the dead actor stays at 0.
        _actor.TakeDamage(3, null, false);
        _actor.TakeDamage(3, null, false);
        _actor.Heal(1);

        Assert.Equal(new[] { "mp 3", "atk -1", "hp 3", "death", "hp 1" }, _events);
        Assert.Equal(0, _actor._hp);
    }

    [Fact]
    public void Each_respawn_asks_for_the_entry_point_after_its_delay()
    {
        _actor.Respawn();
        _rig.Frames(10);
        // Each call runs its own delay. After 35 frames only the first has fired; the second,
        // begun 10 frames later, follows within the next 10, so neither cancels the other.
        _actor.Respawn();
        Assert.Empty(_events);
        _rig.Frames(25);
        Assert.Equal(new[] { "respawn 0" }, _events);
        _rig.Frames(10);
        Assert.Equal(new[] { "respawn 0", "respawn 0" }, _events);
    }
}
