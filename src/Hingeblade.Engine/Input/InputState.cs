using System.Numerics;

namespace Hingeblade.Engine;

/// <summary>
/// The input of the current frame as game code asks for it: keys that went down this frame, are held, or went up.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _frame = new();
    private readonly bool[] _previous = new bool[KeyCodes.Limit];
    private readonly bool[] _down = new bool[KeyCodes.Limit];
    private readonly bool[] _up = new bool[KeyCodes.Limit];

    public IInputSource? Source { get; set; }

    public bool AnyKeyDown { get; private set; }
    public bool AnyKey { get; private set; }

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition => _frame.PointerPosition;

    public bool HasPointer => _frame.HasPointer;

    /// <summary>A finger went down on a touch screen this frame (as opposed to a mouse button).</summary>
    public bool TouchDown => _frame.Touched;

    public bool GetKeyDown(KeyCode key) => _down[Index(key)];
    public bool GetKey(KeyCode key) => _frame.Held[Index(key)];
    public bool GetKeyUp(KeyCode key) => _up[Index(key)];

    /// <summary>Mouse button 0..6; a touch reports as button 0.</summary>
    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));
    public bool GetMouseButton(int button) => GetKey(MouseKey(button));
    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    public float GetAxis(PadAxis axis) => _frame.GetAxis(axis);

    /// <summary>
    /// The device of the last press (or of the stick pushed past half way, or of a mouse move); the keyboard until
    /// anything is touched. A frame with a key and a mouse move counts as the key.
    /// </summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    /// <summary>The pad (1..8) that pressed a button last, or 0 while none has.</summary>
    public int LastPad { get; private set; }

    /// <summary>The pointer moved since the last frame.</summary>
    public bool PointerMoved { get; private set; }

    /// <summary>Pointer travel (window pixels) that counts as using the mouse; a jittery mouse must not hide the focus.</summary>
    public const float PointerMoveThreshold = 3f;

    private const float PadAxisThreshold = 0.5f;
    private System.Numerics.Vector2 _lastPointer;
    private bool _hadPointer;

    /// <summary>Reads the source for a new frame and works out what went down and up since the last one.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_frame.Held, _previous, _previous.Length);
        _frame.ClearPresses();
        Source?.Poll(_frame);
        bool anyDown = false, any = false;
        for (int i = 0; i < KeyCodes.Limit; i++)
        {
            bool held = _frame.Held[i];
            bool tapped = _frame.Pressed[i];
            bool down = (held && !_previous[i]) || (tapped && !held) || (tapped && _previous[i]);
            _down[i] = down;
            _up[i] = (!held && _previous[i]) || (tapped && !held);
            anyDown |= down;
            any |= held;
        }
        AnyKeyDown = anyDown;
        AnyKey = any;
        TrackDevice();
    }

    private void TrackDevice()
    {
        bool key = false, mouse = false, pad = false;
        for (int i = 0; i < KeyCodes.Limit; i++)
        {
            if (!_down[i]) continue;
            if (i >= KeyCodes.FirstMouse && i < KeyCodes.FirstMouse + KeyCodes.MouseButtonCount) mouse = true;
            else if (i >= KeyCodes.FirstJoystickButton)
            {
                pad = true;
                if (i >= 350) LastPad = 1 + (i - 350) / KeyCodes.ButtonsPerJoystick;
            }
            else key = true;
        }
        for (int a = 0; a < _frame.Axes.Length; a++)
        {
            if (MathF.Abs(_frame.Axes[a]) >= PadAxisThreshold) pad = true;
        }
        var pointer = _frame.PointerPosition;
        PointerMoved = _frame.HasPointer && _hadPointer && System.Numerics.Vector2.Distance(pointer, _lastPointer) >= PointerMoveThreshold;
        if (_frame.HasPointer && (!_hadPointer || PointerMoved)) _lastPointer = pointer;
        _hadPointer = _frame.HasPointer;
        if (PointerMoved || _frame.Touched) mouse = true;
        if (key) LastDevice = InputDevice.Keyboard;
        else if (pad) LastDevice = InputDevice.Pad;
        else if (mouse) LastDevice = InputDevice.Mouse;
    }

    private static int Index(KeyCode key)
    {
        int i = (int)key;
        return (uint)i < KeyCodes.Limit ? i : 0;
    }

    private static KeyCode MouseKey(int button)
    {
        if ((uint)button >= KeyCodes.MouseButtonCount) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 to 6.");
        return KeyCodes.Mouse(button);
    }
}
