using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Hingeblade.Desktop.Tests;

/// <summary>
/// The real game in a real window, driven from outside with xdotool. Its output is read line by line, so a test waits
/// for what the game says it has done rather than for a time: a slow machine only makes the test slower.
/// </summary>
internal sealed class RunningGame : IDisposable
{
    /// <summary>How long any one step may take before the test gives up: generous, as nothing waits for it to pass.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly StringBuilder _output = new();
    private readonly Process _game;
    private bool _closed;

    private RunningGame(Process game, string display)
    {
        _game = game;
        Display = display;
    }

    public string Display { get; }

    public Process Process => _game;

    /// <summary>The game's window, once <see cref="WaitForWindow"/> has found it.</summary>
    public string? Window { get; private set; }

    public static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hingeblade.exe" : "Hingeblade");

    /// <summary>Starts the game on <paramref name="display"/> with no dialogs: nobody is there to close one.</summary>
    public static RunningGame Start(string display, params string[] args) => StartWith(display, [], args);

    /// <summary>As <see cref="Start"/>, with variables of its own in the game's environment (an OpenAL configuration, say).</summary>
    public static RunningGame StartWith(string display, (string Name, string Value)[] environment, params string[] args)
    {
        var psi = new ProcessStartInfo(Executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        psi.Environment["DISPLAY"] = display;
        psi.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
        var game = new RunningGame(new Process { StartInfo = psi }, display);
        game._game.OutputDataReceived += (_, e) => game.Heard(e.Data);
        game._game.ErrorDataReceived += (_, e) => game.Heard(e.Data);
        game._game.Start();
        game._game.BeginOutputReadLine();
        game._game.BeginErrorReadLine();
        return game;
    }

    private void Heard(string? line)
    {
        lock (_output)
        {
            if (line is null) _closed = true; // the stream ended: nothing more is coming
            else _output.AppendLine(line);
            Monitor.PulseAll(_output);
        }
    }

    /// <summary>Everything the game has printed so far, for failure messages.</summary>
    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    /// <summary>Waits until the game prints <paramref name="text"/>; false once it has stopped talking or the patience ran out.</summary>
    public bool WaitFor(string text, TimeSpan? within = null)
    {
        var until = DateTime.UtcNow + (within ?? Patience);
        lock (_output)
        {
            while (true)
            {
                if (_output.ToString().Contains(text, StringComparison.Ordinal)) return true;
                var left = until - DateTime.UtcNow;
                if (_closed || left <= TimeSpan.Zero) return false;
                Monitor.Wait(_output, left);
            }
        }
    }

    /// <summary>Waits for the game's window to be mapped and remembers it, for keys and focus.</summary>
    public string WaitForWindow()
    {
        string pid = _game.Id.ToString(CultureInfo.InvariantCulture);
        Window = XDoTool(Display, Patience, "search", "--sync", "--onlyvisible", "--pid", pid).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
            ?? throw new InvalidOperationException($"the game's window did not appear within {Patience.TotalSeconds} s: {Output}");
        return Window;
    }

    /// <summary>
    /// Focuses the window and holds <paramref name="key"/> down until the game prints <paramref name="until"/>: the host
    /// reads the keyboard once a frame, so a tap between two frames would be missed on a slow machine.
    /// </summary>
    public bool Press(string key, string until, TimeSpan? within = null)
    {
        var window = Window ?? WaitForWindow();
        XDoTool(Display, TimeSpan.FromSeconds(15), "windowfocus", "--sync", window, "keydown", key);
        try
        {
            return WaitFor(until, within);
        }
        finally
        {
            XDoTool(Display, TimeSpan.FromSeconds(15), "keyup", key);
        }
    }

    /// <summary>Focuses the window and holds <paramref name="key"/> down for <paramref name="time"/>, as a player steers.</summary>
    public void Hold(string key, TimeSpan time)
    {
        var window = Window ?? WaitForWindow();
        XDoTool(Display, TimeSpan.FromSeconds(15), "windowfocus", "--sync", window, "keydown", key,
            "sleep", time.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture), "keyup", key);
    }

    /// <summary>
    /// Starts the run from the title screen. Space does nothing until the title is up and nothing after the run has
    /// begun, so it is pressed again until the game says the run started.
    /// </summary>
    public void StartRun()
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until && !_game.HasExited)
        {
            if (Press("space", "The run started.", TimeSpan.FromSeconds(3))) return;
        }
        throw new InvalidOperationException($"the run did not start within {Patience.TotalSeconds} s of pressing Space: {Output}");
    }

    /// <summary>Ends the game as a termination signal does (the last picture is taken, as on any quit); true once it has gone.</summary>
    public bool Stop()
    {
        if (_game.HasExited) return true;
        RealWindow.SendSignal(_game.Id, RealWindow.SIGTERM);
        if (!_game.WaitForExit(Patience)) return false;
        _game.WaitForExit(); // the output is read to its end
        return true;
    }

    public void Dispose()
    {
        if (!_game.HasExited) _game.Kill(entireProcessTree: true);
        _game.WaitForExit();
        _game.Dispose();
    }

    /// <summary>Runs xdotool on <paramref name="display"/>; what it printed. One that hangs is ended, not waited for.</summary>
    public static string XDoTool(string display, TimeSpan limit, params string[] args)
    {
        var psi = new ProcessStartInfo(RealWindow.FindTool("xdotool") ?? "xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit)) p.Kill();
        p.WaitForExit();
        return stdout.Result;
    }
}
