using System.Globalization;
using System.Numerics;
using System.Text;

namespace Hingeblade.Engine.Hosting;

/// <summary>
/// A recorded run: the seed and every input change by frame. The text form, one change per line, is
/// <code>
/// hingeblade-replay 1
/// seed 42
/// 12 hold A
/// 30 release A
/// 31 pointer 640 360
/// 45 tap Mouse0
/// 50 axis LeftStickX -0.5
/// 60 check 9f3a12bc player=1.25,0.3 stage=0
/// </code>
/// Lines starting with '#' are comments. Key names are those of <see cref="KeyCode"/>. A <c>check</c> line holds
/// what the run looked like after that frame (a state hash and a short readable summary), so a player of the
/// replay can say at which second a run began to differ, and how.
/// </summary>
public sealed class Replay
{
    public const string Header = "hingeblade-replay 1";

    public ulong Seed { get; set; } = 1;
    public List<InputEvent> Events { get; } = new();
    public List<ReplayCheck> Checks { get; } = new();

    public ScriptedInput ToInput()
    {
        var input = new ScriptedInput();
        foreach (var e in Events) input.Add(e);
        return input;
    }

    public string Write()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append("seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var e in Events)
        {
            sb.Append(e.Frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
            switch (e.Kind)
            {
                case InputEventKind.Hold: sb.Append("hold ").Append(e.Key); break;
                case InputEventKind.Release: sb.Append("release ").Append(e.Key); break;
                case InputEventKind.Tap: sb.Append("tap ").Append(e.Key); break;
                case InputEventKind.Pointer:
                    sb.Append("pointer ").Append(e.Pointer.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(e.Pointer.Y.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case InputEventKind.Axis:
                    sb.Append("axis ").Append(e.Axis).Append(' ').Append(e.Value.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case InputEventKind.Touch: sb.Append("touch"); break;
            }
            sb.Append('\n');
        }
        foreach (var c in Checks)
        {
            sb.Append(c.Frame.ToString(CultureInfo.InvariantCulture)).Append(" check ").Append(c.Hash);
            if (c.Summary.Length > 0) sb.Append(' ').Append(c.Summary);
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Reads the text form; a malformed file fails with the line number and what is wrong.</summary>
    public static Replay Parse(string text, string sourceName = "replay")
    {
        var replay = new Replay();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        if (lines.Length == 0 || lines[0].Trim() != Header)
            throw new FormatException($"{sourceName}: line 1 must be '{Header}'.");
        for (int n = 1; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{sourceName}: line {n + 1} ('{line}')";
            if (parts[0] == "seed")
            {
                if (parts.Length != 2 || !ulong.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                    throw new FormatException($"{Where()}: expected 'seed N'.");
                replay.Seed = seed;
                continue;
            }
            if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
                throw new FormatException($"{Where()}: expected a frame number and a change.");
            if (parts[1] == "check")
            {
                if (parts.Length < 3) throw new FormatException($"{Where()}: expected 'check HASH [summary]'.");
                replay.Checks.Add(new ReplayCheck(frame, parts[2], string.Join(' ', parts.Skip(3))));
                continue;
            }
            replay.Events.Add(parts[1] switch
            {
                "hold" => new InputEvent(frame, InputEventKind.Hold, Key(parts, Where)),
                "release" => new InputEvent(frame, InputEventKind.Release, Key(parts, Where)),
                "tap" => new InputEvent(frame, InputEventKind.Tap, Key(parts, Where)),
                "pointer" when parts.Length == 4 => new InputEvent(frame, InputEventKind.Pointer, Pointer: new Vector2(Number(parts[2], Where), Number(parts[3], Where))),
                "axis" when parts.Length == 4 && Enum.TryParse<PadAxis>(parts[2], out var axis) => new InputEvent(frame, InputEventKind.Axis, Axis: axis, Value: Number(parts[3], Where)),
                "touch" => new InputEvent(frame, InputEventKind.Touch),
                _ => throw new FormatException($"{Where()}: unknown change '{parts[1]}'."),
            });
        }
        return replay;
    }

    private static KeyCode Key(string[] parts, Func<string> where)
    {
        if (parts.Length != 3 || !Enum.TryParse<KeyCode>(parts[2], ignoreCase: false, out var key) || !Enum.IsDefined(key))
            throw new FormatException($"{where()}: expected a key name.");
        return key;
    }

    private static float Number(string text, Func<string> where)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new FormatException($"{where()}: '{text}' is not a number.");
        return v;
    }
}

/// <summary>What a run looked like after a frame: a hash of its state and a readable summary (no line breaks).</summary>
public readonly record struct ReplayCheck(long Frame, string Hash, string Summary);

/// <summary>Passes another source through and writes down every change, to make a <see cref="Replay"/>.</summary>
public sealed class InputRecorder : IInputSource
{
    private readonly IInputSource _inner;
    private readonly InputFrame _last = new();
    private long _frame;

    public InputRecorder(IInputSource inner, ulong seed)
    {
        _inner = inner;
        Replay = new Replay { Seed = seed };
    }

    public Replay Replay { get; }

    public void Poll(InputFrame frame)
    {
        _inner.Poll(frame);
        _frame++;
        for (int i = 0; i < KeyCodes.Limit; i++)
        {
            var key = (KeyCode)i;
            if (frame.Held[i] != _last.Held[i]) Replay.Events.Add(new InputEvent(_frame, frame.Held[i] ? InputEventKind.Hold : InputEventKind.Release, key));
            else if (frame.Pressed[i] && !frame.Held[i]) Replay.Events.Add(new InputEvent(_frame, InputEventKind.Tap, key));
        }
        if (frame.Touched) Replay.Events.Add(new InputEvent(_frame, InputEventKind.Touch));
        if (frame.PointerPosition != _last.PointerPosition || frame.HasPointer != _last.HasPointer)
            Replay.Events.Add(new InputEvent(_frame, InputEventKind.Pointer, Pointer: frame.PointerPosition));
        for (int a = 0; a < frame.Axes.Length; a++)
        {
            if (frame.Axes[a] != _last.Axes[a]) Replay.Events.Add(new InputEvent(_frame, InputEventKind.Axis, Axis: (PadAxis)a, Value: frame.Axes[a]));
        }
        _last.CopyFrom(frame);
    }
}
