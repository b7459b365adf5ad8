using Hingeblade.Core;
using Hingeblade.Engine.UI;

namespace Hingeblade.Screens;

/// <summary>The pause screen's focus: pages give it back to their opener, and what throws the run away asks first.</summary>
public partial class PauseScreenUI
{
    /// <summary>The button that opens each page of <see cref="_subMenus"/>, by page index.</summary>
    public List<UIButton?> _pageOpeners = new();

    public ConfirmDialog? _confirm;

    private int _openPage = -1;

    /// <summary>A run is on the clock: leaving it now loses it.</summary>
    private static bool RunInProgress => Main.Instance is { _state: Main.GameState.Game };

    /// <summary>Practice from <paramref name="stage"/>, after asking while a run is in progress.</summary>
    public void AskStageSelect(int stage)
    {
        if (!RunInProgress || _confirm is null)
        {
            StageSelect(stage);
            return;
        }
        DoClickFeedback();
        var question = string.Format(System.Globalization.CultureInfo.InvariantCulture, Presentation.Texts.Get("confirm.practice"), stage + 1);
        _confirm.Ask(question, "@confirm.practice_detail", "@confirm.restart", () => StageSelect(stage));
    }

    /// <summary>Quits, after asking while a run is in progress.</summary>
    public void AskQuit()
    {
        if (!RunInProgress || _confirm is null)
        {
            QuitGame();
            return;
        }
        DoClickFeedback();
        _confirm.Ask("@confirm.quit", "@confirm.quit_detail", "@pause.quit", QuitGame);
    }

    private void FocusOpener()
    {
        if (_openPage >= 0 && _openPage < _pageOpeners.Count && _pageOpeners[_openPage] is { } opener)
            GetComponent<FocusLayer>()?.Focus(opener);
        _openPage = -1;
    }
}
