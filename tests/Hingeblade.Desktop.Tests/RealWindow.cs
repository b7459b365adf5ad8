using System.Diagnostics;

namespace Hingeblade.Desktop.Tests;

/// <summary>An X display for a real window: our own Xvfb when there is one, else the session's display.</summary>
internal sealed class RealWindow : IDisposable
{
    private readonly Process? _xvfb;

    private RealWindow(string display, Process? xvfb)
    {
        Display = display;
        _xvfb = xvfb;
    }

    public string Display { get; }

    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Why no window can be had here, or null when one can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "the real-window test runs on Linux under Xvfb";
        if (FindXvfb() is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "no X server and no Xvfb binary (apt-get install -y xvfb)";
        return null;
    }

    public static RealWindow Open()
    {
        var xvfb = FindXvfb();
        if (xvfb is null) return new RealWindow(Environment.GetEnvironmentVariable("DISPLAY")!, null);
        for (int n = 150; n < 250; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new RealWindow($":{n}", p);
            if (!p.HasExited) p.Kill();
        }
        throw new InvalidOperationException("Could not start Xvfb on any display from :150 to :249.");
    }

    public void Dispose()
    {
        if (_xvfb is null || _xvfb.HasExited) return;
        _xvfb.Kill();
        _xvfb.WaitForExit(5000);
        _xvfb.Dispose();
    }
}

/// <summary>A fact that needs a real window; skipped, with the reason, where none can be had.</summary>
public sealed class RealWindowFactAttribute : FactAttribute
{
    public RealWindowFactAttribute()
    {
        if (RealWindow.Unavailable() is { } reason) Skip = reason;
    }
}
