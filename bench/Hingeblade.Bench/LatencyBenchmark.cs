using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Hingeblade.Bench;

/// <summary>
/// Key to first changed pixels, from outside the game: the built game runs in a window on the X display (Xvfb); the
/// probe sends Escape through XTEST (the pause menu opens over the title) and reads the screen back until pixels that
/// stood still before the key change, then closes the menu the same way. The title animates, so the pixels that move
/// by themselves in a second of watching are left out of the comparison. Prints min/median/max over the presses.
/// Usage: latency [presses=N] (needs a display: xvfb-run -a).
/// </summary>
public static class LatencyBenchmark
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ulong.MaxValue;
    private const ulong EscapeKeysym = 0xff1b;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport(X11)] private static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport(X11)] private static extern int XDestroyImage(IntPtr image);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);

    public static void Run(string[] args)
    {
        int presses = 20;
        foreach (var arg in args)
        {
            if (arg.StartsWith("presses=", StringComparison.Ordinal)) presses = int.Parse(arg["presses=".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }
        var display = XOpenDisplay(IntPtr.Zero);
        var game = Path.Combine(AppContext.BaseDirectory, "Hingeblade.dll");
        if (display == IntPtr.Zero || !File.Exists(game))
        {
            Console.WriteLine("latency: skipped, no display or no built game (run it under xvfb-run -a)");
            return;
        }
        var data = Directory.CreateTempSubdirectory("hb-latency").FullName;
        var info = new ProcessStartInfo("dotnet", [game, "--windowed", "--data-dir", data])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            var screen = new Screen(display);
            Thread.Sleep(6000); // the title up and settled
            byte key = XKeysymToKeycode(display, EscapeKeysym);
            var times = new List<double>();
            for (int i = 0; i < presses && !process.HasExited; i++)
            {
                var (baseline, moving) = screen.Watch(TimeSpan.FromSeconds(1));
                var clock = Stopwatch.StartNew();
                Press(display, key);
                double? seen = null;
                while (clock.Elapsed < TimeSpan.FromSeconds(1))
                {
                    if (screen.Differs(baseline, moving))
                    {
                        seen = clock.Elapsed.TotalMilliseconds;
                        break;
                    }
                }
                if (seen is { } ms) times.Add(ms);
                Thread.Sleep(300);
                Press(display, key); // the menu closes again
                Thread.Sleep(700);
            }
            times.Sort();
            if (times.Count == 0)
            {
                Console.WriteLine("latency: no press changed the screen");
                return;
            }
            Console.WriteLine($"latency: Escape on the title to first changed pixels, {times.Count} of {presses} presses seen: min {times[0]:F1} ms, median {times[times.Count / 2]:F1} ms, max {times[^1]:F1} ms (goal: median <= one 60 Hz frame, 16.7 ms)");
            Console.WriteLine($"latency: each read of the screen takes about {screen.ReadMs:F1} ms, the resolution of these figures");
        }
        finally
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
            XCloseDisplay(display);
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static void Press(IntPtr display, byte key)
    {
        XTestFakeKeyEvent(display, key, true, 0);
        XFlush(display);
        Thread.Sleep(30);
        XTestFakeKeyEvent(display, key, false, 0);
        XFlush(display);
    }

    /// <summary>The whole root window read back as 32-bit pixels.</summary>
    private sealed class Screen(IntPtr display)
    {
        private readonly int _width = XDisplayWidth(display, 0);
        private readonly int _height = XDisplayHeight(display, 0);
        private double _readTotal;
        private int _reads;

        public double ReadMs => _reads > 0 ? _readTotal / _reads : 0;

        public int[] Read()
        {
            var clock = Stopwatch.StartNew();
            var image = XGetImage(display, XDefaultRootWindow(display), 0, 0, (uint)_width, (uint)_height, AllPlanes, ZPixmap);
            if (image == IntPtr.Zero) throw new InvalidOperationException("the screen cannot be read back");
            try
            {
                // XImage: width, height, xoffset, format (ints), then the data pointer; bytes_per_line at 44.
                var dataPtr = Marshal.ReadIntPtr(image, 16);
                int stride = Marshal.ReadInt32(image, 44);
                var pixels = new int[_width * _height];
                for (int y = 0; y < _height; y++) Marshal.Copy(dataPtr + y * stride, pixels, y * _width, _width);
                return pixels;
            }
            finally
            {
                XDestroyImage(image);
                _readTotal += clock.Elapsed.TotalMilliseconds;
                _reads++;
            }
        }

        /// <summary>The screen now, and which of its pixels change by themselves over <paramref name="span"/>.</summary>
        public (int[] Baseline, bool[] Moving) Watch(TimeSpan span)
        {
            var baseline = Read();
            var moving = new bool[baseline.Length];
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < span)
            {
                var now = Read();
                for (int i = 0; i < now.Length; i++) moving[i] |= now[i] != baseline[i];
            }
            return (baseline, moving);
        }

        /// <summary>True when enough still pixels changed to be a reaction rather than a stray one.</summary>
        public bool Differs(int[] baseline, bool[] moving)
        {
            var clock = Stopwatch.StartNew();
            var image = XGetImage(display, XDefaultRootWindow(display), 0, 0, (uint)_width, (uint)_height, AllPlanes, ZPixmap);
            if (image == IntPtr.Zero) throw new InvalidOperationException("the screen cannot be read back");
            try
            {
                var dataPtr = Marshal.ReadIntPtr(image, 16);
                int stride = Marshal.ReadInt32(image, 44);
                int changed = 0;
                // Straight from the image, row by row: a copy of the whole screen would double the time of a read.
                for (int y = 0; y < _height; y++)
                {
                    var row = dataPtr + y * stride;
                    int start = y * _width;
                    for (int x = 0; x < _width; x++)
                    {
                        int i = start + x;
                        if (moving[i]) continue;
                        if (Marshal.ReadInt32(row, x * 4) != baseline[i] && ++changed >= 64) return true;
                    }
                }
                return false;
            }
            finally
            {
                XDestroyImage(image);
                _readTotal += clock.Elapsed.TotalMilliseconds;
                _reads++;
            }
        }
    }
}
