using System.Diagnostics;
using System.Text.Json;
using StbImageSharp;

namespace Hingeblade.Desktop.Tests;

/// <summary>
/// The real game in a real window with the test's virtual pad plugged in (Hingeblade.VirtualPad, loaded as a startup
/// hook): pad commands, keys through xdotool, screenshots of the screen, and the stored settings.
/// </summary>
internal sealed class VirtualPadGame : IDisposable
{
    private static string Executable => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Hingeblade.exe" : "Hingeblade");
    private static string Hook => Path.Combine(AppContext.BaseDirectory, "Hingeblade.VirtualPad.dll");

    private readonly RealWindow _window;
    private readonly Process _game;
    private readonly string _commands, _padLog;
    private readonly Task<string> _stdout, _stderr;
    private int _done;

    public VirtualPadGame(RealWindow window, string name, params string[] args)
        : this(window, name, [], args)
    {
    }

    /// <summary>As the other, with environment variables for the pad (HINGEBLADE_PAD_IDS=054c:09cc: a PlayStation pad).</summary>
    public VirtualPadGame(RealWindow window, string name, (string Name, string Value)[] environment, params string[] args)
    {
        _window = window;
        Dir = Directory.CreateTempSubdirectory("hb-pad-" + name).FullName;
        _commands = Path.Combine(Dir, "pad.commands");
        _padLog = Path.Combine(Dir, "pad.log");
        File.WriteAllText(_commands, "");
        var psi = new ProcessStartInfo(Executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data-dir", DataDir, "--windowed" }.Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = window.Display;
        psi.Environment["HINGEBLADE_NO_DIALOGS"] = "1";
        psi.Environment["DOTNET_STARTUP_HOOKS"] = Hook;
        psi.Environment["HINGEBLADE_PAD_COMMANDS"] = _commands;
        psi.Environment["HINGEBLADE_PAD_LOG"] = _padLog;
        foreach (var (key, value) in environment) psi.Environment[key] = value;
        _game = Process.Start(psi)!;
        _stdout = _game.StandardOutput.ReadToEndAsync();
        _stderr = _game.StandardError.ReadToEndAsync();
        Wait(() => PadLog.Contains("attached"), TimeSpan.FromSeconds(30), "the virtual pad was not attached");
    }

    /// <summary>Where the screenshots are kept, to be looked at.</summary>
    public string Dir { get; }

    public string DataDir => Path.Combine(Dir, "data");

    /// <summary>What the pad did and felt (its "rumble LOW HIGH" lines among them).</summary>
    public string PadLog => File.Exists(_padLog) ? File.ReadAllText(_padLog) : "";

    public string Output => _game.HasExited ? _stdout.Result + _stderr.Result : "(still running)";

    /// <summary>Plays pad commands ("tap a", "down right", "detach") and waits until the pad has played them.</summary>
    public void Pad(params string[] commands)
    {
        foreach (var c in commands)
        {
            File.AppendAllText(_commands, c + "\n");
            _done++;
            int want = _done;
            Wait(() => PadLog.Split('\n').Count(l => l.StartsWith("done ", StringComparison.Ordinal)) >= want, TimeSpan.FromSeconds(30), $"the pad did not play '{c}'");
            // Let the game see the press in a frame or two before the next one.
            Thread.Sleep(150);
        }
    }

    /// <summary>Presses keys in the game's window (xdotool names: Return, Escape, Down).</summary>
    public void Keys(params string[] keys)
    {
        string pid = _game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        X("xdotool", "search", "--sync", "--onlyvisible", "--pid", pid, "windowfocus", "--sync");
        foreach (var k in keys)
        {
            X("xdotool", "key", k);
            Thread.Sleep(200);
        }
    }

    /// <summary>A picture of the screen now, kept as NAME.png.</summary>
    public ImageResult Shot(string name)
    {
        string file = Path.Combine(Dir, name + ".png");
        X("import", "-window", "root", file);
        Assert.True(File.Exists(file), $"no screenshot {file}; {Output}");
        return ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlue);
    }

    /// <summary>The stored settings' integer <paramref name="key"/>, or null while it is not stored.</summary>
    public int? StoredInt(string key)
    {
        var file = Path.Combine(DataDir, "settings.json");
        if (!File.Exists(file)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("values").TryGetProperty(key, out var v) && v.TryGetProperty("int", out var i) ? i.GetInt32() : null;
    }

    public static void Wait(Func<bool> done, TimeSpan timeout, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > timeout) throw new Xunit.Sdk.XunitException(what);
            Thread.Sleep(50);
        }
    }

    private void X(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(RealWindow.FindTool(tool) ?? tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _window.Display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(15000);
    }

    public bool HasExited => _game.HasExited;

    public void Dispose()
    {
        if (!_game.HasExited) _game.Kill(entireProcessTree: true);
        _game.WaitForExit(5000);
        _game.Dispose();
    }
}

/// <summary>Counting the pixels of a colour in a part of a screenshot (window pixels at 1280×720).</summary>
internal static class Pixels
{
    public static int Count(ImageResult image, int x0, int y0, int x1, int y1, byte r, byte g, byte b, int tolerance = 12)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                int i = (y * image.Width + x) * 3;
                if (Math.Abs(image.Data[i] - r) <= tolerance && Math.Abs(image.Data[i + 1] - g) <= tolerance && Math.Abs(image.Data[i + 2] - b) <= tolerance) n++;
            }
        }
        return n;
    }

    /// <summary>How many pixels of a region differ between two pictures.</summary>
    public static int Changed(ImageResult a, ImageResult b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * a.Width + x) * 3;
                if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 30) n++;
            }
        }
        return n;
    }
}
