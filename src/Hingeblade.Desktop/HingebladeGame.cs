using Hingeblade.Desktop.Graphics;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Storage;
using Hingeblade.Scenes;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;

namespace Hingeblade.Desktop;

/// <summary>
/// The window and the loop: <see cref="Update"/> runs the engine frames that real time has made due at the fixed
/// 60 per second, <see cref="Draw"/> shows the world between the last two at the display's rate (the order of one
/// pass is written in <see cref="FramePacer"/>).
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
    private bool _freshStart;

    private readonly Replay? _replay;
    private ScriptedInput? _replayInput;
    private RunArchive? _archive;
    private ReplayChecker? _checker;

    public HingebladeGame(HostOptions options, HostServices services, string dataDir, Replay? replay = null)
    {
        _options = options;
        _replay = replay;
        _services = services;
        _log = services.Log;
        _dataDir = dataDir;
        _settings = services.Settings;
        var (fullscreen, vsync) = DesktopDisplay.Stored(_settings, options.Fullscreen);
        var (width, height) = DesktopDisplay.StartSize(_settings, fullscreen);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = vsync,
            HardwareModeSwitch = false, // borderless fullscreen
            IsFullScreen = fullscreen,
        };
        if (options.NoVerticalSync) _graphics.SynchronizeWithVerticalRetrace = false;
        // The pacer keeps the simulation's fixed rate; MonoGame calls us once per picture.
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Hingeblade";
        // The first picture must not go to a window of the framework's default size that is resized a moment later.
        WindowPresize.Apply(Window, width, height, _log);
    }

    public int ExitCode { get; private set; }

    public GameWorld World => _world;

    // Set from a signal handler thread (SIGTERM, Ctrl-C); the loop reads it at the start of each frame.
    private static int s_stopRequested;

    /// <summary>Asks the running game (or the one about to run) to quit cleanly with this exit status.</summary>
    /// <returns>False when a stop was asked for already.</returns>
    public static bool RequestStop(int exitCode) => Interlocked.CompareExchange(ref s_stopRequested, exitCode, 0) == 0;

    /// <summary>What the frames cost; recording while the F3 overlay shows or someone measuring turned it on.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Called after every engine frame (the play benchmark watches the run's progress through it).</summary>
    public Action? FrameEnded { get; set; }

    private bool _statsOverlay;

    /// <summary>Set by a benchmark: frames are timed whether or not the overlay shows.</summary>
    public bool MeasuringFrames { get; set; }

    /// <summary>When engine frames run and where between them the picture lies.</summary>
    public FramePacer Pacer { get; } = new();

    /// <summary>Pictures and engine frames per second, for the overlay.</summary>
    public RateMeter DrawRate { get; } = new();

    public RateMeter SimulationRate { get; } = new();

    protected override void Initialize()
    {
        base.Initialize();
        if (WindowCheck.Problem() is { } noWindow) throw new NoWindowException(noWindow);
        WindowMinimumSize.Apply(Window, _log);
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NotoSansSC-Subset.otf");
        _renderer = new DesktopRenderer(GraphicsDevice, File.ReadAllBytes(fontPath));
        _sound = OpenAlSoundOutput.Open(_log);

        var replay = _replay;
        var publisher = PublisherConfig.Load(Path.Combine(AppContext.BaseDirectory, "assets", PublisherConfig.FileName), _dataDir, _log);
        bool dialogs = _options.Frames is null && Environment.GetEnvironmentVariable("HINGEBLADE_NO_DIALOGS") is null;
        var host = new DesktopHostBridge(publisher, new SdlConfirmPrompt(dialogs, _log));
        host.DataCleared += () => _freshStart = true;
        var worldOptions = _services.ApplyTo(new WorldOptions
        {
            Seed = _options.Seed ?? replay?.Seed ?? (ulong)Environment.TickCount64,
            HostBridge = host,
            Publisher = publisher,
        });
        // A replay runs over the settings it was recorded with (the player's own for the rest), in memory: playing a
        // run must not rebind keys, store options, add the run to the records again or reach outside the game.
        if (replay is not null) worldOptions = worldOptions with { Settings = ReplaySettings.ForPlaying(replay, _settings), IsReplay = true };
        _world = new GameWorld(worldOptions);
        _world.IsReplay = replay is not null;
        _world.Renderer = _renderer;
        // A replayed run that switches to fullscreen switches the window, but stores nothing.
        _display = new DesktopDisplay(_graphics, Window, replay is null ? _settings : _world.Settings, _log, Pacer);
        _world.Display.Host = _display;
        _world.Audio.Sink = _sound;
        _input = new DesktopInput(this, _log) { Pads = new DesktopPads(_world, _log) };
        _world.Pads.Host = _input.Pads;
        Pacer.DisplayRate = DisplayRefresh.Rate(Window);
        if (replay is null)
        {
            // Typed characters, for the interface's text fields (a server address, a player name).
            Window.TextInput += (_, e) => _world.Display.ReportTyped(e.Character);
            // The game hears of every focus change, even one that comes and goes between two frames.
            Activated += (_, _) => _world.Display.ReportFocus(true);
            Deactivated += (_, _) => _world.Display.ReportFocus(false);
            _world.Screen.Resize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
            // Every run is recorded as it is played; the game keeps the completed ones.
            _archive = new RunArchive(_world, _input, Hingeblade.Core.RunFingerprint.Capture, _dataDir, CrashReport.Version, _log)
            {
                Scene = _options.Scene,
                Simulation = Hingeblade.Core.SimulationVersion.Current,
                Development = _options.Dev,
                Map = _options.Map is { } mapFile ? Path.GetFileName(mapFile) : null,
            };
            _world.RunArchive = _archive;
            _world.Input.Source = _archive.Input;
        }
        else
        {
            // A replay plays the recorded focus and window size, never the window's own.
            _replayInput = replay.ToInput();
            _checker = new ReplayChecker(replay, Hingeblade.Core.RunFingerprint.Capture, _log);
            _world.Input.Source = new HostKeysPlusReplay(_input, _replayInput);
            if (_replayInput.HasScreenSizes)
            {
                _renderer.SizesWorldScreen = false;
                Window.AllowUserResizing = false;
                _world.Screen.Resized += FitWindow;
                _replayInput.ApplyHostChanges(_world);
                FitWindow(_world.Screen);
            }
            else
            {
                _world.Screen.Resize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
            }
        }

        GameScenes.Register(_world.Scenes);
        _world.Scenes.Register(TestScene.Name, TestScene.Build);
        if (_options.Map is { } map) MapFile.Open(_world.Scenes, map);
        // A replay opens in the scene its run started in, unless the command line names another.
        string scene = _options.Scene ?? replay?.Scene ?? BaseScene.Name;
        if (_world.Scenes.IndexOf(scene) < 0) throw new UnknownSceneException(scene);
        _world.Scenes.LoadScene(scene);
        _log.Info($"Hingeblade {CrashReport.Version} started: scene '{scene}', seed {_world.Random.Seed}, data in {_dataDir}");
        if (replay is { IgnoredSettings.Count: > 0 })
            _log.Warning($"The replay's settings {string.Join(", ", replay.IgnoredSettings)} are ignored: a replay sets only key bindings and play options.");
        if (MapFile.Current is { } open) _log.Info($"Playing the map {open.FullPath}; saving it reloads the level.");
    }

    protected override void Update(GameTime gameTime)
    {
        if (_quitting) return;
        if (Volatile.Read(ref s_stopRequested) is var stop and not 0)
        {
            _log.Info($"Stopping on a signal (exit status {stop}).");
            Quit(stop);
            return;
        }
        Stats.BeginUpdate();
        int due = Pacer.StepsDue();
        for (int i = 0; i < due && !_quitting; i++) RunEngineFrame();
        Stats.EndUpdate();
        base.Update(gameTime);
    }

    /// <summary>One engine frame, with what the host does around it.</summary>
    private void RunEngineFrame()
    {
        if (_options.CrashTest && _world.Time.FrameCount == 3) throw new InvalidOperationException("Crash test asked for on the command line.");
        if (_replayInput is not null) _replayInput.ApplyHostChanges(_world);
        else
        {
            _world.Display.ReportFocus(IsActive);
            _world.Pads.ReportConnected(_input.ConnectedPads);
        }
        // The sound follows the real window even in a replay, whose own focus changes are the recorded ones.
        _world.Display.ReportWindowFocus(IsActive);
        FollowGameSpeed();
        _display.KeepMinimumSize();
        IsMouseVisible = _world.Display.CursorWanted;
        _world.RunFrame();
        SimulationRate.Count();
        _archive?.EndFrame();
        _checker?.EndFrame(_world);
        if (_world.Time.FrameCount == 1 && _options.RegionService is { } regionService && _replay is null) AskRegionService(regionService);
        if (_freshStart)
        {
            _freshStart = false;
            Hingeblade.Publishing.FreshInstall.Restart(_world, _options.Scene ?? BaseScene.Name);
        }
        HandleHostKeys();
        FrameEnded?.Invoke();
        if (_world.App.QuitRequested) Quit(0);
        if (_options.Frames is { } frames && _world.Time.FrameCount >= frames) Quit(0);
    }

    // The assist's slower speed runs fewer frames each second; each frame and its fixed step stay as they are.
    private void FollowGameSpeed() => Pacer.Speed = _world.Time.GameSpeed;

    protected override bool BeginDraw() => !_options.SkipDrawing && base.BeginDraw();

    protected override void Draw(GameTime gameTime)
    {
        Stats.BeginDraw();
        DrawRate.Count();
        _renderer.Draw(_world, Pacer.Alpha);
        if (_statsOverlay) _renderer.DrawFrameStats(Stats, DrawRate.PerSecond, SimulationRate.PerSecond);
        Stats.EndDraw();
        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            SaveScreenshot(TimestampedFiles.Next(Path.Combine(_dataDir, "screenshots"), "shot", ".png"));
        }
        if (_quitting)
        {
            if (_options.Screenshot is { } path)
            {
                try
                {
                    SaveScreenshot(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Checked before the start; a folder that went away since costs the picture, not the run.
                    _log.Error($"Screenshot not written to '{path}': {e.Message}");
                    if (ExitCode == 0) ExitCode = 1;
                }
            }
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
        Pacer.WaitForCap(_graphics.SynchronizeWithVerticalRetrace);
    }

    private void Quit(int code)
    {
        ExitCode = code;
        _quitting = true; // the next Draw shows the last frame, takes the screenshot, then exits
        if (_options.SkipDrawing) Exit(); // no Draw is coming
    }

    /// <summary>What the phone's host would do with a message to the gate's object, for trying the gate by hand.</summary>
    private void AskRegionService(string address)
    {
        Hingeblade.Publishing.AreaAdMgr.ServiceAddress = address;
        Hingeblade.Publishing.AreaAdMgr.Ins(_world);
        _world.HostMessages.Post(nameof(Hingeblade.Publishing.AreaAdMgr), nameof(Hingeblade.Publishing.AreaAdMgr.CreateInstance));
    }

    /// <summary>Sizes the window to the replayed screen, so the recorded picture fills it.</summary>
    private void FitWindow(Hingeblade.Engine.Rendering.Screen screen)
    {
        if (_graphics.IsFullScreen) return;
        // Never larger than the desktop: the world keeps the recorded size for its pointer positions either way.
        var (width, height) = ReplayWindow.Fit(screen.Width, screen.Height, GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Width, GraphicsAdapter.DefaultAdapter.CurrentDisplayMode.Height);
        if (_graphics.PreferredBackBufferWidth == width && _graphics.PreferredBackBufferHeight == height) return;
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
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
        // The window's size is kept in memory while it is dragged; it reaches the disk once, here.
        if (_settings.IsDirty) _settings.Save();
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
