using Hingeblade.Core;

namespace Hingeblade.Player;

/// <summary>Turns the player's input into motion and owns the player's progress outside the actor.</summary>
public sealed class PlayerController : Behaviour
{
    public PlayerActor? _playerActor;

    /// <summary>Walking and turning the sword are read only while true.</summary>
    public bool _allowControl = true;

    public static PlayerController? Instance { get; private set; }

    protected override void OnCreate()
    {
        if (!Singleton.Claim(this, Instance)) return;
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
