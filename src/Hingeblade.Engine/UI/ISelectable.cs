namespace Hingeblade.Engine.UI;

/// <summary>
/// A widget that keyboard and pad navigation can land on: buttons, sliders and toggles. Navigation moves
/// <see cref="UISystem.Selected"/> between them; the confirm key submits the selected one, left and right adjust it.
/// </summary>
public interface ISelectable
{
    bool Interactable { get; }

    /// <summary>The confirm key on the selected widget: a button clicks, a toggle flips.</summary>
    void Submit();

    /// <summary>Left (-1) or right (+1) on the selected widget; true when the widget used it (a slider steps).</summary>
    bool Adjust(int direction);
}
