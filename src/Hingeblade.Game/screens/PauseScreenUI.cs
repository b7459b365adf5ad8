using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Publishing;

namespace Hingeblade.Screens;

/// <summary>
/// The pause and settings screen: volumes with a test sound, camera and timer options, display options, key
/// rebinding, a stage select that restarts the game as a practice run, sub-menu pages, quit, the maker's page and
/// the version. Showing it freezes the game (time scale 0); it slides on real time, so it still moves.
/// </summary>
public partial class PauseScreenUI : BaseScreenUI
{
    /// <summary>Every key code the rebinding scans, in ascending order (309 and 310 once per name).</summary>
    public const int DEFAULT_STAGE_COUNT = 5;

    public readonly KeyCode[] ENUM_VALUES = KeyCodes.All.ToArray();

    public TextUI? _versionText;
    public BaseUI? _mainMenu;
    public BaseUI? _subMenu;
    public List<GameObject> _subMenus = new();
    public GameObject? _quitButton;
    public Color _assignIndicatorColor = new(1f, 0f, 0f, 1f);
    public Color _defaultKeyColor = new(0f, 0f, 0f, 1f);
    public UILabel? _moveLeft;
    public UILabel? _moveRight;
    public UILabel? _swordLeft;
    public UILabel? _swordRight;
    public UILabel? _checkpoint;
    public UILabel? _fullReset;

    /// <summary>The interaction key's label, a seventh binding beside the six.</summary>
    public UILabel? _interact;

    public UISlider? _sfxSlider;
    public UISlider? _musicSlider;
    public UIToggle? _predictiveCameraToggle;
    public UIToggle? _cameraShakeToggle;
    public UIToggle? _showMillisecondsToggle;
    public UIToggle? _showBestTimeToggle;
    public UIToggle? _showLapCounterToggle;

    // The desktop's display page.
    public UIToggle? _fullscreenToggle;
    public UIToggle? _vsyncToggle;

    /// <summary>Steps through the frame caps; it counts only while vertical sync is off.</summary>
    public UIButton? _frameCapButton;
    public UILabel? _frameCapLabel;
    public UIToggle? _pauseOnFocusLossToggle;

    public float _keyBindSfxVolume = 1f;
    public AudioClip? _keyBindSfx;
    public float _restoreDefaultSfxVolume = 1f;
    public AudioClip? _restoreDefaultSfx;
    public float _sfxTestClipVolume = 1f;
    public List<AudioClip> _sfxTestClips = new();
    public Color _activeResetStageColor = new(0f, 1f, 0f, 1f);
    public List<UIButton> _stageSelectButtons = new();

    protected internal Routine? _assignmentRoutine;
    protected internal UILabel? _lastLabel;

    private static bool IsPaused => PauseButtonUI.Instance is { _isPaused: true };

    private bool _created;

    protected override void OnCreate()
    {
        base.OnCreate();
        Create();
    }

    // The pause button hides this screen as the scene wakes, often before the screen's own creation step has run (an
    // inactive object wakes on its first activation); the step runs at the first of the three instead.
    private void Create()
    {
        if (_created) return;
        _created = true;
        UpdateLanguageButtons();
        _quitButton?.SetActive(World.App.Platform != PlatformKind.WebPlayer);
    }

    public override void Show(bool instant)
    {
        Create();
        World.Time.TimeScale = 0f;
        ResetKeyLabels();
        UpdateKeyBindText();
        UpdateVolumeSliders();
        UpdateMiscSettings();
        UpdateDisplaySettings();
        UpdateStageButtons();
        MarkPracticeStage();
        _mainMenu?.Show(true);
        _subMenu?.Hide(true);
        foreach (var page in _subMenus) page.SetActive(false);
        IsInSubmenu = false;
        _openPage = -1;
        _confirm?.Close();
        _versionText?.SetText(World.App.Version);
        base.Show(instant);
    }

    public override void Hide(bool instant)
    {
        Create();
        World.Time.TimeScale = 1f;
        // Volumes are only written to memory while they move; leaving the screen puts them on disk.
        if (World.Settings.IsDirty) World.Settings.Save();
        base.Hide(instant);
    }

    public void SetSFXVolume(float v)
    {
        if (!IsPaused || AudioManager.Instance is not { } audio) return;
        audio._globalSfxVolume = v;
        audio.SaveAudioSettings();
    }

    /// <summary>A random test sound at the new effects volume, once the slider is let go.</summary>
    public void OnSfxSliderDragEnd() => AudioManager.Instance?.PlayOneShot(_sfxTestClips, _sfxTestClipVolume);

    public void SetMusicVolume(float v)
    {
        if (!IsPaused || AudioManager.Instance is not { } audio) return;
        audio._globalMusicVolume = v;
        audio.SaveAudioSettings();
    }

    public void SetPredictiveCamera(bool b)
    {
        if (!IsPaused) return;
        DoClickFeedback();
        CameraController.Instance?.SetIsDynamic(b);
    }

    public void SetCameraShake(bool b)
    {
        if (!IsPaused) return;
        DoClickFeedback();
        CameraController.Instance?.SetCanShake(b);
    }

    public void SetShowMilliseconds(bool b)
    {
        if (!IsPaused) return;
        DoClickFeedback();
        Main.Instance?.SaveShowMilliseconds(b);
    }

    public void SetShowBestTime(bool b)
    {
        if (!IsPaused) return;
        DoClickFeedback();
        Main.Instance?.SaveShowBestTimeSetting(b);
    }

    public void SetShowLapCounter(bool b)
    {
        if (!IsPaused) return;
        DoClickFeedback();
        Main.Instance?.SaveShowLaps(b);
    }

