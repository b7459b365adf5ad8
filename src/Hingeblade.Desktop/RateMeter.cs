using System.Diagnostics;

namespace Hingeblade.Desktop;

/// <summary>Events per second over the last whole second (pictures drawn, simulation frames run), for the F3 overlay.</summary>
public sealed class RateMeter
{
    private long _windowStart = -1;
    private int _inWindow;

    public int PerSecond { get; private set; }

    public void Count() => Count(Stopwatch.GetTimestamp());

    internal void Count(long now)
    {
        if (_windowStart < 0) _windowStart = now;
        if (now - _windowStart >= Stopwatch.Frequency)
        {
            PerSecond = _inWindow;
            _inWindow = 0;
            _windowStart = now;
        }
        _inWindow++;
    }
}
