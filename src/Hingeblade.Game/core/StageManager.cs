namespace Hingeblade.Core;

/// <summary>
/// The run's sequence of stages in the content scene: shows every stage up to the active one, hides the later
/// ones and moves the dragon room to the slot after the active stage. The practice-run state lives in statics that
/// survive a restart.
/// </summary>
public sealed class StageManager : Behaviour
{
    /// <summary>0-based stage every new stage manager starts at; anything but 0 makes the run a practice run.</summary>
    public static int s_resetStage;

    public GameObject? _dragonRoom;
    public GameObject[] _stages = [];
    public float _stageSpacing = 30f;
    public int _activeStage;

    /// <summary>The active stage's end has been reached and the stage change is under way.</summary>
    public bool _stageComplete;

    public static bool s_isPractice => s_resetStage != 0;

    /// <summary>The level is a map from disk (<c>--map</c>), which anyone may have edited.</summary>
    public static bool s_isMapFile;

    /// <summary>Runs set records (the best time, achievements) only from the start of the game's own level.</summary>
    public static bool s_keepsRecords => !s_isPractice && !s_isMapFile;

    /// <summary>The active stage is the last one; finishing it ends the run.</summary>
    public bool isLastStage => _stages.Length == _activeStage + 1;

    private static readonly Singleton<StageManager> s_one = new();
    public static StageManager? Instance => s_one.Current;

    protected override void OnCreate()
    {
        if (!s_one.Claim(this)) return;
        SetStage(s_resetStage);
    }

    /// <summary>Makes a stage active (clamped to the stages there are), shows it and those before it, and moves the dragon room after it.</summary>
    public void SetStage(int stageNum)
    {
        _activeStage = Math.Clamp(stageNum, 0, Math.Max(0, _stages.Length - 1));
        for (int i = 0; i < _stages.Length; i++) _stages[i].SetActive(i <= _activeStage);
        if (_dragonRoom is not null) _dragonRoom.Transform.Position = new Vector3(_stageSpacing * (_activeStage + 1), 0f, 0f);
    }

    public void TransitionToNextStage() => SetStage(_activeStage + 1);
}