    public void SetFullscreen(bool b)
    {
        if (!IsPaused) return;
        DoClickFeedback();
        World.Display.SetFullscreen(b);
    }

    public void SetVSync(bool b)
    {
        if (!IsPaused) return;
        DoClickFeedback();
        World.Display.SetVSync(b);
    }

    public const string NO_FRAME_CAP_KEY = "display.no_cap";

    // Written once: the display page reads them every frame it shows.
    private static readonly string[] s_frameCapTexts = DisplayServices.FrameCaps.Select(c => c.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string FrameCapText(int cap) => s_frameCapTexts[Math.Max(0, Array.IndexOf(DisplayServices.FrameCaps, cap))];

    public void NextFrameCap()
    {
        if (!IsPaused) return;
        DoClickFeedback();
        World.Display.SetFrameCap(DisplayServices.NextFrameCap(World.Display.FrameCap));
        UpdateDisplaySettings();
    }

    public void SetPauseOnFocusLoss(bool b)
    {
        if (!IsPaused) return;
        DoClickFeedback();
        DisplayOptions.SavePauseOnFocusLoss(World, b);
    }

    public void DoClickFeedback() => AudioManager.Instance?.PlayUIClick();

    public void UpdateVolumeSliders()
    {
        if (AudioManager.Instance is not { } audio) return;
        if (_sfxSlider is not null) _sfxSlider.Value = audio._globalSfxVolume;
        if (_musicSlider is not null) _musicSlider.Value = audio._globalMusicVolume;
        UpdateSoundManners();
        UpdateAssist();
        UpdateTextSizeButtons();
    }

    public void UpdateMiscSettings()
    {
        if (CameraController.Instance is { } camera)
        {
            if (_predictiveCameraToggle is not null) _predictiveCameraToggle.IsOn = camera._isDynamic;
            if (_cameraShakeToggle is not null) _cameraShakeToggle.IsOn = camera._canCameraShake;
        }
        if (Main.Instance is { } main)
        {
            if (_showMillisecondsToggle is not null) _showMillisecondsToggle.IsOn = main._showMilliseconds;
            if (_showBestTimeToggle is not null) _showBestTimeToggle.IsOn = main._showBestTime;
            if (_showLapCounterToggle is not null) _showLapCounterToggle.IsOn = main._showLapCounter;
        }
    }

    /// <summary>
    /// The display page follows the window silently: F11 may have changed it behind the screen's back, and the
    /// host has already stored what it shows.
    /// </summary>
    public void UpdateDisplaySettings()
    {
        var display = World.Display;
        _fullscreenToggle?.SetIsOnWithoutNotify(display.IsFullscreen);
        _vsyncToggle?.SetIsOnWithoutNotify(display.VSync);
        if (_fullscreenToggle is not null) _fullscreenToggle.Interactable = display.CanChange;
        if (_vsyncToggle is not null) _vsyncToggle.Interactable = display.CanChange;
        bool capCounts = display.CanChange && !display.VSync;
        if (_frameCapButton is not null) _frameCapButton.Interactable = capCounts;
        if (_frameCapLabel is not null)
        {
            _frameCapLabel.Color = capCounts ? _defaultKeyColor : _defaultKeyColor.WithAlpha(0.4f);
            int cap = display.FrameCap;
            string text = cap > 0 ? FrameCapText(cap) : Texts.Get(NO_FRAME_CAP_KEY);
            if (_frameCapLabel.Text != text) _frameCapLabel.Text = text;
        }
        _pauseOnFocusLossToggle?.SetIsOnWithoutNotify(DisplayOptions.PauseOnFocusLoss(World));
    }

    protected override void OnUpdate()
    {
        if (_fullscreenToggle is not null && _fullscreenToggle.GameObject.ActiveInHierarchy) UpdateDisplaySettings();
    }

    /// <summary>One button per stage of the running level (five where the room has no stages).</summary>
    public void UpdateStageButtons()
    {
        int count = StageManager.Instance is { _stages.Length: > 0 } stages ? stages._stages.Length : DEFAULT_STAGE_COUNT;
        for (int i = 0; i < _stageSelectButtons.Count; i++) _stageSelectButtons[i].GameObject.SetActive(i < count);
    }

    /// <summary>Opens sub-menu page <paramref name="activeIndex"/> in place of the main panel.</summary>
    public void ShowSubmenu(int activeIndex)
    {
        DoClickFeedback();
        for (int i = 0; i < _subMenus.Count; i++) _subMenus[i].SetActive(i == activeIndex);
        _mainMenu?.Hide(false);
        _subMenu?.Show(false);
        IsInSubmenu = true;
        _openPage = activeIndex;
    }

    public void Back()
    {
        DoClickFeedback();
        if (BackToParentPage()) return;
        _subMenu?.Hide(false);
        _mainMenu?.Show(false);
        IsInSubmenu = false;
        FocusOpener();
    }

    /// <summary>True while a sub-menu page is up rather than the main panel.</summary>
    public bool IsInSubmenu { get; private set; }

    /// <summary>
    /// Restarts the whole game as a practice run from <paramref name="stage"/> (0 is a normal run). The restart
    /// builds a fresh, unpaused pause screen, which colours the chosen stage's button.
    /// </summary>
    public void StageSelect(int stage)
    {
        StageManager.s_resetStage = stage;
        GameplayUtils.RestartGame(World, clearLaps: true);
        ADSS.Ins(World).ShowCustomAd();
    }

    public void QuitGame()
    {
        DoClickFeedback();
        World.App.Quit();
    }

    /// <summary>Opens <paramref name="site"/> in the browser; anything but an http or https address is refused.</summary>
    public void OpenSite(string site)
    {
        DoClickFeedback();
        World.App.OpenUrl(site);
    }
}
