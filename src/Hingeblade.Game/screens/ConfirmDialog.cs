using Hingeblade.Engine.UI;
using Hingeblade.Presentation;

namespace Hingeblade.Screens;

/// <summary>
/// Asks before a button throws away the run in progress. The safe answer has the focus, and Escape, Backspace or B
/// give it too; the dialog closes either way and the focus goes back to the button that asked.
/// </summary>
public sealed class ConfirmDialog : Behaviour
{
    public UILabel? _question;
    public UILabel? _detail;
    public UIButton? _keepButton;
    public UIButton? _confirmButton;
    public UILabel? _confirmLabel;

    private Action? _onConfirm;
    private UIElement? _opener;

    /// <summary>The dialog is up.</summary>
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Shows the question; <paramref name="onConfirm"/> runs only on the confirming button.</summary>
    public void Ask(string question, string detail, string confirm, Action onConfirm)
    {
        _opener = World.UI.Selected;
        _onConfirm = onConfirm;
        if (_question is not null) LocalizedText.Set(_question, question);
        if (_detail is not null) LocalizedText.Set(_detail, detail);
        if (_confirmLabel is not null) LocalizedText.Set(_confirmLabel, confirm);
        GameObject.SetActive(true);
        World.UI.Selected = _keepButton;
    }

    public void Keep()
    {
        Close();
        if (_opener is not null) World.UI.Selected = _opener;
    }

    public void Confirm()
    {
        var act = _onConfirm;
        Close();
        act?.Invoke();
    }

    public void Close()
    {
        _onConfirm = null;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
