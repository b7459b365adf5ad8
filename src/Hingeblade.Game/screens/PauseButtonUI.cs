using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Presentation;
using Hingeblade.Publishing;

namespace Hingeblade.Screens;

/// <summary>
/// The pause/resume switch and owner of the paused flag the rest of the game reads. The on-screen pause and resume
/// buttons, Escape (read by the player controller) and a lost window focus all come through <see cref="Toggle"/>.
/// </summary>
public sealed class PauseButtonUI : Behaviour
{
    /// <summary>Visible while not paused.</summary>
    public GameObject? _pauseButton;

    /// <summary>Visible while paused.</summary>
    public GameObject? _unpauseButton;

    public BaseScreenUI? _pauseScreen;
    public bool _isPaused;

    private int _focusLossesSeen;

    private static readonly Singleton<PauseButtonUI> s_one = new();
    public static PauseButtonUI? Instance => s_one.Current;

    protected override void OnCreate()
    {
        if (!s_one.Claim(this)) return;
        _focusLossesSeen = World.Display.FocusLosses;
        // Hiding the screen also puts the time scale back to 1, so a restart never starts frozen.
        _pauseScreen?.Hide(true);
    }

    protected override void OnStart() => UpdateButtons();

    protected override void OnUpdate()
    {
        int losses = World.Display.FocusLosses;
        if (losses == _focusLossesSeen) return;
        _focusLossesSeen = losses;
        // A run left behind in another window keeps its time: pause it, if the player wants that.
        if (!_isPaused && DisplayOptions.PauseOnFocusLoss(World) && Main.Instance is { _state: Main.GameState.Game })
        {
            World.Log.Info("Paused: the window lost the focus.");
            Toggle();
        }
    }

    public void UpdateButtons()
    {
        _pauseButton?.SetActive(!_isPaused);
        _unpauseButton?.SetActive(_isPaused);
    }

    /// <summary>The frame of the last toggle: the press that made it must not also start or restart the run.</summary>
    public long ToggledFrame { get; private set; } = -1;

    public void Toggle()
    {
        ToggledFrame = World.Time.FrameCount;
        ADSS.Ins(World).ShowCustomAd();
        AudioManager.Instance?.PlayUIClick();
        bool wasPaused = _isPaused;
        _isPaused = !_isPaused;
        if (wasPaused) _pauseScreen?.Hide(false);
        else _pauseScreen?.Show(false);
        UpdateButtons();
    }
}
