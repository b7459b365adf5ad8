using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Hingeblade.Desktop;

/// <summary>
/// Reads the keyboard, mouse, touch screen and pads once a frame. Key presses also arrive as window events, so a
/// tap that starts and ends between two frames still counts. While the window is unfocused nothing reads as held.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private const int MaxPads = 4;

    private readonly Game _game;
    /// <summary>
    /// Holds up to 64 key presses between polls; further ones are dropped until Poll sets the count
    /// back to zero.
    /// </summary>
    private readonly Keys[] _pressedSinceLastPoll = new Keys[64];
    private int _pressedCount;
    private readonly Keys[] _heldBuffer = new Keys[64];

    public DesktopInput(Game game, Log log)
    {
        _game = game;
        SdlButtonWatch.Install(log);
        game.Window.KeyDown += (_, e) =>
        {
            if (_pressedCount < _pressedSinceLastPoll.Length) _pressedSinceLastPoll[_pressedCount++] = e.Key;
        };
    }

    /// <summary>The pads' layout, rumble and deadzone; without it the sticks keep MonoGame's own deadzone.</summary>
    public DesktopPads? Pads { get; set; }

    /// <summary>How many pads are connected, counted every poll (also while the window is in the background).</summary>
    public int ConnectedPads { get; private set; }

    /// <summary>Keys the host itself handles (fullscreen, screenshot) this frame.</summary>
    public KeyboardState Keyboard { get; private set; }

    public void Poll(InputFrame frame)
    {
        frame.ReleaseAll();
        int clicks = SdlButtonWatch.TakePresses();
        CountPads();
        if (!_game.IsActive)
        {
            _pressedCount = 0;
            frame.HasPointer = false;
            return;
        }

        var keyboard = Microsoft.Xna.Framework.Input.Keyboard.GetState();
        Keyboard = keyboard;
        int held = keyboard.GetPressedKeyCount();
        if (held > _heldBuffer.Length) held = _heldBuffer.Length;
        keyboard.GetPressedKeys(_heldBuffer);
        for (int i = 0; i < held; i++)
        {
            var code = KeyMap.ToKeyCode(_heldBuffer[i]);
            if (code != KeyCode.None) frame.SetHeld(code, true);
        }
        for (int i = 0; i < _pressedCount; i++)
        {
            var code = KeyMap.ToKeyCode(_pressedSinceLastPoll[i]);
            if (code != KeyCode.None) frame.AddPress(code);
        }
        _pressedCount = 0;

        var bounds = _game.Window.ClientBounds;
        var mouse = Mouse.GetState();
        frame.SetHeld(KeyCode.Mouse0, mouse.LeftButton == ButtonState.Pressed);
        frame.SetHeld(KeyCode.Mouse1, mouse.RightButton == ButtonState.Pressed);
        frame.SetHeld(KeyCode.Mouse2, mouse.MiddleButton == ButtonState.Pressed);
        frame.SetHeld(KeyCode.Mouse3, mouse.XButton1 == ButtonState.Pressed);
        frame.SetHeld(KeyCode.Mouse4, mouse.XButton2 == ButtonState.Pressed);
        for (int b = 0; b < 5; b++)
        {
            if ((clicks & (1 << b)) != 0) frame.AddPress(KeyCodes.Mouse(b));
        }
        frame.Touched = (clicks & SdlButtonWatch.FingerBit) != 0;
        frame.PointerPosition = new System.Numerics.Vector2(mouse.X, mouse.Y);
        frame.HasPointer = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < bounds.Width && mouse.Y < bounds.Height;

        // A finger on the screen is the primary mouse button at the finger.
        var touches = TouchPanel.GetState();
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.State is TouchLocationState.Pressed or TouchLocationState.Moved)
            {
                if (t.State == TouchLocationState.Pressed) frame.Touched = true;
                frame.SetHeld(KeyCode.Mouse0, true);
                frame.PointerPosition = new System.Numerics.Vector2(t.Position.X, t.Position.Y);
                frame.HasPointer = true;
                break;
            }
        }

        float deadzone = Pads?.Deadzone ?? 0f;
        float strongest = -1f;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            var caps = GamePad.GetCapabilities(pad);
            if (!caps.IsConnected) continue;
            var state = Pads is null ? GamePad.GetState(pad) : GamePad.GetState(pad, GamePadDeadZone.None);
            for (int b = 0; b < KeyMap.PadButtons.Length; b++)
            {
                if (!state.IsButtonDown(KeyMap.PadButtons[b])) continue;
                frame.SetHeld(KeyCodes.JoystickButton(0, b), true);
                frame.SetHeld(KeyCodes.JoystickButton(pad + 1, b), true);
            }
            var left = DesktopPads.ApplyDeadzone(new System.Numerics.Vector2(state.ThumbSticks.Left.X, state.ThumbSticks.Left.Y), deadzone);
            var right = DesktopPads.ApplyDeadzone(new System.Numerics.Vector2(state.ThumbSticks.Right.X, state.ThumbSticks.Right.Y), deadzone);
            // With several pads the one pushed furthest drives the sticks, so a second pad lying idle never cancels the first.
            float strength = MathF.Max(left.Length(), MathF.Max(right.Length(), MathF.Max(state.Triggers.Left, state.Triggers.Right)));
            if (strength <= strongest) continue;
            strongest = strength;
            frame.SetAxis(PadAxis.LeftStickX, left.X);
            frame.SetAxis(PadAxis.LeftStickY, left.Y);
            frame.SetAxis(PadAxis.RightStickX, right.X);
            frame.SetAxis(PadAxis.RightStickY, right.Y);
            frame.SetAxis(PadAxis.LeftTrigger, state.Triggers.Left);
            frame.SetAxis(PadAxis.RightTrigger, state.Triggers.Right);
        }
        Pads?.Tick();
    }

    private void CountPads()
    {
        int connected = 0;
        for (int pad = 0; pad < MaxPads; pad++)
        {
            if (GamePad.GetCapabilities(pad).IsConnected) connected++;
        }
        ConnectedPads = connected;
    }
}
