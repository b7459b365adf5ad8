using Hingeblade.Audio;

namespace Hingeblade.Screens;

/// <summary>A pair of buttons that switch all sound off and on; the choice is stored at once.</summary>
public sealed class MuteButtonUI : Behaviour
{
    /// <summary>Visible while sound is on; pressing it mutes.</summary>
    public GameObject? _muteButton;

    /// <summary>Visible while muted.</summary>
    public GameObject? _unmuteButton;

    protected override void OnStart() => UpdateButtons();

    public void UpdateButtons()
    {
        bool muted = AudioManager.Instance?._mute ?? false;
        _muteButton?.SetActive(!muted);
        _unmuteButton?.SetActive(muted);
    }

    /// <summary>The click comes before the switch, so it is heard when muting and not when unmuting.</summary>
    public void Toggle()
    {
        var audio = AudioManager.Instance;
        audio?.PlayUIClick();
        audio?.ToggleMute();
        World.Settings.Save();
        UpdateButtons();
    }
}
