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

    /// <summary>Pages opened from another page rather than the main panel: page index to the page it goes back to.</summary>
    public Dictionary<int, int> _pageParents = new();

    /// <summary>Opens page <paramref name="page"/> of the sub-menu from the page on show, without sliding.</summary>
    public void ShowPage(int page)
    {
        DoClickFeedback();
        for (int i = 0; i < _subMenus.Count; i++) _subMenus[i].SetActive(i == page);
        _openPage = page;
    }

    // Back from a page opened from a page shows that page again, with the focus on the button that opened it.
    private bool BackToParentPage()
    {
        if (!IsInSubmenu || !_pageParents.TryGetValue(_openPage, out int parent)) return false;
        int child = _openPage;
        for (int i = 0; i < _subMenus.Count; i++) _subMenus[i].SetActive(i == parent);
        _openPage = parent;
        if (child < _pageOpeners.Count && _pageOpeners[child] is { } opener) GetComponent<FocusLayer>()?.Focus(opener);
        return true;
    }

    private void FocusOpener()
    {
        if (_openPage >= 0 && _openPage < _pageOpeners.Count && _pageOpeners[_openPage] is { } opener)
            GetComponent<FocusLayer>()?.Focus(opener);
        _openPage = -1;
    }
}
