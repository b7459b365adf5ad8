using Hingeblade.Actors;
using Hingeblade.Player;

namespace Hingeblade.Core;

/// <summary>
/// The game's fixed set of global events. They live for the whole process, across scene loads and restarts, so every
/// listener takes its handler out again when it is destroyed. The player events carry the change, for information;
/// listeners read the current values from the player.
/// </summary>
public static class EventManager
{
    /// <summary>The previous content scene is unloaded and the next one is about to load.</summary>
    public static readonly EventCallback onSceneChanged = new();

    /// <summary>The run has started.</summary>
    public static readonly EventCallback onGameStarted = new();

    /// <summary>The amount healed or the damage taken.</summary>
    public static readonly EventCallback<int> onPlayerHpChanged = new();

    /// <summary>The mana added or used.</summary>
    public static readonly EventCallback<float> onPlayerMpChanged = new();

    /// <summary>The new potion count.</summary>
    public static readonly EventCallback<int> onPlayerPotionsCountChanged = new();

    public static readonly EventCallback<int> onPlayerMaxHpChanged = new();
    public static readonly EventCallback<float> onPlayerMaxMpChanged = new();
    public static readonly EventCallback<int> onPlayerMaxPotionsChanged = new();

    /// <summary>The attack added (negative when the sword shrinks).</summary>
    public static readonly EventCallback<int> onPlayerBaseAtkChanged = new();

    /// <summary>The money added (may be negative).</summary>
    public static readonly EventCallback<int> onPlayerMoneyChanged = new();

    public static readonly EventCallback<PlayerActor> onPlayerToggle = new();
    public static readonly EventCallback<AbilityId> onPlayerAbilityUnlock = new();

    /// <summary>The entry point id the player should reappear at.</summary>
    public static readonly EventCallback<int> RespawnPlayer = new();

    public static readonly EventCallback onPlayerDeath = new();
}
