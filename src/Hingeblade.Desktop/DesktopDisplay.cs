using Hingeblade.Engine.Storage;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hingeblade.Desktop;

/// <summary>
/// Fullscreen (borderless, at the desktop's resolution) and vertical sync for the window, applied at once and stored
/// under keys of their own. The window remembers its size for the way back from fullscreen.
/// </summary>
public sealed class DesktopDisplay : IDisplayHost
{
    public const string FullscreenKey = "Fullscreen";
    public const string VSyncKey = "VSync";

    private readonly GraphicsDeviceManager _graphics;
    private readonly GameWindow _window;
    private readonly SettingsStore _settings;
    private readonly Log _log;
    private int _windowedWidth = 1280, _windowedHeight = 720;

    public DesktopDisplay(GraphicsDeviceManager graphics, GameWindow window, SettingsStore settings, Log log)
    {
        _graphics = graphics;
        _window = window;
        _settings = settings;
        _log = log;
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
                _windowedWidth = _window.ClientBounds.Width;
                _windowedHeight = _window.ClientBounds.Height;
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

    private void Store(string key, bool on)
    {
        _settings.SetInt(key, on ? 1 : 0);
        _settings.Save();
    }
}
