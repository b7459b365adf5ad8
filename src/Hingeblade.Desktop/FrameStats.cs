using System.Diagnostics;

namespace Hingeblade.Desktop;

/// <summary>
/// What each frame cost the main thread: the engine frame (update), our drawing, and the driver's present, timed
/// apart; bytes allocated on the main thread; collections by generation and their pause. Kept for the last
/// <see cref="History"/> frames for the F3 overlay, and summed since <see cref="Reset"/> for the play benchmark.
/// Records nothing while <see cref="Enabled"/> is off, and never allocates while on.
/// </summary>
public sealed class FrameStats
{
    public const int History = 240;

    private readonly float[] _frameMs = new float[History];
    private readonly float[] _presentMs = new float[History];
    private readonly long[] _frameBytes = new long[History];
    private int _next;
    private int _filled;

    private long _updateStart, _updateEnd, _drawStart, _drawEnd, _presentStart;
    private long _bytesAtUpdate = -1;
    private bool _drewThisFrame;
    private float _pendingPresentMs;

    // Since Reset: every frame's time for the percentiles (grown only while warming up; preallocated by Reserve).
    private float[] _all = [];
    private float[] _allPresent = [];
    private int _count;
    private long _bytes;
    private readonly int[] _collectionsAtReset = new int[3];
    private TimeSpan _pauseAtReset;

    public bool Enabled { get; set; }

    /// <summary>Frames recorded since <see cref="Reset"/>.</summary>
    public int Count => _count;

    /// <summary>Makes room for <paramref name="frames"/> frames since a reset, so recording them allocates nothing.</summary>
    public void Reserve(int frames)
    {
        if (_all.Length >= frames) return;
        Array.Resize(ref _all, frames);
        Array.Resize(ref _allPresent, frames);
    }

    /// <summary>Starts the totals afresh: times, bytes, collections and pause are counted from here.</summary>
    public void Reset()
    {
        _count = 0;
        _bytes = 0;
        for (int g = 0; g < 3; g++) _collectionsAtReset[g] = GC.CollectionCount(g);
        _pauseAtReset = GC.GetTotalPauseDuration();
    }

    public void BeginUpdate()
    {
        if (!Enabled) return;
        // The previous frame ends where this one begins: its present and drawing are known by now.
        if (_bytesAtUpdate >= 0) EndFrame();
        _bytesAtUpdate = GC.GetAllocatedBytesForCurrentThread();
        _updateStart = Stopwatch.GetTimestamp();
        _drewThisFrame = false;
    }

    public void EndUpdate()
    {
        if (Enabled) _updateEnd = Stopwatch.GetTimestamp();
    }

    public void BeginDraw()
    {
        if (Enabled) _drawStart = Stopwatch.GetTimestamp();
    }

    public void EndDraw()
    {
        if (!Enabled) return;
        _drawEnd = Stopwatch.GetTimestamp();
        _drewThisFrame = true;
    }

    public void BeginPresent()
    {
        if (Enabled) _presentStart = Stopwatch.GetTimestamp();
    }

    public void EndPresent()
    {
        if (Enabled) _pendingPresentMs = Ms(_presentStart, Stopwatch.GetTimestamp());
    }

    private void EndFrame()
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtUpdate;
        float ms = Ms(_updateStart, _updateEnd) + (_drewThisFrame ? Ms(_drawStart, _drawEnd) : 0f);
        float present = _drewThisFrame ? _pendingPresentMs : 0f;
        _pendingPresentMs = 0f;
        _frameMs[_next] = ms;
        _presentMs[_next] = present;
        _frameBytes[_next] = bytes;
        _next = (_next + 1) % History;
        _filled = Math.Min(_filled + 1, History);
        if (_count == _all.Length)
        {
            Array.Resize(ref _all, Math.Max(1024, _all.Length * 2));
            Array.Resize(ref _allPresent, _all.Length);
        }
        _all[_count] = ms;
        _allPresent[_count] = present;
        _count++;
        _bytes += bytes;
    }

    private static float Ms(long from, long to) => (float)((to - from) * 1000.0 / Stopwatch.Frequency);

    /// <summary>The last <paramref name="i"/>-th frame's time in ms (0 the newest), for the graph.</summary>
    public float RecentMs(int i) => i < _filled ? _frameMs[(_next - 1 - i + 2 * History) % History] : 0f;

    public int RecentCount => _filled;

    public float RecentMeanMs => Mean(_frameMs, _filled);

    public float RecentMaxMs => Max(_frameMs, _filled);

    public float RecentPresentMeanMs => Mean(_presentMs, _filled);

    public double RecentBytesPerFrame
    {
        get
        {
            if (_filled == 0) return 0;
            long sum = 0;
            for (int i = 0; i < _filled; i++) sum += _frameBytes[i];
            return (double)sum / _filled;
        }
    }

    public int Collections(int generation) => GC.CollectionCount(generation);

    /// <summary>The totals since <see cref="Reset"/>. Sorts a copy of the times: call it at the end, not per frame.</summary>
    public FrameSummary Summarize()
    {
        var times = _all.AsSpan(0, _count).ToArray();
        var present = _allPresent.AsSpan(0, _count).ToArray();
        Array.Sort(times);
        Array.Sort(present);
        return new FrameSummary(
            _count,
            Mean(times, times.Length),
            Percentile(times, 0.99),
            Percentile(times, 0.999),
            times.Length > 0 ? times[^1] : 0f,
            Mean(present, present.Length),
            Percentile(present, 0.999),
            _count > 0 ? (double)_bytes / _count : 0,
            GC.CollectionCount(0) - _collectionsAtReset[0],
            GC.CollectionCount(1) - _collectionsAtReset[1],
            GC.CollectionCount(2) - _collectionsAtReset[2],
            (GC.GetTotalPauseDuration() - _pauseAtReset).TotalMilliseconds);
    }

    private static float Mean(float[] values, int n)
    {
        if (n == 0) return 0f;
        double sum = 0;
        for (int i = 0; i < n; i++) sum += values[i];
        return (float)(sum / n);
    }

    private static float Max(float[] values, int n)
    {
        float max = 0f;
        for (int i = 0; i < n; i++) max = MathF.Max(max, values[i]);
        return max;
    }

    private static float Percentile(float[] sorted, double p) =>
        sorted.Length == 0 ? 0f : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}

/// <summary>Frame costs over a stretch of frames, in ms; bytes are the main thread's.</summary>
public readonly record struct FrameSummary(int Frames, float MeanMs, float P99Ms, float P999Ms, float MaxMs, float PresentMeanMs, float PresentP999Ms,
    double BytesPerFrame, int Gen0, int Gen1, int Gen2, double PauseMs);
