using System.Globalization;
using Hingeblade.Presentation;

namespace Hingeblade.Core;

/// <summary>
/// The run timer and records: the timer text (rich text for the HUD and the completion screen), the best time, the
/// lap counter and the three display options, kept in the settings store.
/// </summary>
public sealed partial class Main
{
    public static readonly string MILLISECONDS_KEY = "Milliseconds";
    public static readonly string BEST_TIME_SETTING_KEY = "BestTimeSetting";
    public static readonly string BEST_TIME_VALUE_KEY = "BestTimeValue";
    public static readonly string LAP_COUNTER_KEY = "LapCounter";

    /// <summary>The best-time text when there is none: "没有记录" in Chinese.</summary>
    public const string NO_RECORD_KEY = "timer.no_record";

    /// <summary>The lap text, "{0}圈数: {1} - 总计: {2}" in Chinese: {0} where it goes, {1} the lap, {2} the total time.</summary>
    public const string LAPS_KEY = "timer.laps";

    /// <summary>The practice run's stage in yellow before the time: {0} is the stage number.</summary>
    public const string PRACTICE_KEY = "timer.practice";

    public bool _showMilliseconds;

    /// <summary>The completion screen shows the best time.</summary>
    public bool _showBestTime;

    /// <summary>The stored best time in seconds; 0 or less means none.</summary>
    public float _bestTime;

    public bool _showLapCounter;

    // Asked for as a string (the completion screen, tests), the timer text is built on the stack and a new string is
    // made only when it differs from the last one.
    private string _lastPlaytime = "";

    private const int TEXT_CAPACITY = 192;

    /// <summary>The timer text of this run: the time (with the practice stage in yellow) and the lap counter.</summary>
    public string GetPlaytime()
    {
        Span<char> buffer = stackalloc char[TEXT_CAPACITY];
        var text = buffer[..WritePlaytime(buffer)];
        if (text.SequenceEqual(_lastPlaytime)) return _lastPlaytime;
        return _lastPlaytime = new string(text);
    }

    /// <summary>
    /// Writes the timer text of <see cref="GetPlaytime"/> into <paramref name="destination"/> (cut off where it does
    /// not fit) and returns its length: for the HUD, which shows a new one every frame without making a string.
    /// </summary>
    public int WritePlaytime(Span<char> destination)
    {
        var w = new TextWriter(destination);
        bool end = _state is GameState.Ending or GameState.Complete;
        w.Append("<size=");
        w.Append(end ? 70 : 100);
        w.Append("%>");
        if (StageManager.s_resetStage != 0)
        {
            // The colour is left open on purpose: the rest of the text is yellow as well.
            w.AppendTemplate(Texts.Get(PRACTICE_KEY), ReadOnlySpan<char>.Empty, StageManager.s_resetStage + 1, 0f, false);
        }
        w.AppendTime(_playtime, _showMilliseconds);
        w.Append("</size>");
        WriteLapCounter(ref w, end);
        return w.Written.Length;
    }

    /// <summary>Room for any timer text.</summary>
    public const int PLAYTIME_CAPACITY = TEXT_CAPACITY;

    /// <summary>A time as minutes and seconds: 1:05, or 1:05.250 with thousandths. Minutes are not padded.</summary>
    public string GetTimeString(float time)
    {
        Span<char> buffer = stackalloc char[48];
        var w = new TextWriter(buffer);
        w.AppendTime(time, _showMilliseconds);
        return new string(w.Written);
    }

    /// <summary>The lap in progress and the total time since the last lap reset, or empty when laps are not shown.</summary>
    public string GetLapCounter()
    {
        Span<char> buffer = stackalloc char[TEXT_CAPACITY];
        var w = new TextWriter(buffer);
        WriteLapCounter(ref w, _state is GameState.Ending or GameState.Complete);
        return w.Written.Length == 0 ? "" : new string(w.Written);
    }

    private void WriteLapCounter(ref TextWriter w, bool end)
    {
        if (!_showLapCounter) return;
        // During play on the same line from 35 % of the width; on the completion screen on a line of its own.
        w.AppendTemplate(Texts.Get(LAPS_KEY), end ? "<br><size=40%>" : "<pos=35%>", _lapCount + 1, _totalLapTime, _showMilliseconds);
    }

    public string GetBestTime() => _bestTime <= 0f ? Texts.Get(NO_RECORD_KEY) : GetTimeString(_bestTime);

    /// <summary>Stores this run's playtime when it beats the best time (or there is none); true when it did.</summary>
    public bool SaveBestTime()
    {
        // A time equal to the best is not a new best.
        if (_bestTime > 0f && _playtime >= _bestTime) return false;
        _bestTime = _playtime;
        World.Settings.SetFloat(BEST_TIME_VALUE_KEY, _bestTime);
        World.Settings.Save();
        return true;
    }

