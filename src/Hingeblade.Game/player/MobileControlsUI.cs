using Hingeblade.Core;

namespace Hingeblade.Player;

/// <summary>The four on-screen hold buttons and the checkpoint button, for touch and mouse play.</summary>
public sealed class MobileControlsUI : Behaviour
{
    public HoldableButton? _moveLeft;
    public HoldableButton? _moveRight;
    public HoldableButton? _swordLeft;
    public HoldableButton? _swordRight;

    public static MobileControlsUI? Instance { get; private set; }

    protected override void OnCreate()
    {
        if (!Singleton.Claim(this, Instance)) return;
        Instance = this;
        GameObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Bound to the on-screen checkpoint button.</summary>
    public void Checkpoint() => PlayerController.Instance?.ReturnToCheckPoint();
}
