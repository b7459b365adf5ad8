using Hingeblade.Engine.Storage;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hingeblade.Desktop;

/// <summary>
/// Fullscreen (borderless, at the desktop's resolution) and vertical sync for the window, applied at once and stored
/// under keys of their own. The window's size is stored too: the next start opens at it, and the way back from
/// fullscreen returns to it.
/// </summary>
public sealed class DesktopDisplay : IDisplayHost
{
    public const string FullscreenKey = "Fullscreen";
    public const string VSyncKey = "VSync";

    /// <summary>The cap on pictures per second with vertical sync off (0, 60, 120, 144 or 240; 0 is none).</summary>
    public const string FrameCapKey = "FrameCap";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";

    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>
    /// The smallest window: its 16:9 picture is at least 800 × 450, where the smallest text (17 units of the 700-unit
    /// interface) is still 11 pixels tall. The window cannot be dragged smaller; a stored size below it is taken as damaged.
    /// </summary>
    public const int MinWidth = 800, MinHeight = 450;

    private readonly GraphicsDeviceManager _graphics;
    private readonly GameWindow _window;
    private readonly SettingsStore _settings;
    private readonly Log _log;
    private readonly FramePacer _pacer;
    private int _windowedWidth, _windowedHeight;

    public DesktopDisplay(GraphicsDeviceManager graphics, GameWindow window, SettingsStore settings, Log log, FramePacer pacer)
    {
        _graphics = graphics;
        _pacer = pacer;
        pacer.FrameCap = FramePacer.ValidCap(settings.GetInt(FrameCapKey, 0));
        _window = window;
        _settings = settings;
        _log = log;
        (_windowedWidth, _windowedHeight) = StoredWindowSize(settings);
        window.ClientSizeChanged += (_, _) => RememberWindowSize();
    }

    /// <summary>
    /// The window size the settings hold, within what the desktop can show; the default when none is stored or the
    /// stored one is too small to be real.
    /// </summary>
    public static (int Width, int Height) StoredWindowSize(SettingsStore settings, int desktopWidth = int.MaxValue, int desktopHeight = int.MaxValue)
    {
        int w = settings.GetInt(WindowWidthKey, DefaultWidth), h = settings.GetInt(WindowHeightKey, DefaultHeight);
        if (w < MinWidth || h < MinHeight) (w, h) = (DefaultWidth, DefaultHeight);
        return (Math.Min(w, Math.Max(MinWidth, desktopWidth)), Math.Min(h, Math.Max(MinHeight, desktopHeight)));
    }

    /// <summary>The size the back buffer (and the window) starts at: the desktop's in fullscreen, else the stored one.</summary>
    public static (int Width, int Height) StartSize(SettingsStore settings, bool fullscreen)
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return fullscreen ? (mode.Width, mode.Height) : StoredWindowSize(settings, mode.Width, mode.Height);
    }

    /// <summary>Keeps the windowed size in memory as the player drags; it reaches the disk with the next save.</summary>
    private void RememberWindowSize()
    {
        if (_graphics.IsFullScreen) return;
        var b = _window.ClientBounds;
        if (b.Width < MinWidth || b.Height < MinHeight)
        {
            // A window manager keeps to the window's smallest size; without one, the game grows it back itself.
            _tooSmall = true;
            return;
        }
        (_windowedWidth, _windowedHeight) = (b.Width, b.Height);
        if (_settings.GetInt(WindowWidthKey, DefaultWidth) == b.Width && _settings.GetInt(WindowHeightKey, DefaultHeight) == b.Height) return;
        _settings.SetInt(WindowWidthKey, b.Width);
        _settings.SetInt(WindowHeightKey, b.Height);
    }

    private bool _tooSmall;

    /// <summary>Grows a window that was made smaller than <see cref="MinWidth"/> × <see cref="MinHeight"/> back to that (once a frame, outside the resize event).</summary>
    public void KeepMinimumSize()
    {
        if (!_tooSmall) return;
        _tooSmall = false;
        if (_graphics.IsFullScreen) return;
        var b = _window.ClientBounds;
        int width = Math.Max(b.Width, MinWidth), height = Math.Max(b.Height, MinHeight);
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
        _log.Info($"The window was made {b.Width}×{b.Height}, smaller than its texts can be read at; it grows back to {width}×{height}.");
    }

    /// <summary>What the settings ask for at start; the command line's window mode wins for that run.</summary>
    public static (bool Fullscreen, bool VSync) Stored(SettingsStore settings, bool? fullscreenOverride) =>
        (fullscreenOverride ?? settings.GetInt(FullscreenKey, 0) == 1, settings.GetInt(VSyncKey, 1) == 1);

    public bool IsFullscreen => _graphics.IsFullScreen;

    public bool VSync => _graphics.SynchronizeWithVerticalRetrace;

    public void SetFullscreen(bool on)
    {
        if (on != _graphics.IsFullScreen)
        {
            if (on)
            {
                RememberWindowSize();
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
            }
            else
            {
                _graphics.PreferredBackBufferWidth = _windowedWidth;
                _graphics.PreferredBackBufferHeight = _windowedHeight;
            }
            _graphics.IsFullScreen = on;
            _graphics.ApplyChanges();
            _log.Info(on ? "Fullscreen on." : "Fullscreen off.");
        }
        Store(FullscreenKey, on);
    }

    public void SetVSync(bool on)
    {
        if (on != _graphics.SynchronizeWithVerticalRetrace)
        {
            _graphics.SynchronizeWithVerticalRetrace = on;
            _graphics.ApplyChanges();
            _log.Info(on ? "Vertical sync on." : "Vertical sync off.");
        }
        Store(VSyncKey, on);
    }

    public int FrameCap => _pacer.FrameCap;

    public void SetFrameCap(int cap)
    {
        cap = FramePacer.ValidCap(cap);
        if (cap != _pacer.FrameCap) _log.Info(cap > 0 ? $"Frame cap {cap} a second." : "No frame cap.");
        _pacer.FrameCap = cap;
        _settings.SetInt(FrameCapKey, cap);
        _settings.Save();
    }

    private void Store(string key, bool on)
    {
        _settings.SetInt(key, on ? 1 : 0);
        _settings.Save();
    }
}
