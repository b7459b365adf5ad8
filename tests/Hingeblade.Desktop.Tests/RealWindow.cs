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

    /// <summary>The Debian package of each outside program a real-window test may need.</summary>
    private static readonly Dictionary<string, string> PackageOf = new()
    {
        ["Xvfb"] = "xvfb",
        ["xdotool"] = "xdotool",
        ["xmessage"] = "x11-utils",
        ["import"] = "imagemagick",
        ["sox"] = "sox",
    };

    /// <summary>On CI a missing tool is a failure, never a skip: a skipped test there checks nothing.</summary>
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? FindTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    /// <summary>Why a Linux-only test cannot run here, or null on Linux.</summary>
    public static string? NotLinux => OperatingSystem.IsLinux() ? null : "runs on Linux only";

    /// <summary>Fails with the reason off Linux (reached only on CI: elsewhere <see cref="LinuxFactAttribute"/> skips).</summary>
    public static void RequireLinux()
    {
        if (NotLinux is { } reason) throw new InvalidOperationException("This test " + reason + ".");
    }

    /// <summary>Why no window (or one of the given tools) can be had here, or null when everything is there.</summary>
    public static string? Unavailable(params string[] tools)
    {
        if (!OperatingSystem.IsLinux()) return "runs on Linux only, under Xvfb";
        if (FindXvfb() is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "needs an X server or Xvfb, and has neither (apt-get install -y xvfb)";
        var missing = tools.Where(t => FindTool(t) is null).ToArray();
        if (missing.Length == 0) return null;
        var packages = string.Join(' ', missing.Select(t => PackageOf.GetValueOrDefault(t, t)).Distinct());
        return $"needs {string.Join(" and ", missing)} (apt-get install -y {packages})";
    }

    /// <summary>Opens a display, failing with the reason when the window or a needed tool is missing.</summary>
    public static RealWindow Open(params string[] tools) => OpenSized("1280x720", tools);

    /// <summary>As <see cref="Open"/>, with <paramref name="screen"/> the size of Xvfb's screen ("WxH") when we start one.</summary>
    public static RealWindow OpenSized(string screen, params string[] tools)
    {
        if (Unavailable(tools) is { } reason) throw new InvalidOperationException("This test " + reason + ".");
        return StartDisplay(screen);
    }

    private static RealWindow StartDisplay(string screen)
    {
        var xvfb = FindXvfb();
        if (xvfb is null) return new RealWindow(Environment.GetEnvironmentVariable("DISPLAY")!, null);
        for (int n = 150; n < 250; n++) ClearIfStale(n);
        // The server picks a free display itself and writes its number once it is ready: two tests opening windows at
        // once can never end up on the same display (and send each other's keys).
        var p = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {screen}x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result?.Trim(), out int display) && !p.HasExited)
            return new RealWindow($":{display}", p);
        if (!p.HasExited) p.Kill();
        throw new InvalidOperationException("Xvfb did not report a display within 10 s.");
    }

    /// <summary>
    /// A display whose lock names a process that is gone was left by a server that was killed outright; its lock and
    /// socket would block that number for every later run on this machine.
    /// </summary>
    private static void ClearIfStale(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        string socket = $"/tmp/.X11-unix/X{n}";
        try
        {
            if (File.Exists(lockFile))
            {
                if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Directory.Exists($"/proc/{pid}")) return;
                File.Delete(lockFile);
            }
            if (File.Exists(socket) && !File.Exists(lockFile)) File.Delete(socket);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Someone else's display: leave it and try the next number.
        }
    }

    public const int SIGINT = 2, SIGTERM = 15;

    /// <summary>Sends a signal straight through the C library: a minimal machine has no <c>kill</c> program.</summary>
    public static int SendSignal(int pid, int signal) => kill(pid, signal);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public void Dispose()
    {
        if (_xvfb is null) return;
        if (!_xvfb.HasExited)
        {
            // A polite stop lets the server remove its lock and socket; a hard kill only if it does not go.
            SendSignal(_xvfb.Id, SIGTERM);
            if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
        }
        _xvfb.Dispose();
        if (Display.StartsWith(':') && int.TryParse(Display.AsSpan(1), out int n)) ClearIfStale(n);
    }
    /// <summary>Opens a small second window on this display and gives it the focus, as a player switching away would.</summary>
    public Process FocusElsewhere()
    {
        var msg = new ProcessStartInfo(FindTool("xmessage")!) { UseShellExecute = false, ArgumentList = { "-geometry", "120x40+0+0", "elsewhere" } };
        msg.Environment["DISPLAY"] = Display;
        var other = Process.Start(msg)!;
        RunningGame.XDoTool(Display, RunningGame.Patience, "search", "--sync", "--onlyvisible", "--name", "xmessage", "windowfocus", "--sync");
        return other;
    }
}

/// <summary>
/// A fact that needs a real window and perhaps some X tools. Off CI it is skipped, with the reason, where they cannot
/// be had; on CI it runs and fails in <see cref="RealWindow.Open(string[])"/> with the same reason.
/// </summary>
public sealed class RealWindowFactAttribute : FactAttribute
{
    public RealWindowFactAttribute(params string[] tools)
    {
        if (!RealWindow.OnCi && RealWindow.Unavailable(tools) is { } reason) Skip = reason;
    }
}

/// <summary>As <see cref="RealWindowFactAttribute"/>, for a theory.</summary>
public sealed class RealWindowTheoryAttribute : TheoryAttribute
{
    public RealWindowTheoryAttribute(params string[] tools)
    {
        if (!RealWindow.OnCi && RealWindow.Unavailable(tools) is { } reason) Skip = reason;
    }
}

/// <summary>
/// A fact about the Linux build that needs no window. Elsewhere it is skipped with the reason; on CI it runs and fails
/// in <see cref="RealWindow.RequireLinux"/>, so a CI that is not Linux cannot pass it unchecked.
/// </summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!RealWindow.OnCi && RealWindow.NotLinux is { } reason) Skip = reason;
    }
}
