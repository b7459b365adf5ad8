using System.Globalization;
using System.Numerics;
using System.Text;
using Hingeblade.Engine.Storage;

namespace Hingeblade.Engine.Hosting;

/// <summary>
/// A recorded run: the seed and every input change by frame. The text form, one change per line, is
/// <code>
/// hingeblade-replay 1
/// seed 42
/// version 1.2.0
/// simulation 3f9a0c21b7e4
/// time 482.35
/// splits 90.1 180.25 270.5 380 482.35
/// settings
/// setting MoveLeft int 97
/// setting SfxVol float 0.5
/// 1 screen 1280 720
/// 12 hold A
/// 30 release A
/// 31 pointer 640 360
/// 45 tap Mouse0
/// 50 axis LeftStickX -0.5
/// 60 check 9f3a12bc player=1.25,0.3 stage=0
/// 95 focus 0
/// 140 focus 1
/// 200 end
/// </code>
/// Lines starting with '#' are comments. Key and axis names are those of <see cref="KeyCode"/> and <see cref="PadAxis"/>;
/// numbers in their place are refused. The closing <c>end</c> line gives the last frame, so a file cut short is
/// noticed. A <c>check</c> line holds
/// what the run looked like after that frame (a state hash and a short readable summary), so a player of the
/// replay can say at which second a run began to differ, and how. <c>focus</c> and <c>screen</c> lines are what the
/// host told the world besides input: the window losing or regaining the focus, and the size it is drawn at. The
/// <c>version</c> line names the game that recorded the file, for people; the <c>simulation</c> line names the
/// simulation whose numbers the run needs, and a file that has it plays in every build with that simulation. A
/// file with a version and no simulation plays only in that version; files without either play in any. <c>time</c>
/// and <c>splits</c> are the run's result as the game kept it, which a verifier checks by playing the run again;
/// <c>development</c> says the development keys were on, and <c>map NAME</c> that the level was a map from disk. The
/// <c>settings</c> line says the file holds the stored settings the run started with (key bindings among them), one
/// <c>setting</c> line each; without it a replay runs over the player's own. Only the settings of
/// <see cref="ReplaySettings"/> are taken; others are left out and named in <see cref="IgnoredSettings"/>.
/// A file with a <c>version</c> line was recorded by the game, so it must hold its checks and its <c>end</c> line;
/// only a hand-written input file may go without them.
/// </summary>
public sealed class Replay
{
    public const string Header = "hingeblade-replay 1";

    /// <summary>A recorded run of an hour is about 1.5 MB; anything far beyond is not a replay.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The longest line read; check summaries are well under a hundred characters.</summary>
    public const int MaxLineChars = 4096;

    /// <summary>
    /// The smallest and largest side of a <c>screen</c> line: the window's own minimum, and a bit beyond the largest
    /// desktops. Beyond them the text atlas cannot be made, and a window of a pixel shows nothing.
    /// </summary>
    public const int MinScreenSide = 100, MaxScreenSide = 8192;

    public ulong Seed { get; set; } = 1;

    /// <summary>The version of the game that recorded the run; null for hand-written files.</summary>
    public string? Version { get; set; }

    /// <summary>The simulation the run needs (see <see cref="Version"/> for the release); null in older files.</summary>
    public string? Simulation { get; set; }

    /// <summary>The run's time in seconds as the game kept it when the run ended; null when no run ended.</summary>
    public float? RunTime { get; set; }

    /// <summary>The run's time at the end of each stage it played, the last being <see cref="RunTime"/>.</summary>
    public float[]? Splits { get; set; }

    /// <summary>The development keys were on while the run was played.</summary>
    public bool Development { get; set; }

    /// <summary>The file name of the map from disk the run was played on; null for the game's own level.</summary>
    public string? Map { get; set; }

    /// <summary>The last frame recorded: the <c>end</c> line, at least the last change or check.</summary>
    public long EndFrame { get; set; }

