using System.Collections;
using Hingeblade.Audio;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Player;

namespace Hingeblade.Screens;

// Key rebinding: a binding button turns its label to the waiting colour and takes the next key press; a primary
// click, Escape, or a pad's Start or B cancels (Escape bound to an action would leave it unusable, since Escape
// also pauses). Any other named key may be bound, twice over if the player wants; the lowest code of a frame wins.
public partial class PauseScreenUI
{
    /// <summary>Shown in place of the page's hint while a label waits for its key.</summary>
    public UILabel? _assignPrompt;

    public const string ASSIGN_HINT_KEY = "controls.hint";
    public const string ASSIGN_WAITING_KEY = "controls.waiting";
    private Color? _assignPromptIdleColor;

    private Action<KeyCode>? _setMoveLeft, _setMoveRight, _setSwordLeft, _setSwordRight, _setCheckpoint, _setFullReset, _setInteract;

    public void AssignMoveLeft() => StartAssignment(_moveLeft, _setMoveLeft ??= k => WithController(p => p._moveLeftKey = k));
    public void AssignMoveRight() => StartAssignment(_moveRight, _setMoveRight ??= k => WithController(p => p._moveRightKey = k));
    public void AssignSwordLeft() => StartAssignment(_swordLeft, _setSwordLeft ??= k => WithController(p => p._swordLeftKey = k));
    public void AssignSwordRight() => StartAssignment(_swordRight, _setSwordRight ??= k => WithController(p => p._swordRightKey = k));
    public void AssignCheckpoint() => StartAssignment(_checkpoint, _setCheckpoint ??= k => WithController(p => p._checkPointKey = k));
    public void AssignFullReset() => StartAssignment(_fullReset, _setFullReset ??= k => WithController(p => p._fullResetKey = k));

    /// <summary>The interaction key, rebound like the six.</summary>
    public void AssignInteract() => StartAssignment(_interact, _setInteract ??= k => InteractBinding.Set(World, k));

    /// <summary>A key assignment is waiting for its key (menu navigation keeps its hands off the keys then).</summary>
    public bool IsAssigning => _assignmentRoutine is { IsRunning: true };

    private static void WithController(Action<PlayerController> set)
    {
        if (PlayerController.Instance is { } p) set(p);
    }

    private void StartAssignment(UILabel? label, Action<KeyCode> assignmentOperator)
    {
        if (label is null) return;
        // Only one label waits at a time: a second routine would take the same key for two actions.
        if (IsAssigning)
        {
            var waiting = _lastLabel;
            CancelMapping();
            if (waiting is not null) waiting.Color = _defaultKeyColor;
        }
        _assignmentRoutine = StartRoutine(HandleAssignUp(label, assignmentOperator));
    }

    protected internal IEnumerator HandleAssignUp(UILabel label, Action<KeyCode> assignmentOperator)
    {
        AudioManager.Instance?.PlayUIClick();
        _lastLabel = label;
        label.Color = _assignIndicatorColor;
        ShowAssignPrompt(true);
        // The press that started the assignment is not the new key.
        yield return Wait.EndOfFrame;
        bool keyAssigned = false;
        while (!keyAssigned)
        {
            yield return Wait.Until(() => Input.AnyKeyDown);
            if (Input.GetMouseButtonDown(0) || IsCancelKeyDown())
            {
                CancelMapping();
                label.Color = _defaultKeyColor;
                yield break;
            }
            foreach (var code in ENUM_VALUES)
            {
                if (!Input.GetKeyDown(code)) continue;
                AudioManager.Instance?.PlayOneShot(_keyBindSfx, _keyBindSfxVolume);
                assignmentOperator(code);
                label.Text = KeyDisplayName(code);
                keyAssigned = true;
                PlayerController.Instance?.SaveKeyMapping();
                break;
            }
        }
        label.Color = _defaultKeyColor;
        ShowAssignPrompt(false);
    }

    /// <summary>Escape, or Start or B on any pad: the keys that leave a menu also leave a waiting assignment.</summary>
    private bool IsCancelKeyDown() =>
        Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(PlayerController.PAUSE_PAD_BUTTON) || Input.GetKeyDown(BACK_PAD_BUTTON);

    /// <summary>B on any pad goes back from a page, and cancels a waiting assignment.</summary>
    public const KeyCode BACK_PAD_BUTTON = KeyCode.JoystickButton1;

