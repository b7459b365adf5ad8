namespace Hingeblade.Engine;

/// <summary>What a host with a window can change about it. The desktop host applies and stores the choices.</summary>
public interface IDisplayHost
{
    bool IsFullscreen { get; }
    bool VSync { get; }
    void SetFullscreen(bool on);
    void SetVSync(bool on);

    /// <summary>Pictures per second at most while vertical sync is off; 0 for no cap.</summary>
    int FrameCap => 0;

    void SetFrameCap(int cap) { }
}

/// <summary>
/// The window as game code sees it: fullscreen and vertical sync through the host (nothing to change without a
/// window), and whether the window has the focus. Main thread only.
/// </summary>
public sealed class DisplayServices
{
    private readonly Log _log;

    internal DisplayServices(Log log)
    {
        _log = log;
    }

    /// <summary>Set by a host with a window; null headless.</summary>
    public IDisplayHost? Host { get; set; }

    public bool CanChange => Host is not null;
    public bool IsFullscreen => Host?.IsFullscreen ?? false;
    public bool VSync => Host?.VSync ?? false;

    public void SetFullscreen(bool on) => Apply(h => h.SetFullscreen(on), on ? "fullscreen" : "windowed");

    public void SetVSync(bool on) => Apply(h => h.SetVSync(on), on ? "vsync on" : "vsync off");

    /// <summary>The caps a player can choose while vertical sync is off, in the order a button steps through them; 0 is none.</summary>
    public static readonly int[] FrameCaps = [60, 120, 144, 240, 0];

    public int FrameCap => Host?.FrameCap ?? 0;

    public void SetFrameCap(int cap) => Apply(h => h.SetFrameCap(cap), cap > 0 ? $"a cap of {cap} pictures a second" : "no frame cap");

    /// <summary>The cap after <paramref name="cap"/> in <see cref="FrameCaps"/>, round to the first.</summary>
    public static int NextFrameCap(int cap) => FrameCaps[(Array.IndexOf(FrameCaps, cap) + 1) % FrameCaps.Length];

    private void Apply(Action<IDisplayHost> change, string what)
    {
        if (Host is not { } host) return;
        try
        {
            change(host);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // A driver that refuses a mode leaves the window as it was; the game goes on.
            _log.Warning($"The display could not switch to {what}: {e.Message}");
        }
    }

    /// <summary>The game wants the mouse pointer shown over the window (it hides it during play without the mouse).</summary>
    public bool CursorWanted { get; set; } = true;

    /// <summary>The window has the keyboard focus (true without a window).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>How often the focus was lost so far; a loss and regain between two frames still counts.</summary>
    public int FocusLosses { get; private set; }

    // Text typed since a text field last took it. Typed text is for the interface alone: it is no input of the run,
    // so it is neither recorded nor replayed.
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>The host reports a character the player typed (after the keyboard layout and any input method).</summary>
    public void ReportTyped(char c)
    {
        if (_typed.Length < 256) _typed.Append(c);
    }

    /// <summary>Everything typed since the last call, for the text field being edited; empty without a keyboard.</summary>
    public string TakeTyped()
    {
        string typed = _typed.ToString();
        _typed.Clear();
        return typed;
    }

    /// <summary>The host reports the focus as it changes.</summary>
    public void ReportFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        if (!focused) FocusLosses++;
    }

    /// <summary>
    /// The real window has the focus now. Unlike <see cref="HasFocus"/>, which a replay plays back as recorded, this
    /// is always the window's own: what the player hears follows the window they are looking at.
    /// </summary>
    public bool WindowHasFocus { get; private set; } = true;

    public void ReportWindowFocus(bool focused) => WindowHasFocus = focused;
}