    /// <summary>The scene the run started in; null for the game's usual start.</summary>
    public string? Scene { get; set; }

    /// <summary>The settings the run started with; null for files that carry none.</summary>
    public SettingsStore? Settings { get; set; }

    /// <summary>The <c>setting</c> keys read but not taken, because a replay may not set them.</summary>
    public List<string> IgnoredSettings { get; } = new();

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
        if (Version is not null) sb.Append("version ").Append(Version).Append('\n');
        if (Simulation is not null) sb.Append("simulation ").Append(Simulation).Append('\n');
        if (Scene is not null) sb.Append("scene ").Append(Scene).Append('\n');
        if (Map is not null) sb.Append("map ").Append(Map).Append('\n');
        if (Development) sb.Append("development\n");
        if (RunTime is { } time) sb.Append("time ").Append(time.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        if (Splits is { } splits) sb.Append("splits").Append(string.Concat(splits.Select(t => " " + t.ToString("R", CultureInfo.InvariantCulture)))).Append('\n');
        if (Settings is not null) WriteSettings(sb, Settings);
        // Checks go between the changes in frame order, so a file cut anywhere after the first second has checks and
        // no end line, which the reader refuses.
        int nextCheck = 0;
        foreach (var e in Events)
        {
            while (nextCheck < Checks.Count && Checks[nextCheck].Frame < e.Frame) WriteCheck(sb, Checks[nextCheck++]);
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
                case InputEventKind.Focus: sb.Append(e.Value != 0f ? "focus 1" : "focus 0"); break;
                case InputEventKind.Pads: sb.Append("pads ").Append(((int)e.Value).ToString(CultureInfo.InvariantCulture)); break;
                case InputEventKind.Screen:
                    sb.Append("screen ").Append(((int)e.Pointer.X).ToString(CultureInfo.InvariantCulture)).Append(' ').Append(((int)e.Pointer.Y).ToString(CultureInfo.InvariantCulture));
                    break;
            }
            sb.Append('\n');
        }
        while (nextCheck < Checks.Count) WriteCheck(sb, Checks[nextCheck++]);
        long last = Math.Max(EndFrame, Math.Max(Events.Count > 0 ? Events.Max(e => e.Frame) : 0, Checks.Count > 0 ? Checks[^1].Frame : 0));
        sb.Append(last.ToString(CultureInfo.InvariantCulture)).Append(" end\n");
        return sb.ToString();
    }

    private static void WriteCheck(StringBuilder sb, ReplayCheck c)
    {
        sb.Append(c.Frame.ToString(CultureInfo.InvariantCulture)).Append(" check ").Append(c.Hash);
        if (c.Summary.Length > 0) sb.Append(' ').Append(c.Summary);
        sb.Append('\n');
    }

    /// <summary>
    /// Reads a replay file through <see cref="SafeFile"/> (a regular file of at most <see cref="MaxFileBytes"/>, so a
    /// pipe or a device in its place is refused at once), refusing a line longer than <see cref="MaxLineChars"/>.
    /// </summary>
    /// <exception cref="FormatException">The file is not a whole replay; the message names the file and the line.</exception>
    /// <exception cref="IOException">The file cannot be read, or is not a regular file of a replay's size.</exception>
    public static Replay Load(string path)
    {
        string text;
        try
        {
            text = SafeFile.ReadAllText(path, MaxFileBytes);
        }
        catch (UnsafeFileException e) when (e.IsTooLarge)
        {
            throw new FormatException($"{path}: larger than {MaxFileBytes / (1024 * 1024)} MB; this is not a replay.");
        }
        catch (InvalidDataException)
        {
            throw new FormatException($"{path}: not UTF-8 text; this is not a replay.");
        }
        int lineLength = 0, line = 1;
        foreach (char c in text)
        {
            if (c == '\n') { lineLength = 0; line++; }
            else if (++lineLength > MaxLineChars)
                throw new FormatException($"{path}: line {line} is longer than {MaxLineChars} characters; this is not a replay.");
        }
        return Parse(text, path);
    }

    /// <summary>Reads the text form; a malformed file fails with the line number and what is wrong.</summary>
    public static Replay Parse(string text, string sourceName = "replay")
    {
        var replay = new Replay();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        if (lines.Length == 0 || lines[0].Trim() != Header)
            throw new FormatException($"{sourceName}: line 1 must be '{Header}'.");
        long? end = null;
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
            if (parts[0] == "settings")
            {
                if (parts.Length != 1) throw new FormatException($"{Where()}: expected 'settings' alone.");
                replay.Settings ??= SettingsStore.InMemory();
                continue;
            }
            if (parts[0] == "setting")
            {
                ReadSetting(replay, line, Where);
                continue;
            }
            if (parts[0] == "scene")
            {
                if (parts.Length != 2) throw new FormatException($"{Where()}: expected 'scene NAME'.");
                replay.Scene = parts[1];
                continue;
            }
            if (parts[0] == "simulation")
            {
                if (parts.Length != 2) throw new FormatException($"{Where()}: expected 'simulation S'.");
                replay.Simulation = parts[1];
                continue;
            }
            if (parts[0] == "time")
            {
                if (parts.Length != 2) throw new FormatException($"{Where()}: expected 'time SECONDS'.");
                replay.RunTime = Number(parts[1], Where);
                continue;
            }
            if (parts[0] == "splits")
            {
                replay.Splits = parts.Skip(1).Select(p => Number(p, Where)).ToArray();
                continue;
            }
            if (parts[0] == "development")
            {
                if (parts.Length != 1) throw new FormatException($"{Where()}: expected 'development' alone.");
                replay.Development = true;
                continue;
            }
            if (parts[0] == "map")
            {
                if (parts.Length < 2) throw new FormatException($"{Where()}: expected 'map NAME'.");
                replay.Map = line["map".Length..].Trim();
                continue;
            }
            if (parts[0] == "version")
            {
                if (parts.Length != 2) throw new FormatException($"{Where()}: expected 'version V'.");
                replay.Version = parts[1];
                continue;
            }
            if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
                throw new FormatException($"{Where()}: expected a frame number and a change.");
            if (end is not null) throw new FormatException($"{Where()}: nothing may follow the 'end' line.");
            if (parts[1] == "end")
            {
                if (parts.Length != 2) throw new FormatException($"{Where()}: expected 'N end'.");
                end = frame;
                replay.EndFrame = frame;
                continue;
            }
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
                "axis" when parts.Length == 4 => new InputEvent(frame, InputEventKind.Axis, Axis: Named<PadAxis>(parts[2], "pad axis", Where), Value: Number(parts[3], Where)),
                "touch" => new InputEvent(frame, InputEventKind.Touch),
                "focus" when parts.Length == 3 && parts[2] is "0" or "1" => InputEvent.Focus(frame, parts[2] == "1"),
                "screen" when parts.Length == 4 => InputEvent.Screen(frame, Size(parts[2], Where), Size(parts[3], Where)),
                "pads" when parts.Length == 3 && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int pads) && pads <= 8 => InputEvent.Pads(frame, pads),
                _ => throw new FormatException($"{Where()}: unknown change '{parts[1]}'."),
            });
        }
        CheckWhole(replay, end, sourceName);
        return replay;
    }

    // The end line is written last, so a file cut between two lines has state checks but no end line.
    private static void CheckWhole(Replay replay, long? end, string sourceName)
    {
        long lastInput = replay.Events.Count > 0 ? replay.Events.Max(e => e.Frame) : 0;
        long lastCheck = replay.Checks.Count > 0 ? replay.Checks.Max(c => c.Frame) : 0;
        if (end is { } e && (lastInput > e || lastCheck > e))
            throw new FormatException($"{sourceName}: has changes after its end frame {e}.");
        if (replay.Checks.Count > 0 && end is null)
            throw new ReplayCutShortException($"{sourceName}: ends early: its state checks stop at frame {lastCheck} and the closing 'end' line is missing, so the file was cut short.");
        // The game writes both into every file it records; a recorded file without them lost its end.
        if ((replay.Version is not null || replay.Simulation is not null) && (end is null || replay.Checks.Count == 0))
            throw new ReplayCutShortException($"{sourceName}: ends early: it was recorded by the game (it names its version) but has {(replay.Checks.Count == 0 ? "no state checks" : "no closing 'end' line")}, so the file was cut short.");
    }

    private static KeyCode Key(string[] parts, Func<string> where)
    {
        if (parts.Length != 3) throw new FormatException($"{where()}: expected a key name.");
        return Named<KeyCode>(parts[2], "key", where);
    }

    // Enum.TryParse also takes numbers and comma lists ("99", "LeftStickX,RightTrigger"); only a defined name will do.
    private static T Named<T>(string text, string what, Func<string> where) where T : struct, Enum
    {
        if (!Enum.IsDefined(typeof(T), text) || !Enum.TryParse<T>(text, ignoreCase: false, out var value))
            throw new FormatException($"{where()}: '{text}' is not a {what} name.");
        return value;
    }

    private static void WriteSettings(StringBuilder sb, SettingsStore settings)
    {
        // Said even when there are none: a run on the defaults must replay on the defaults.
        sb.Append("settings\n");
        foreach (var (key, value) in settings.Entries)
        {
            if (!ReplaySettings.Carries(key)) continue;
            // A line holds one setting; a key or text that could not be read back as written stays out.
            if (key.Length == 0 || key.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) continue;
            switch (value.Kind)
            {
                case StoredKind.Int:
                    sb.Append("setting ").Append(key).Append(" int ").Append(value.Int.ToString(CultureInfo.InvariantCulture)).Append('\n');
                    break;
                case StoredKind.Float when float.IsFinite(value.Float):
                    sb.Append("setting ").Append(key).Append(" float ").Append(value.Float.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
                    break;
                case StoredKind.String when value.String!.Length > 0 && !value.String.Any(char.IsControl) && value.String.Trim() == value.String:
                    sb.Append("setting ").Append(key).Append(" string ").Append(value.String).Append('\n');
                    break;
            }
        }
    }

    private static void ReadSetting(Replay replay, string line, Func<string> where)
    {
        // setting KEY TYPE VALUE, where a text value runs to the end of the line.
        var parts = line.Split(' ', 4, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) throw new FormatException($"{where()}: expected 'setting KEY int|float|string VALUE'.");
        string key = parts[1], value = parts[3];
        var settings = replay.Settings ??= SettingsStore.InMemory();
        // Still checked as a line, so a malformed file is refused whatever it tries to set.
        bool carried = ReplaySettings.Carries(key);
        if (!carried && !replay.IgnoredSettings.Contains(key)) replay.IgnoredSettings.Add(key);
        switch (parts[2])
        {
            case "int" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i):
                if (carried) settings.SetInt(key, i);
                break;
            case "float":
                float f = Number(value, where);
                if (carried) settings.SetFloat(key, f);
                break;
            case "string":
                if (carried) settings.SetString(key, value);
                break;
            default:
                throw new FormatException($"{where()}: expected 'setting KEY int|float|string VALUE'.");
        }
    }

    private static int Size(string text, Func<string> where)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v <= 0)
            throw new FormatException($"{where()}: '{text}' is not a size in pixels.");
        if (v is < MinScreenSide or > MaxScreenSide)
            throw new FormatException($"{where()}: a screen side of {v} pixels is outside {MinScreenSide} to {MaxScreenSide}.");
        return v;
    }

    /// <summary>
    /// Refuses a file whose run needs another simulation than this build's: it would drift apart, not replay. A file
    /// that names no simulation (made before runs named it) plays only in the version that recorded it.
    /// </summary>
    /// <exception cref="FormatException">The file needs another simulation, or names another version and no simulation.</exception>
    public void EnsureVersion(string running, string simulation, string sourceName = "replay")
    {
        if (VersionProblem(running, simulation, sourceName) is { } problem) throw new FormatException(problem);
    }

    /// <summary>Why this build cannot play the file (see <see cref="EnsureVersion"/>), or null when it can.</summary>
    public string? VersionProblem(string running, string simulation, string sourceName = "replay")
    {
        if (Simulation is not null)
        {
            if (string.Equals(Simulation, simulation, StringComparison.Ordinal)) return null;
            return $"{sourceName} needs simulation {Simulation} (it was recorded by Hingeblade {Version ?? "of unknown version"}) and this is Hingeblade {running} with simulation {simulation}; a run plays only in a build with its own simulation.";
        }
        if (Version is null || string.Equals(Version, running, StringComparison.Ordinal)) return null;
        return $"{sourceName} was recorded by Hingeblade {Version} and this is Hingeblade {running}; a replay plays only in the version that recorded it.";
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

/// <summary>
/// Passes another source through and writes down every change, to make a <see cref="Replay"/>. Given the world, it
/// also writes down the window's focus and size as each frame starts, which change the run as much as a key does:
/// a lost focus can pause the game, and the size places every pointer position.
/// </summary>
public sealed class InputRecorder : IInputSource
{
    private readonly IInputSource _inner;
    private readonly GameWorld? _world;
    private readonly InputFrame _last = new();
    private long _frame;

    // What a fresh world starts from, so a change before the first frame is written down too.
    private bool _hasFocus = true;
    private int _focusLosses;
    private int _screenWidth, _screenHeight;
    private int _pads;

    public InputRecorder(IInputSource inner, ulong seed, GameWorld? world = null)
    {
        _inner = inner;
        _world = world;
        Replay = new Replay { Seed = seed };
    }

    public Replay Replay { get; }

    public void Poll(InputFrame frame)
    {
        _inner.Poll(frame);
        _frame++;
        Replay.EndFrame = _frame;
        if (_world is not null) RecordHost(_world);
        for (int i = 0; i < KeyCodes.Limit; i++)
        {
            var key = (KeyCode)i;
            bool wentDown = frame.Held[i] && !_last.Held[i];
            if (frame.Held[i] != _last.Held[i]) Replay.Events.Add(new InputEvent(_frame, frame.Held[i] ? InputEventKind.Hold : InputEventKind.Release, key));
            // Every press the hold does not already say: a tap, and a key pressed again while it reads as held (the
            // window's key repeat, or a let-go and press between two frames), which the world counts as going down.
            if (frame.Pressed[i] && !wentDown) Replay.Events.Add(new InputEvent(_frame, InputEventKind.Tap, key));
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

    private void RecordHost(GameWorld world)
    {
        var screen = world.Screen;
        if (screen.Width != _screenWidth || screen.Height != _screenHeight)
        {
            _screenWidth = screen.Width;
            _screenHeight = screen.Height;
            Replay.Events.Add(InputEvent.Screen(_frame, _screenWidth, _screenHeight));
        }
        var display = world.Display;
        // A loss and a regain between two frames still counts as a loss: write each one down.
        int losses = display.FocusLosses - _focusLosses;
        for (int i = 0; i < losses; i++)
        {
            Replay.Events.Add(InputEvent.Focus(_frame, false));
            if (i < losses - 1 || display.HasFocus) Replay.Events.Add(InputEvent.Focus(_frame, true));
        }
        if (losses == 0 && display.HasFocus != _hasFocus) Replay.Events.Add(InputEvent.Focus(_frame, display.HasFocus));
        _focusLosses = display.FocusLosses;
        _hasFocus = display.HasFocus;
        if (world.Pads.Connected != _pads)
        {
            _pads = world.Pads.Connected;
            Replay.Events.Add(InputEvent.Pads(_frame, _pads));
        }
    }
}