    private void ShowAssignPrompt(bool waiting)
    {
        if (_assignPrompt is not { } prompt) return;
        if (_assignPromptIdleColor is null) _assignPromptIdleColor = prompt.Color;
        // The label follows the language and the device in use from here on.
        LocalizedText.Set(prompt, "@" + (waiting ? ASSIGN_WAITING_KEY : ASSIGN_HINT_KEY));
        prompt.Color = waiting ? _assignIndicatorColor : _assignPromptIdleColor.Value;
    }

    /// <summary>The key's name with "Alpha" and "Arrow" taken out: Alpha7 is 7, LeftArrow is Left, Keypad7 stays.</summary>
    public static string KeyCodeToString(KeyCode key)
    {
        string name = (int)key switch
        {
            // Three names share each of these codes; a desktop keyboard calls the key Meta.
            309 => nameof(KeyCode.RightMeta),
            310 => nameof(KeyCode.LeftMeta),
            _ => Enum.GetName(key) ?? ((int)key).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        return name.Replace("Alpha", "", StringComparison.Ordinal).Replace("Arrow", "", StringComparison.Ordinal);
    }

    /// <summary>The key's name as the player reads it: words such as Left or Space in the current language.</summary>
    public static string KeyDisplayName(KeyCode key)
    {
        // A pad button bound to an action shows as the pad's own button.
        if (Presentation.ControlPrompts.PadButtonName(key) is { } glyph) return glyph;
        string name = KeyCodeToString(key);
        return Presentation.Texts.Find("key." + name) ?? name;
    }

    public void UpdateKeyBindText()
    {
        var p = PlayerController.Instance;
        var pad = p?._pad ?? PadBindings.Default;
        if (p is not null)
        {
            SetKeyText(_moveLeft, p._moveLeftKey, pad.MoveLeft);
            SetKeyText(_moveRight, p._moveRightKey, pad.MoveRight);
            SetKeyText(_swordLeft, p._swordLeftKey, pad.SwordLeft);
            SetKeyText(_swordRight, p._swordRightKey, pad.SwordRight);
            SetKeyText(_checkpoint, p._checkPointKey, pad.Checkpoint);
            SetKeyText(_fullReset, p._fullResetKey, null);
        }
        SetKeyText(_interact, InteractBinding.Get(World), pad.Interact);
    }

    /// <summary>
    /// The bound key's name; while a pad is in use, the pad's own button for the action beside it, so the page tells a
    /// pad player their controls too (the pad's buttons are fixed; a pad button bound here shows alone).
    /// </summary>
    private static void SetKeyText(UILabel? label, KeyCode key, KeyCode? padButton)
    {
        if (label is null) return;
        string text = KeyDisplayName(key);
        if (ControlPrompts.UsePad && padButton is { } button && ControlPrompts.PadButtonName(key) is null && ControlPrompts.PadButtonName(button) is { } glyph)
            text += " / " + glyph;
        label.Text = text;
    }

    public void CancelMapping()
    {
        if (_assignmentRoutine is not null) StopRoutine(_assignmentRoutine);
        if (_lastLabel is not null) _lastLabel.Color = new Color(1f, 1f, 1f, 1f);
        ShowAssignPrompt(false);
    }

    public void RestoreDefaultMapping()
    {
        var audio = AudioManager.Instance;
        audio?.PlayUIClick();
        audio?.PlayOneShot(_restoreDefaultSfx, _restoreDefaultSfxVolume);
        if (PlayerController.Instance is { } p)
        {
            p._checkPointKey = PlayerController.DEFAULT_CHECKPOINT;
            p._fullResetKey = PlayerController.DEFAULT_FULL_RESET;
            p._moveLeftKey = PlayerController.DEFAULT_MOVE_LEFT;
            p._moveRightKey = PlayerController.DEFAULT_MOVE_RIGHT;
            p._swordLeftKey = PlayerController.DEFAULT_SWORD_LEFT;
            p._swordRightKey = PlayerController.DEFAULT_SWORD_RIGHT;
            p.SaveKeyMapping();
        }
        InteractBinding.Set(World, InteractBinding.DEFAULT_INTERACT);
        UpdateKeyBindText();
    }

    /// <summary>
    /// A screen hidden while a label waited ended that wait with its object; it opens again with every label in its
    /// resting colour.
    /// </summary>
    private void ResetKeyLabels()
    {
        if (IsAssigning) StopRoutine(_assignmentRoutine);
        ShowAssignPrompt(false);
        foreach (var label in new[] { _moveLeft, _moveRight, _swordLeft, _swordRight, _checkpoint, _fullReset, _interact })
        {
            if (label is not null) label.Color = _defaultKeyColor;
        }
    }
}
