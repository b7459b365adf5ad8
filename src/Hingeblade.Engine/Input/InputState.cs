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
