using System.Numerics;

namespace Hingeblade.Engine.Hosting;

/// <summary>One change of input at a frame: a key held or released, a tap, the pointer moving, or an axis value.</summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, KeyCode Key = KeyCode.None, Vector2 Pointer = default, PadAxis Axis = default, float Value = 0f);

public enum InputEventKind
{
    Hold,
    Release,
    Tap,
    Pointer,
    Axis,

    /// <summary>A finger went down on a touch screen (its button is the Mouse0 event beside it).</summary>
    Touch,
}

/// <summary>
/// Input from a script: events at frame numbers (the first frame is 1). Held keys stay held until released.
/// Also what a replay plays back.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<InputEvent> _events = new();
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

    public ScriptedInput Add(InputEvent e)
    {
        if (_events.Count > 0 && e.Frame < _events[^1].Frame) _sorted = false;
        _events.Add(e);
        return this;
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
