using Hingeblade.Core;
using Hingeblade.Engine.Tweening;
using Hingeblade.Presentation;

namespace Hingeblade.Screens;

/// <summary>
/// The completion screen: the congratulations fade away, the header and footer slide in with the run's time and
/// (outside practice) the best time, a new record wobbles in yellow, and once the restart prompt has faded in the
/// game takes the tap that restarts it.
/// </summary>
public sealed class WinUI : Behaviour
{
    /// <summary>The record headline, "New Best Time!" in English.</summary>
    public const string NEW_BEST_TEXT = "@win.new_best";
    public static readonly Color RECORD_COLOR = new(1f, 0.921569f, 0.0156863f, 1f);

    public float _congratsFadeDelay = 3f;
    public float _congrataFadeTime = 2f;
    public ImageUI? _congratsImage;
    public List<TextUI> _congratsTexts = new();
    public BaseScreenUI? _headerScreen;
    public BaseScreenUI? _footerScreen;
    public TextUI? _completionText;
    public TextUI? _playtimeText;
    public TextUI? _bestTimeText;
    public TextUI? _restartText;
    public float _restartTextDelay = 10f;

    // The best time as it was before this run, shown again in another language if the player switches.
    private float _shownBest = -1f;

    protected override void OnEnable()
    {
        _congratsImage?.FadeOut(_congrataFadeTime, _congratsFadeDelay, null);
        foreach (var text in _congratsTexts) text.FadeOut(_congrataFadeTime, _congratsFadeDelay, null);
        _headerScreen?.Hide(true);
        _footerScreen?.Hide(true);
        _headerScreen?.Show(false);
        _footerScreen?.Show(false);
        _restartText?.FadeIn(1f, _restartTextDelay, () => Main.Instance?.CompleteGame());
    }

    protected override void OnStart()
    {
        var main = Main.Instance;
        if (main is null) return;
        Texts.Changed += OnLanguageChanged;
        _playtimeText?.SetText(main.GetPlaytime());
        if (World.IsReplay)
        {
            // A recorded run played back keeps no records and announces none; the split table says it is a replay.
            _bestTimeText?.GameObject.SetActive(false);
            return;
        }
        if (main.IsPracticeRun)
        {
            // Practice, a map from disk or development keys: the best time is neither shown nor saved, and no record is announced.
            _bestTimeText?.GameObject.SetActive(false);
            return;
        }
        _bestTimeText?.GameObject.SetActive(main._showBestTime);
        float previous = main._bestTime;
        if (main._showBestTime)
        {
            _shownBest = previous;
            _bestTimeText?.SetText(main.GetBestTime());
        }
        bool isNew = main.SaveBestTime();
        if (previous > 0f && isNew && _completionText is { } headline) AnnounceRecord(headline);
    }

    protected override void OnDestroy() => Texts.Changed -= OnLanguageChanged;

    private void OnLanguageChanged()
    {
        if (Main.Instance is not { } main) return;
        _playtimeText?.SetText(main.GetPlaytime());
        if (_shownBest >= 0f) _bestTimeText?.SetText(_shownBest > 0f ? main.GetTimeString(_shownBest) : Texts.Get(Main.NO_RECORD_KEY));
    }

    private void AnnounceRecord(TextUI headline)
    {
        headline.SetTextColor(RECORD_COLOR, replaceAlpha: false);
        headline.SetTextOverride(NEW_BEST_TEXT);
        var go = headline.GameObject;
        go.Transform.LocalEulerAngles = new Vector3(0f, 0f, -2.5f);
        Tweens.RotateLocalZ(go, 5f, 0.5f).SetLoopPingPong().SetEase(Ease.InOutBack);
    }
}
