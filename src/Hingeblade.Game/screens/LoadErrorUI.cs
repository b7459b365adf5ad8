using Hingeblade.Core;
using Hingeblade.Engine.UI;
using Hingeblade.Player;
using Hingeblade.Presentation;

namespace Hingeblade.Screens;

/// <summary>
/// The panel that says a level could not be loaded, over everything else, with the reason from the level file. The
/// game stays out of the level; the full-reset key tries again from the start.
/// </summary>
public sealed class LoadErrorUI : Behaviour
{
    public GameObject? _panel;
    public UILabel? _message;
    public UILabel? _hint;

    private static readonly Singleton<LoadErrorUI> s_one = new();
    public static LoadErrorUI? Instance => s_one.Current;

    public const string SAVE_FAILED_HINT_KEY = "error.save_failed_hint";

    private bool _saveFailed;

    // A language change keeps the kind of hint that is on show.
    private bool _shownSaveFailed;

    /// <summary>The message on show, or null while hidden.</summary>
    public string? _shownMessage { get; private set; }

    protected override void OnCreate()
    {
        if (!s_one.Claim(this)) return;
        _panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Texts.Changed -= ShowHint;
        ControlPrompts.Changed -= ShowHint;
    }

    public const string HINT_KEY = "error.hint";

    // The message comes from the level loader and names the file and the place to mend; it stays as written.
    public void Show(string message)
    {
        _shownMessage = message;
        _shownSaveFailed = _saveFailed;
        if (_message is not null) _message.Text = message;
        ShowHint();
        Texts.Changed -= ShowHint;
        Texts.Changed += ShowHint;
        ControlPrompts.Changed -= ShowHint;
        ControlPrompts.Changed += ShowHint;
        _panel?.SetActive(true);
    }

    private void ShowHint()
    {
        var key = PlayerController.Instance?._fullResetKey ?? PlayerController.DEFAULT_FULL_RESET;
        if (_hint is not null) _hint.Text = _shownSaveFailed
            ? Texts.Get(SAVE_FAILED_HINT_KEY)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, ControlPrompts.Text(HINT_KEY), KeyName(key));
    }

    /// <summary>A map saved from the editor that does not load: the level from before the save goes on behind the panel.</summary>
    public void ShowSaveFailed(string message)
    {
        _saveFailed = true;
        Show(message);
        _saveFailed = false;
    }

    public void Hide()
    {
        Texts.Changed -= ShowHint;
        ControlPrompts.Changed -= ShowHint;
        _shownMessage = null;
        _panel?.SetActive(false);
    }

    private static string KeyName(KeyCode key) => PauseScreenUI.KeyDisplayName(key);
}
