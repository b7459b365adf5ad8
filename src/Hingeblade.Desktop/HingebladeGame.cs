using Hingeblade.Content;
using Hingeblade.Desktop.Graphics;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Storage;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Hingeblade.Desktop;

/// <summary>
/// The window and the loop: MonoGame calls <see cref="Update"/> at a fixed 60 per second (several times in a row
/// when the machine fell behind, never with a longer step), each call runs one engine frame; <see cref="Draw"/>
/// shows the latest state.
/// </summary>
public sealed class HingebladeGame : Game
{
    private readonly HostOptions _options;
    private readonly HostServices _services;
    private readonly Log _log;
    private readonly string _dataDir;
    private readonly SettingsStore _settings;
    private readonly GraphicsDeviceManager _graphics;
    private GameWorld _world = null!;
    private DesktopRenderer _renderer = null!;
    private DesktopInput _input = null!;
    private IAudioSink _sound = NullAudioSink.Instance;
    private KeyboardState _lastKeys;
    private bool _screenshotRequested;
    private bool _quitting;
    private DesktopDisplay _display = null!;

    private readonly Replay? _replay;

    public HingebladeGame(HostOptions options, HostServices services, string dataDir, Replay? replay = null)
    {
        _options = options;
        _replay = replay;
        _services = services;
        _log = services.Log;
        _dataDir = dataDir;
        _settings = services.Settings;
        var (fullscreen, vsync) = DesktopDisplay.Stored(_settings, options.Fullscreen);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = vsync,
            HardwareModeSwitch = false, // borderless fullscreen
            IsFullScreen = fullscreen,
        };
        if (options.NoVerticalSync) _graphics.SynchronizeWithVerticalRetrace = false;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Hingeblade";
    }

    public int ExitCode { get; private set; }

    public GameWorld World => _world;

    /// <summary>What the frames cost; recording while the F3 overlay shows or someone measuring turned it on.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Called after every engine frame (the play benchmark watches the run's progress through it).</summary>
    public Action? FrameEnded { get; set; }

    private bool _statsOverlay;

    /// <summary>Set by a benchmark: frames are timed whether or not the overlay shows.</summary>
    public bool MeasuringFrames { get; set; }

    protected override void Initialize()
    {
        base.Initialize();
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NotoSansSC-Subset.otf");
        _renderer = new DesktopRenderer(GraphicsDevice, File.ReadAllBytes(fontPath));
        _sound = OpenAlSoundOutput.Open(_log);

        var replay = _replay;
        _world = new GameWorld(_services.ApplyTo(new WorldOptions { Seed = _options.Seed ?? replay?.Seed ?? (ulong)Environment.TickCount64 }));
        _world.Renderer = _renderer;
        _display = new DesktopDisplay(_graphics, Window, _settings, _log);
        _world.Display.Host = _display;
        // The game hears of every focus change, even one that comes and goes between two frames. A replay plays
        // exactly what was recorded, so the window's focus stays out of it.
        if (replay is null)
        {
            Activated += (_, _) => _world.Display.ReportFocus(true);
            Deactivated += (_, _) => _world.Display.ReportFocus(false);
        }
        _world.Audio.Sink = _sound;
        _input = new DesktopInput(this, _log);
        _world.Input.Source = replay is null ? _input : new HostKeysPlusReplay(_input, replay.ToInput());
        _world.Screen.Resize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

        GameScenes.Register(_world.Scenes);
        _world.Scenes.Register(TestScene.Name, TestScene.Build);
        string scene = _options.Scene ?? BaseScene.Name;
        if (_world.Scenes.IndexOf(scene) < 0) throw new UnknownSceneException(scene);
        _world.Scenes.LoadScene(scene);
        _log.Info($"Hingeblade {CrashReport.Version} started: scene '{scene}', seed {_world.Random.Seed}, data in {_dataDir}");
    }

    protected override void Update(GameTime gameTime)
    {
        if (_quitting) return;
        if (_options.CrashTest && _world.Time.FrameCount == 3) throw new InvalidOperationException("Crash test asked for on the command line.");
        if (_replay is null) _world.Display.ReportFocus(IsActive);
        Stats.BeginUpdate();
        _world.RunFrame();
        HandleHostKeys();
        Stats.EndUpdate();
        FrameEnded?.Invoke();
        if (_world.App.QuitRequested) Quit(0);
        if (_options.Frames is { } frames && _world.Time.FrameCount >= frames) Quit(0);
        base.Update(gameTime);
    }

    protected override bool BeginDraw() => !_options.SkipDrawing && base.BeginDraw();

    protected override void Draw(GameTime gameTime)
    {
        Stats.BeginDraw();
        _renderer.Draw(_world);
        if (_statsOverlay) _renderer.DrawFrameStats(Stats);
        Stats.EndDraw();
        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            SaveScreenshot(TimestampedFiles.Next(Path.Combine(_dataDir, "screenshots"), "shot", ".png"));
        }
        if (_quitting)
        {
            if (_options.Screenshot is { } path) SaveScreenshot(path);
            Exit();
        }
        base.Draw(gameTime);
    }

    // The driver's present, timed apart from our own drawing.
    protected override void EndDraw()
    {
        Stats.BeginPresent();
        base.EndDraw();
        Stats.EndPresent();
    }

    private void Quit(int code)
    {
        ExitCode = code;
        _quitting = true; // the next Draw shows the last frame, takes the screenshot, then exits
        if (_options.SkipDrawing) Exit(); // no Draw is coming
    }

    private void HandleHostKeys()
    {
        var keys = _input.Keyboard;
        bool Pressed(Keys k) => keys.IsKeyDown(k) && !_lastKeys.IsKeyDown(k);
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (Pressed(Keys.F11) || (alt && Pressed(Keys.Enter))) _display.SetFullscreen(!_display.IsFullscreen);
        if (Pressed(Keys.F12)) _screenshotRequested = true;
        if (Pressed(Keys.F3))
        {
            // Off, the overlay costs nothing: the frames are not even timed unless a benchmark asked.
            _statsOverlay = !_statsOverlay;
            if (_statsOverlay) Stats.Enabled = true;
            else if (!MeasuringFrames) Stats.Enabled = false;
        }
        _lastKeys = keys;
    }

    private void SaveScreenshot(string path)
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth, h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var pixels = new Microsoft.Xna.Framework.Color[w * h];
        GraphicsDevice.GetBackBufferData(pixels);
        for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var tex = new Texture2D(GraphicsDevice, w, h);
        tex.SetData(pixels);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        using (var stream = File.Create(path)) tex.SaveAsPng(stream, w, h);
        _log.Info($"Screenshot written to {path}");
    }

    protected override void UnloadContent()
    {
        _world?.Shutdown();
        (_sound as IDisposable)?.Dispose();
        _renderer?.Dispose();
        base.UnloadContent();
    }

    /// <summary>Replayed input for the game, with the real keyboard still there for the host's own keys.</summary>
    private sealed class HostKeysPlusReplay(DesktopInput real, IInputSource replay) : IInputSource
    {
        private readonly InputFrame _scratch = new();

        public void Poll(InputFrame frame)
        {
            real.Poll(_scratch);
            replay.Poll(frame);
        }
    }
}

public sealed class UnknownSceneException(string scene) : Exception($"There is no scene called '{scene}'.")
{
    public string Scene { get; } = scene;
}
