using Hingeblade.Engine.UI;

namespace Hingeblade.Publishing;

/// <summary>A configurable item whose button, on the first enabling only, gets a handler that calls the host.</summary>
public abstract class ConfigurableButtonItem : ConfigurableItem
{
    public bool FirstEnable;

    protected override void AfterAsking()
    {
        if (FirstEnable) return;
        FirstEnable = true;
        if (GetComponent<UIButton>() is { } button) button.Click += Clicked;
    }

    protected abstract void Clicked();
}
