using System.Numerics;

namespace Hingeblade.Engine;

/// <summary>Pad sticks and triggers, each in -1..1 (triggers 0..1).</summary>
public enum PadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>
/// What an input source reports for one frame: which keys and buttons are held, which were pressed at some moment since
/// the last frame (so a tap shorter than a frame is not lost), the pointer and the pad axes.
/// Mouse buttons are reported as the codes Mouse0..Mouse6; a touch reports as Mouse0.
/// </summary>
public sealed class InputFrame
{
    internal readonly bool[] Held = new bool[KeyCodes.Limit];
    internal readonly bool[] Pressed = new bool[KeyCodes.Limit];
    internal readonly float[] Axes = new float[Enum.GetValues<PadAxis>().Length];

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>False when the window has no pointer over it (or no window).</summary>
    public bool HasPointer { get; set; }

    /// <summary>A finger went down on a touch screen since the last frame (it also reports as Mouse0).</summary>
    public bool Touched { get; set; }

    public void SetHeld(KeyCode key, bool held) => Held[(int)key] = held;

    public bool IsHeld(KeyCode key) => Held[(int)key];

    /// <summary>Marks a press that happened since the last frame, even if the key is up again by now.</summary>
    public void AddPress(KeyCode key) => Pressed[(int)key] = true;

    public void SetAxis(PadAxis axis, float value) => Axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public float GetAxis(PadAxis axis) => Axes[(int)axis];

    /// <summary>Releases everything (for example when the window loses focus, so no key sticks).</summary>
    public void ReleaseAll()
    {
        Array.Clear(Held);
        Array.Clear(Axes);
    }

    /// <summary>Clears the presses once a frame has taken them.</summary>
    internal void ClearPresses()
    {
        Array.Clear(Pressed);
        Touched = false;
    }

    public void CopyFrom(InputFrame other)
    {
        Array.Copy(other.Held, Held, Held.Length);
        Array.Copy(other.Pressed, Pressed, Pressed.Length);
        Array.Copy(other.Axes, Axes, Axes.Length);
        PointerPosition = other.PointerPosition;
        HasPointer = other.HasPointer;
        Touched = other.Touched;
    }
}

/// <summary>Fills an <see cref="InputFrame"/> once per frame: the desktop host from the real devices, tests from a script.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
