using System.Globalization;
using Hingeblade.Engine.UI;

namespace Hingeblade.Screens;

/// <summary>The assist on the pause screen: the game speed, 50 to 100 % in steps of 10.</summary>
public partial class PauseScreenUI
{
    public UISlider? _gameSpeedSlider;

    /// <summary>Shows the chosen speed beside the slider, such as "70 %".</summary>
    public UILabel? _gameSpeedValue;

    public void SetGameSpeed(float v)
    {
        if (!IsPaused) return;
        int percent = AssistOptions.Snap((int)MathF.Round(v * 100f));
        // Stored in memory while the slider moves; leaving the screen puts it on disk.
        World.Settings.SetInt(AssistOptions.GAME_SPEED_KEY, percent);
        AssistOptions.Apply(World);
        ShowGameSpeed(percent);
    }

    private void UpdateAssist() => ShowGameSpeed(AssistOptions.SpeedPercent(World));

    private void ShowGameSpeed(int percent)
    {
        _gameSpeedSlider?.SetValueWithoutNotify(percent / 100f);
        if (_gameSpeedValue is not null) _gameSpeedValue.Text = string.Create(CultureInfo.InvariantCulture, $"{percent} %");
    }
}
