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

    /// <summary>Whether any of the four hold buttons is down.</summary>
    public bool AnyPressed =>
        (_moveLeft?._pressed ?? false) || (_moveRight?._pressed ?? false) || (_swordLeft?._pressed ?? false) || (_swordRight?._pressed ?? false);

    /// <summary>Bound to the on-screen checkpoint button.</summary>
    public void Checkpoint() => PlayerController.Instance?.ReturnToCheckPoint();
}
