using Hingeblade.Engine.UI;

namespace Hingeblade.Publishing;

/// <summary>A reward button: once the host grants the reward, <see cref="obj"/> is hidden.</summary>
public sealed class JL2SpeedUp : Behaviour
{
    public GameObject? obj;

    protected override void OnStart()
    {
        base.OnStart();
        if (GetComponent<UIButton>() is { } button) button.Click += OnClick;
    }

    public void OnClick()
    {
        var bridge = ADSS.Ins(World);
        var target = obj;
        bridge.rewardCallback = () => target?.SetActive(false);
        bridge.ShowAD_JL();
    }
}