    public void RestoreSettings()
    {
        var s = World.Settings;
        _showMilliseconds = s.GetInt(MILLISECONDS_KEY, 0) == 1;
        _showLapCounter = s.GetInt(LAP_COUNTER_KEY, 0) == 1;
        _showBestTime = s.GetInt(BEST_TIME_SETTING_KEY, 1) == 1;
        _bestTime = s.GetFloat(BEST_TIME_VALUE_KEY, 0f);
        _showSplitDeltas = s.GetInt(SHOW_SPLIT_DELTAS_KEY, 0) == 1;
        Screens.AssistOptions.Apply(World);
        Screens.TextSizeOptions.Apply(World);
    }

    public void SaveShowMilliseconds(bool show)
    {
        _showMilliseconds = show;
        SaveOption(MILLISECONDS_KEY, show);
    }

    public void SaveShowBestTimeSetting(bool show)
    {
        _showBestTime = show;
        SaveOption(BEST_TIME_SETTING_KEY, show);
    }

    public void SaveShowSplitDeltas(bool show)
    {
        _showSplitDeltas = show;
        SaveOption(SHOW_SPLIT_DELTAS_KEY, show);
    }

    public void SaveShowLaps(bool show)
    {
        _showLapCounter = show;
        SaveOption(LAP_COUNTER_KEY, show);
    }

    /// <summary>Forgets the best time and clears the whole store: every setting of the game goes back to its default.</summary>
    public void ResetSaveData()
    {
        _bestTime = 0f;
        World.Settings.DeleteAll();
        World.Settings.Save();
    }

    private void SaveOption(string key, bool on)
    {
        World.Settings.SetInt(key, on ? 1 : 0);
        World.Settings.Save();
    }

    /// <summary>Appends to a fixed buffer; text that does not fit is cut off rather than thrown.</summary>
    private ref struct TextWriter
    {
        private readonly Span<char> _buffer;
        private int _length;

        public TextWriter(Span<char> buffer)
        {
            _buffer = buffer;
            _length = 0;
        }

        public readonly ReadOnlySpan<char> Written => _buffer[.._length];

        public void Append(ReadOnlySpan<char> text)
        {
            int n = Math.Min(text.Length, _buffer.Length - _length);
            text[..n].CopyTo(_buffer[_length..]);
            _length += n;
        }

        public void Append(long value, string? format = null)
        {
            if (value.TryFormat(_buffer[_length..], out int n, format, CultureInfo.InvariantCulture)) _length += n;
        }

        /// <summary>
        /// A table's text with its placeholders filled in place, without making a string: {0} takes
        /// <paramref name="text"/> (or <paramref name="number"/> when there is no text), {1} the number, {2} the time.
        /// </summary>
        public void AppendTemplate(string template, ReadOnlySpan<char> text, long number, float time, bool thousandths)
        {
            var t = template.AsSpan();
            int i = 0;
            while (i < t.Length)
            {
                if (t[i] == '{' && i + 2 < t.Length && t[i + 2] == '}' && t[i + 1] is >= '0' and <= '2')
                {
                    switch (t[i + 1])
                    {
                        case '0' when text.IsEmpty: Append(number); break;
                        case '0': Append(text); break;
                        case '1': Append(number); break;
                        default: AppendTime(time, thousandths); break;
                    }
                    i += 3;
                    continue;
                }
                int next = t[(i + 1)..].IndexOf('{');
                int stop = next < 0 ? t.Length : i + 1 + next;
                Append(t[i..stop]);
                i = stop;
            }
        }

        /// <summary>
        /// m:ss with the seconds cut to the whole second, or m:ss.fff rounded to the nearest thousandth. The rounding
        /// is done on the whole time, so 119.9996 s reads 2:00.000 and never 1:60.000.
        /// </summary>
        public void AppendTime(float time, bool thousandths)
        {
            if (!float.IsFinite(time)) time = 0f;
            if (thousandths)
            {
                long ms = (long)Math.Round((double)time * 1000.0, MidpointRounding.AwayFromZero);
                if (ms < 0)
                {
                    Append("-");
                    ms = -ms;
                }
                Append(ms / 60000);
                Append(":");
                Append(ms % 60000 / 1000, "D2");
                Append(".");
                Append(ms % 1000, "D3");
                return;
            }
            long minutes = (long)Math.Floor(time / 60.0);
            double seconds = time % 60.0;
            Append(minutes);
            Append(":");
            Append((long)Math.Floor(seconds), "D2");
        }
    }
}
