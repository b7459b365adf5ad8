using Hingeblade.Engine.UI;
using Hingeblade.Presentation;

namespace Hingeblade.Screens;

/// <summary>The pad page: the button style of the prompts, the stick's deadzone and the rumble switch, all stored at once.</summary>
public sealed class PadOptionsUI : Behaviour
{
    /// <summary>One button per <see cref="PadStyle"/>, in its order, with its label.</summary>
    public List<UIButton> _styleButtons = new();
    public List<UILabel> _styleLabels = new();
    public UISlider? _deadzoneSlider;
    public UIToggle? _rumbleToggle;
    public Color _chosenColor;
    public Color _defaultColor;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var style = ControlPrompts.Style(World);
        for (int i = 0; i < _styleLabels.Count; i++) _styleLabels[i].Color = i == (int)style ? _chosenColor : _defaultColor;
        _deadzoneSlider?.SetValueWithoutNotify(PadOptions.SliderOf(PadOptions.Deadzone(World)));
        _rumbleToggle?.SetIsOnWithoutNotify(PadOptions.Rumble(World));
    }

    public void SetStyle(PadStyle style)
    {
        Audio.AudioManager.Instance?.PlayUIClick();
        ControlPrompts.SaveStyle(World, style);
        Refresh();
    }

    // Written to memory while it moves; the pause screen saves the store when it closes, as it does the volumes.
    public void SetDeadzone(float slider) => PadOptions.SaveDeadzone(World, PadOptions.DeadzoneOf(slider));

    public void SetRumble(bool on)
    {
        Audio.AudioManager.Instance?.PlayUIClick();
        PadOptions.SaveRumble(World, on);
        // A short buzz says what the switch does.
        if (on) PadRumble.Play(World, PadRumble.Kind.BladeStrike);
    }
}
