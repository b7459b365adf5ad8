using Hingeblade.Audio;
using Hingeblade.Engine.Audio;
using Hingeblade.Player;
using Hingeblade.Presentation;
using Hingeblade.Screens;
using Hingeblade.World;

namespace Hingeblade.Core;

/// <summary>
/// The game loop: owns the run's state (loading, title, play, ending, completion, restarting), walks the entity
/// registry every frame, physics step and late step, starts and ends the run, and moves between content scenes.
/// It lives on the base scene and survives scene loads; a full restart destroys it and builds a new one.
/// </summary>
public sealed partial class Main : Behaviour
{
    public BaseUI? _titleScreen;
    public TextUI? _startLabel;
    public BaseUI? _gameHUD;
    public GameObject? _winScreen;
    public float _gameStartSfcVolume = 0.5f;
    public AudioClip? _gameStartSfx;
    public float _winSfxVolume = 0.5f;
    public AudioClip? _winSfx;
    public CameraController? _camController;
    public GameState _state = GameState.Loading;
    private float _initWaitTimer = 1f;

    /// <summary>Seconds spent in <see cref="GameState.Game"/> in this run.</summary>
    public float _playtime;

    /// <summary>Completed runs since the last lap reset; lives for the whole process.</summary>
    public static int _lapCount;

    /// <summary>Seconds spent playing since the last lap reset; lives for the whole process.</summary>
    public static float _totalLapTime;

    private static readonly Singleton<Main> s_one = new();
    public static Main? Instance => s_one.Current;

    protected override void OnCreate()
    {
        if (!s_one.Claim(this)) return;
        World.Scenes.KeepAcrossLoads(GameObject);
        World.Scenes.SceneLoaded += OnSceneLoaded;
        _gameHUD?.Hide(true);
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        World.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    protected override void OnStart()
    {
        if (_camController is not null && PlayerController.Instance is { } player) _camController._followTarget = player._playerActor;
        if (s_sceneToLoad != 0) StartRoutine(TransitionRoutine(s_sceneToLoad));
        else StartRoutine(TransitionRoutine(_startingScene.ScenePath));
        AudioManager.Instance?.PlayTitle(1f);
        Fader.Instance?.FadeIn(1f, 0f, null);
        RestoreSettings();
    }

    protected override void OnUpdate()
    {
        if (_state == GameState.Game && World.Time.GameSpeed < 1f) _assistUsed = true;
        bool walk = true;
        switch (_state)
        {
            case GameState.Loading:
                _initWaitTimer -= Time.DeltaTime;
                if (_initWaitTimer <= 0f) _state = GameState.Title;
                break;
            case GameState.Title:
                walk = false;
                if (TakesStartInput()) StartGame();
                break;
            case GameState.Game:
                _playtime += Time.DeltaTime;
                _totalLapTime += Time.DeltaTime;
                break;
            case GameState.Complete:
                walk = false;
                if (TakesContinueInput())
                {
                    _state = GameState.Restarting;
                    AfterFadeOut(1f, 0.5f, () => GameplayUtils.RestartGame(World, clearLaps: false));
                }
                break;
        }
        if (!walk) return;
        // By index with the count read each step: an entity created during the walk is visited in it.
        var entities = BaseEntity.s_allEntities;
        for (int i = 0; i < entities.Count; i++) entities[i].TriggerUpdate();
    }

    protected override void OnFixedUpdate()
    {
        var entities = BaseEntity.s_allEntities;
        for (int i = 0; i < entities.Count; i++) entities[i].TriggerFixedUpdate();
    }

    protected override void OnLateUpdate()
    {
        var entities = BaseEntity.s_allEntities;
        for (int i = 0; i < entities.Count; i++) entities[i].TriggerLateUpdate();
    }

    // The pause key opens the menu, and a click on the menu or its buttons is the menu's: neither starts the run
    // or restarts it from the completion screen, and nothing does while the game stands paused.
    private bool TakesStartInput()
    {
        if (IsMenuInput()) return false;
        if (Input.GetMouseButtonDown(0)) return true;
        return Input.AnyKeyDown && !Input.GetKeyDown(KeyCode.Escape) && !Input.GetKeyDown(PlayerController.PAUSE_PAD_BUTTON)
            && !Input.GetKeyDown(Screens.MapsPageUI.TITLE_KEY);
    }

    // Any key, click or pad button leaves the completion screen, Start included; Escape still pauses.
    private bool TakesContinueInput()
    {
        if (IsMenuInput()) return false;
        return Input.GetMouseButtonDown(0) || (Input.AnyKeyDown && !Input.GetKeyDown(KeyCode.Escape));
    }

    // The press that closed the pause screen (B, Backspace, a click on resume) is the menu's too.
    private bool IsMenuInput() => Time.TimeScale == 0f || (Input.GetMouseButtonDown(0) && World.UI.IsPressingWidget)
        || PauseButtonUI.Instance is { } pause && pause.ToggledFrame == Time.FrameCount;

    public void StartGame()
    {
        _titleScreen?.Hide(false);
        _gameHUD?.Show(false);
        _startLabel?.FadeOut(0.5f, 0f, null);
        _state = GameState.Game;
        if (PlayerController.Instance is { } player) player._allowControl = true;
        AudioManager.Instance?.PlayOneShot(_gameStartSfx, _gameStartSfcVolume);
        World.Log.Info("The run started.");
        EventManager.onGameStarted.Dispatch();
    }

    public void EndGame()
    {
        _state = GameState.Ending;
        _gameHUD?.Hide(false);
        var achievements = AchievementManager.Instance;
        if (_playtime <= 600f) achievements?.UnlockAchievement(AchievementId.TIME_SUB_10);
        if (_playtime <= 300f) achievements?.UnlockAchievement(AchievementId.TIME_SUB_5);
        if (_playtime <= 240f) achievements?.UnlockAchievement(AchievementId.TIME_SUB_4);
        if (_playtime <= 210f) achievements?.UnlockAchievement(AchievementId.TIME_SUB_3_30);
        FinishRunRecords();
        void ShowWinScreen()
        {
            _winScreen?.SetActive(true);
            AudioManager.Instance?.PlayOneShot(_winSfx, _winSfxVolume);
            AudioManager.Instance?.CrossFadeMusic(null, 1f, 1f);
        }
        // Without a fader the completion screen comes at once, as transitions and the restart do.
        if (Fader.Instance is { } fader) fader.CrossFade(1f, 0f, 1f, ShowWinScreen, 0f, null);
        else ShowWinScreen();
    }

    /// <summary>The completion screen is fully shown: a tap now restarts, with one more lap.</summary>
    public void CompleteGame()
    {
        _state = GameState.Complete;
        _lapCount += 1;
    }
}
