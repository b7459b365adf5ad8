using Hingeblade.Audio;
using Hingeblade.Engine.UI;

namespace Hingeblade.Screens;

/// <summary>
/// Drives the pause screen without a mouse: arrow keys or the d-pad (or the left stick) move the focus, Enter or A
/// activates, left and right step a slider, Backspace or B goes back from a sub-menu and resumes from the main panel.
/// A gold frame marks the focus while keys are in use; the mouse hides it. While a key assignment waits, every key
/// belongs to it, and so does every key while a text field is being edited.
/// </summary>
public sealed class MenuNavigation : Behaviour
{
    private const float StickThreshold = 0.5f;

    public PauseScreenUI? _screen;

    /// <summary>The frame drawn around the focused widget; it is moved under that widget.</summary>
    public GameObject? _focusFrame;

    private readonly List<UIElement> _candidates = new();
    private bool _usingKeys;
    private int _stickX, _stickY;

    protected override void OnUpdate()
    {
        var screen = _screen;
        if (screen is null || PauseButtonUI.Instance is not { _isPaused: true } || !screen.GameObject.ActiveInHierarchy) return;
        if (Input.GetMouseButtonDown(0)) _usingKeys = false;
        if (screen.IsAssigning || TextFieldUI.HoldsKeys(World)) return;

        ReadStick(out int stickX, out int stickY);
        int dx = 0, dy = 0;
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.JoystickButton13) || stickX < 0) dx = -1;
        else if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.JoystickButton14) || stickX > 0) dx = 1;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.JoystickButton11) || stickY < 0) dy = -1;
        else if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.JoystickButton12) || stickY > 0) dy = 1;
        bool alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt); // Alt+Enter is the host's fullscreen key
        bool submit = (!alt && Input.GetKeyDown(KeyCode.Return)) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.JoystickButton0);
        bool back = Input.GetKeyDown(KeyCode.Backspace) || Input.GetKeyDown(KeyCode.JoystickButton1);

        if (back)
        {
            if (screen.IsInSubmenu)
            {
                screen.Back();
                World.UI.Selected = null;
            }
            else
            {
                PauseButtonUI.Instance.Toggle();
            }
            return;
        }
        if (dx == 0 && dy == 0 && !submit) return;

        var root = screen.IsInSubmenu ? screen._subMenu?.Transform : screen._mainMenu?.Transform;
        World.UI.CollectSelectables(root, _candidates);
        if (_candidates.Count == 0) return;
        var current = World.UI.Selected;
        bool wasShown = _usingKeys;
        _usingKeys = true;
        if (current is null || !_candidates.Contains(current) || !wasShown)
        {
            // The first key press only shows where the focus is.
            if (current is null || !_candidates.Contains(current)) World.UI.Selected = UINavigation.TopLeft(_candidates);
            return;
        }

        if (submit)
        {
            ((ISelectable)current).Submit();
            return;
        }
        if (dx != 0 && dy == 0 && current is ISelectable selectable && selectable.Adjust(dx)) return;
        var next = UINavigation.FindNext(_candidates, current, new Vector2(dx, dy));
        if (next is not null)
        {
            World.UI.Selected = next;
            // A softer tick than a press: moving is not choosing.
            if (AudioManager.Instance is { } audio) audio.PlayOneShot(audio._uiClickSfx, audio._clickVolume * 0.5f);
        }
    }

    /// <summary>The stick counts as a key: one step each time it is pushed past the threshold.</summary>
    private void ReadStick(out int stepX, out int stepY)
    {
        float x = Input.GetAxis(PadAxis.LeftStickX), y = Input.GetAxis(PadAxis.LeftStickY);
        int sx = x <= -StickThreshold ? -1 : x >= StickThreshold ? 1 : 0;
        // Up on the stick is positive; up on screen is negative.
        int sy = y >= StickThreshold ? -1 : y <= -StickThreshold ? 1 : 0;
        stepX = sx != _stickX ? sx : 0;
        stepY = sy != _stickY ? sy : 0;
        _stickX = sx;
        _stickY = sy;
    }

    protected override void OnLateUpdate()
    {
        if (_focusFrame is null) return;
        var selected = World.UI.Selected;
        bool show = _usingKeys && selected is not null && _screen is not null && selected.Transform.IsChildOf(_screen.Transform)
            && PauseButtonUI.Instance is { _isPaused: true };
        if (!show)
        {
            if (_focusFrame.ActiveSelf) _focusFrame.SetActive(false);
            return;
        }
        var frame = _focusFrame.Transform;
        if (frame.Parent != selected!.Transform) frame.SetParent(selected.Transform, keepWorld: false);
        frame.LocalPosition = Vector3.Zero;
        frame.LocalScale = Vector3.One;
        if (!_focusFrame.ActiveSelf) _focusFrame.SetActive(true);
    }
}
