using System.Diagnostics;

namespace Hingeblade.Desktop;

/// <summary>
/// The desktop host's frame loop, in one place. The simulation runs at its fixed rate, whatever the display does;
/// pictures come at the display's rate and show the world between the last two simulation frames.
///
/// One pass of the host loop, in order:
/// 1. MonoGame takes the window's events (keys, mouse, focus): right after the last present and any cap wait, so as
///    late as possible before the update that uses them.
/// 2. Update: <see cref="StepsDue()"/> says how many simulation frames real time has made due (0, 1, or a few after a
///    stall, at most <see cref="MaxStepsPerUpdate"/>; fewer a second at the assist's slower <see cref="Speed"/>);
///    each is one engine frame, in the order of <c>FramePhase</c> (<c>GameWorld.RunFrame</c>).
/// 3. Draw: the picture at <see cref="Alpha"/>, the part of a simulation step that real time has gone past the last
///    simulation frame; moving things are placed that far from the frame before it to the last.
/// 4. Present: with vertical sync, the driver waits for the display. Without it, <see cref="WaitForCap"/> holds the
///    picture rate to the chosen cap.
///
/// Nothing the simulation reads comes from here but the count of frames to run: the same input gives the same run at
/// any draw rate, and a recorded run replays bit for bit.
/// </summary>
public sealed class FramePacer
{
    /// <summary>
    /// With vertical sync on, a driver whose present returns at once (software drawing, a hidden window) would
    /// otherwise draw as fast as a core allows: pictures then keep to the display's refresh rate
    /// (<see cref="DisplayRate"/>), or to this when the display does not say.
    /// </summary>
    public const int VSyncGuardRate = 240;

    /// <summary>The display's refresh rate when known (0 when not), set by the host.</summary>
    public int DisplayRate { get; set; }

    public const int MaxStepsPerUpdate = 8;

    private readonly int _rate;
    private long _stepTicks;
    private double _speed = 1.0;
    private long _accumulated;
    private long _last = -1;
    private long _lastPicture = -1;

    public FramePacer(int simulationRate = 60)
    {
        _rate = simulationRate;
        _stepTicks = Stopwatch.Frequency / simulationRate;
    }

    /// <summary>
    /// Engine frames per real second as a share of the simulation rate: the assist's slower game runs fewer frames a
    /// second, each of them the same fixed step. The only place the host's frame rate follows the game.
    /// </summary>
    public double Speed
    {
        get => _speed;
        set
        {
            if (!(value > 0) || value == _speed) return;
            _speed = value;
            _stepTicks = (long)Math.Round(Stopwatch.Frequency / (_rate * value));
        }
    }

    /// <summary>One simulation frame per update, as fast as they go (benchmarks); <see cref="Alpha"/> is then 1.</summary>
    public bool Unpaced { get; set; }

    /// <summary>Pictures per second at most with vertical sync off; 0 for no cap.</summary>
    public int FrameCap { get; set; }

    /// <summary>How far real time is past the last simulation frame, in steps (0 to 1).</summary>
    public float Alpha => Unpaced ? 1f : Math.Clamp((float)((double)_accumulated / _stepTicks), 0f, 1f);

    /// <summary>The simulation frames real time has made due since the last call.</summary>
    public int StepsDue() => StepsDue(Stopwatch.GetTimestamp());

    internal int StepsDue(long now)
    {
        if (Unpaced)
        {
            _last = now;
            _accumulated = 0;
            return 1;
        }
        // The first update runs a frame at once, so the first picture has a world to show.
        if (_last < 0)
        {
            _last = now;
            return 1;
        }
        _accumulated += Math.Max(0, now - _last);
        _last = now;
        long steps = _accumulated / _stepTicks;
        if (steps > MaxStepsPerUpdate)
        {
            // Far behind (a stall, a debugger): catch up a little and let the rest go, rather than race.
            _accumulated = 0;
            return MaxStepsPerUpdate;
        }
        _accumulated -= steps * _stepTicks;
        return (int)steps;
    }

    /// <summary>After a present: waits until the next picture is due under the cap (none with vertical sync on, up to the guard rate).</summary>
    public void WaitForCap(bool vsync)
    {
        int cap = vsync ? (DisplayRate > 0 ? DisplayRate + DisplayRate / 20 : VSyncGuardRate) : FrameCap;
        long now = Stopwatch.GetTimestamp();
        if (cap <= 0 || Unpaced || _lastPicture < 0)
        {
            _lastPicture = now;
            return;
        }
        long due = _lastPicture + Stopwatch.Frequency / cap;
        // Sleep while more than a couple of milliseconds remain (the scheduler may oversleep by one), then spin.
        while (due - now > Stopwatch.Frequency / 500)
        {
            Thread.Sleep(1);
            now = Stopwatch.GetTimestamp();
        }
        while (now < due)
        {
            Thread.SpinWait(20);
            now = Stopwatch.GetTimestamp();
        }
        // A late picture does not make the next ones early.
        _lastPicture = now - _lastPicture > 2 * (Stopwatch.Frequency / cap) ? now : due;
    }

    /// <summary>The stored cap, or none for a value that is not one of <see cref="DisplayServices.FrameCaps"/>.</summary>
    public static int ValidCap(int stored) => Array.IndexOf(DisplayServices.FrameCaps, stored) >= 0 ? stored : 0;
}
