namespace Hingeblade.Presentation;

/// <summary>Shows and hides a list of elements together; hiding leaves the group's own object active.</summary>
public class UIGroup : BaseUI
{
    public List<BaseUI> _uis = new();

    public override void Show(bool instant)
    {
        base.Show(false);
        foreach (var ui in _uis) ui.Show(instant);
    }

    public override void Hide(bool instant)
    {
        foreach (var ui in _uis) ui.Hide(instant);
    }
}
