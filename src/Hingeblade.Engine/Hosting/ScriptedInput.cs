using System.Numerics;

namespace Hingeblade.Engine.Hosting;

/// <summary>
/// One change of input at a frame: a key held or released, a tap, the pointer moving, or an axis value; or a change
/// the host made to the world: the window's focus (<see cref="Value"/> 1 or 0) or its size (<see cref="Pointer"/>
/// holds width and height).
/// </summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, KeyCode Key = KeyCode.None, Vector2 Pointer = default, PadAxis Axis = default, float Value = 0f)
{
    public static InputEvent Focus(long frame, bool focused) => new(frame, InputEventKind.Focus, Value: focused ? 1f : 0f);

    public static InputEvent Screen(long frame, int width, int height) => new(frame, InputEventKind.Screen, Pointer: new Vector2(width, height));

    public static InputEvent Pads(long frame, int connected) => new(frame, InputEventKind.Pads, Value: connected);
}

public enum InputEventKind
{
    Hold,
    Release,
    Tap,
    Pointer,
    Axis,

    /// <summary>A finger went down on a touch screen (its button is the Mouse0 event beside it).</summary>
    Touch,

    /// <summary>The window gained or lost the focus.</summary>
    Focus,

    /// <summary>The world is drawn at a new size.</summary>
    Screen,

    /// <summary>The number of connected pads changed (to the event's value): a lost pad pauses a run.</summary>
    Pads,
}

/// <summary>
/// Input from a script: events at frame numbers (the first frame is 1). Held keys stay held until released.
/// Also what a replay plays back. Focus and size changes are not input: the host hands them to the world with
/// <see cref="ApplyHostChanges"/> before it runs the frame, as a window reports them.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<InputEvent> _events = new();
    private readonly List<InputEvent> _hostEvents = new();
    private int _nextHost;
    private readonly InputFrame _state = new();
    private int _next;
    private bool _sorted = true;
    private long _frame;

    public IReadOnlyList<InputEvent> Events => _events;

    public ScriptedInput Hold(long frame, KeyCode key) => Add(new InputEvent(frame, InputEventKind.Hold, key));
    public ScriptedInput Release(long frame, KeyCode key) => Add(new InputEvent(frame, InputEventKind.Release, key));

    /// <summary>Down and up within one frame: reads as down and up in that frame.</summary>
    public ScriptedInput Tap(long frame, KeyCode key) => Add(new InputEvent(frame, InputEventKind.Tap, key));

    /// <summary>Holds the key for <paramref name="frames"/> frames starting at <paramref name="frame"/>.</summary>
    public ScriptedInput Press(long frame, KeyCode key, int frames = 1) => Hold(frame, key).Release(frame + frames, key);

    public ScriptedInput MovePointer(long frame, Vector2 position) => Add(new InputEvent(frame, InputEventKind.Pointer, Pointer: position));

    public ScriptedInput SetAxis(long frame, PadAxis axis, float value) => Add(new InputEvent(frame, InputEventKind.Axis, Axis: axis, Value: value));

    /// <summary>A finger touching down at <paramref name="frame"/>: a tap of Mouse0 that says it came from a touch screen.</summary>
    public ScriptedInput Touch(long frame) => Add(new InputEvent(frame, InputEventKind.Touch)).Tap(frame, KeyCode.Mouse0);

    public ScriptedInput ChangeFocus(long frame, bool focused) => Add(InputEvent.Focus(frame, focused));

    /// <summary>From <paramref name="frame"/> on, <paramref name="connected"/> pads are connected.</summary>
    public ScriptedInput ConnectPads(long frame, int connected) => Add(InputEvent.Pads(frame, connected));

    public ScriptedInput ResizeScreen(long frame, int width, int height) => Add(InputEvent.Screen(frame, width, height));

    /// <summary>The replay carries the window's size, so the host should draw at that size rather than follow its window.</summary>
    public bool HasScreenSizes { get; private set; }

    public ScriptedInput Add(InputEvent e)
    {
        if (e.Kind is InputEventKind.Focus or InputEventKind.Screen or InputEventKind.Pads)
        {
            // Kept in frame order, changes of one frame in the order they came.
            int at = _hostEvents.Count;
            while (at > _nextHost && _hostEvents[at - 1].Frame > e.Frame) at--;
            _hostEvents.Insert(at, e);
            if (e.Kind == InputEventKind.Screen) HasScreenSizes = true;
            return this;
        }
        if (_events.Count > 0 && e.Frame < _events[^1].Frame) _sorted = false;
        _events.Add(e);
        return this;
    }

    /// <summary>Reports to <paramref name="world"/> the focus and size changes of the frame it runs next.</summary>
    public void ApplyHostChanges(GameWorld world)
    {
        long next = world.Time.FrameCount + 1;
        while (_nextHost < _hostEvents.Count && _hostEvents[_nextHost].Frame <= next)
        {
            var e = _hostEvents[_nextHost++];
            if (e.Kind == InputEventKind.Focus) world.Display.ReportFocus(e.Value != 0f);
            else if (e.Kind == InputEventKind.Pads) world.Pads.ReportConnected((int)e.Value);
            else world.Screen.Resize((int)e.Pointer.X, (int)e.Pointer.Y);
        }
    }

    public void Poll(InputFrame frame)
    {
        if (!_sorted)
        {
            // Stable: events of one frame keep the order they were added in.
            var ordered = _events.Skip(_next).OrderBy(e => e.Frame).ToList();
            _events.RemoveRange(_next, _events.Count - _next);
            _events.AddRange(ordered);
            _sorted = true;
        }
        _frame++;
        while (_next < _events.Count && _events[_next].Frame <= _frame)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case InputEventKind.Hold: _state.SetHeld(e.Key, true); break;
                case InputEventKind.Release: _state.SetHeld(e.Key, false); break;
                case InputEventKind.Tap: frame.AddPress(e.Key); break;
                case InputEventKind.Pointer: _state.PointerPosition = e.Pointer; _state.HasPointer = true; break;
                case InputEventKind.Axis: _state.SetAxis(e.Axis, e.Value); break;
                case InputEventKind.Touch: frame.Touched = true; break;
            }
        }
        Array.Copy(_state.Held, frame.Held, frame.Held.Length);
        Array.Copy(_state.Axes, frame.Axes, frame.Axes.Length);
        frame.PointerPosition = _state.PointerPosition;
        frame.HasPointer = _state.HasPointer;
    }
}
