using Hingeblade.Core;
using Hingeblade.Engine.UI;
using Hingeblade.Player;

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

    public static LoadErrorUI? Instance { get; private set; }

    public const string SAVE_FAILED_HINT = "The level from before the save goes on. Mend the map and save it again.";

    /// <summary>The message on show, or null while hidden.</summary>
    public string? _shownMessage { get; private set; }

    protected override void OnCreate()
    {
        if (!Singleton.Claim(this, Instance)) return;
        Instance = this;
        _panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show(string message)
    {
        _shownMessage = message;
        if (_message is not null) _message.Text = message;
        var key = PlayerController.Instance?._fullResetKey ?? PlayerController.DEFAULT_FULL_RESET;
        if (_hint is not null) _hint.Text = $"The level was not entered. Press {KeyName(key)} to restart the game.";
        _panel?.SetActive(true);
    }

    /// <summary>A map saved from the editor that does not load: the level from before the save goes on behind the panel.</summary>
    public void ShowSaveFailed(string message)
    {
        Show(message);
        if (_hint is not null) _hint.Text = SAVE_FAILED_HINT;
    }

    public void Hide()
    {
        _shownMessage = null;
        _panel?.SetActive(false);
    }

    private static string KeyName(KeyCode key) => PauseScreenUI.KeyCodeToString(key);
}
