using Hingeblade.Core;
using Hingeblade.Presentation;
using Hingeblade.Screens;

namespace Hingeblade.Player;

/// <summary>
/// The four on-screen hold buttons and the checkpoint button, for touch and mouse play. On the desktop they would
/// cover the edges of the room for a player on the keyboard, so they are shown only in on-screen mode; a short note
/// says which mode is on whenever it changes.
/// </summary>
public sealed class MobileControlsUI : Behaviour
{
    public HoldableButton? _moveLeft;
    public HoldableButton? _moveRight;
    public HoldableButton? _swordLeft;
    public HoldableButton? _swordRight;

    /// <summary>The buttons' parent: active exactly in on-screen mode. This object itself stays active.</summary>
    public GameObject? _buttons;

    /// <summary>The note naming the mode just switched to; it stays a moment, then fades out.</summary>
    public TextUI? _modeIndicator;

    public float _indicatorShowTime = 1.8f;
    public float _indicatorFadeTime = 0.5f;

    private bool? _shownKeyboard;

    private static readonly Singleton<MobileControlsUI> s_one = new();
    public static MobileControlsUI? Instance => s_one.Current;

    protected override void OnCreate()
    {
        if (!s_one.Claim(this)) return;
        GameObject.SetActive(true);
        _modeIndicator?.GameObject.SetActive(false);
    }

    // Both before the first frame is drawn and after every update, so a switch shows in the frame it happens.
    protected override void OnStart() => Refresh();

    protected override void OnLateUpdate() => Refresh();

    /// <summary>Shows or hides the buttons for the controller's mode; a change after the first also shows the note.</summary>
    public void Refresh()
    {
        // The note's fade stands still with the game; it has nothing to say under the pause screen.
        if (PauseButtonUI.Instance is { _isPaused: true } && _modeIndicator is { } note && note.GameObject.ActiveSelf)
        {
            Tweens.Cancel(note.GameObject, callOnComplete: false);
            note.GameObject.SetActive(false);
        }
        if (PlayerController.Instance is not { } player) return;
        bool keyboard = player.useKeyboardInput;
        if (_shownKeyboard == keyboard) return;
        bool changed = _shownKeyboard is not null;
        _shownKeyboard = keyboard;
        _buttons?.SetActive(!keyboard);
        if (changed) ShowIndicator(keyboard);
    }

    private void ShowIndicator(bool keyboard)
    {
        if (_modeIndicator is not { } note) return;
        // A note still fading from an earlier switch is simply replaced.
        Tweens.Cancel(note.GameObject, callOnComplete: false);
        note.SetTextOverride(Texts.Get(keyboard ? "input.keyboard_mode" : "input.onscreen_mode"));
        note.GameObject.SetActive(true);
        note.SetAlpha(1f);
        note.FadeOut(_indicatorFadeTime, _indicatorShowTime, null);
    }

    /// <summary>Bound to the on-screen checkpoint button.</summary>
    public void Checkpoint() => PlayerController.Instance?.ReturnToCheckPoint();
}
