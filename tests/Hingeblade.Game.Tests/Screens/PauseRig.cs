/*
 * Boots a test game with recorders for the host bridge and the display, and gives screen tests
 * short ways to drive it. After the constructor the game is at its title; StartRun leads into the
 * run and PauseNow opens the pause screen. The accessors look up static instances at each use, and
 * Dispose resets static launch, lap and stage values, because these outlive the game and would
 * leak into the next test.
 */
using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Storage;
using Hingeblade.Player;
using Hingeblade.Scenes;
using Hingeblade.Screens;

namespace Hingeblade.Game.Tests.Screens;

/// <summary>The real base scene, booted to its title, with the host calls and the display recorded.</summary>
internal sealed class PauseRig : IDisposable
{
    public readonly TestGame Game;
    public readonly RecordingBridge Host = new();
    public readonly FakeDisplay Display = new();

    public PauseRig(PlatformKind platform = PlatformKind.Desktop, SettingsStore? settings = null)
    {
        Game = new TestGame(new WorldOptions { HostBridge = Host, App = new AppServices { Platform = platform }, Settings = settings });
        // The display recorder and the scene registrations must be in place before the load, which
        // finds the base scene by name.
        Game.World.Display.Host = Display;
        GameScenes.Register(Game.World.Scenes);
        Game.World.Scenes.LoadScene(BaseScene.Name);
        Game.Runner.RunSeconds(1.2f);
    }

    public GameWorld World => Game.World;
    public ScriptedInput Input => Game.Runner.Input;
    public PauseButtonUI Pause => PauseButtonUI.Instance!;
    public PauseScreenUI Screen => (PauseScreenUI)Pause._pauseScreen!;
    public AudioManager Audio => AudioManager.Instance!;
    public PlayerController Player => PlayerController.Instance!;

    /// <summary>Effects playing on the effects source right now.</summary>
    public int Shots => Audio._sfxSource!.OneShotCount;

    public void Frames(int n) => Game.Frames(n);

    /// <summary>
    /// Schedules the key for the next frame and then runs the frames, so with the default of 1 only
    /// the pressed frame itself has passed on return.
    /// </summary>
    public void Tap(KeyCode key, int framesAfter = 1)
    {
        Input.Press(Game.Runner.NextFrame, key);
        Frames(framesAfter);
    }

    /// <summary>From the title into the run.</summary>
    public void StartRun()
    {
        Tap(KeyCode.Space, 3);
        Assert.Equal(Main.GameState.Game, Main.Instance!._state);
    }

    /// <summary>Pauses and lets the screen finish sliding in (real time).</summary>
    public void PauseNow()
    {
        // Toggle flips the state, so calling this while already paused would resume the game.
        Pause.Toggle();
        Frames(40);
    }

    public void Dispose()
    {
        Main.s_sceneToLoad = 0;
        Main._lapCount = 0;
        Main._totalLapTime = 0f;
        StageManager.s_resetStage = 0;
        Game.Dispose();
    }
}

internal sealed class RecordingBridge : IHostBridge
{
    public readonly List<string> Calls = new();

    public void Call(string method) => Calls.Add(method);

    /// <summary>
    /// Only the method name is kept, so both overloads look alike in Calls.
    /// </summary>
    public void Call(string method, string arg1, string arg2, string arg3) => Calls.Add(method);
}

internal sealed class FakeDisplay : IDisplayHost
{
    public bool IsFullscreen { get; set; }
    public bool VSync { get; set; } = true;
    public readonly List<string> Changes = new();

    public void SetFullscreen(bool on)
    {
        IsFullscreen = on;
        Changes.Add($"fullscreen {on}");
    }

    /// <summary>
    /// Logs the call even when the value stays the same: SetVSync(true) on a new display still adds
    /// "vsync True".
    /// </summary>
    public void SetVSync(bool on)
    {
        VSync = on;
        Changes.Add($"vsync {on}");
    }

    public int FrameCap { get; private set; }

    public void SetFrameCap(int cap)
    {
        FrameCap = cap;
        Changes.Add($"cap {cap}");
    }
}
