/*
 * Carries the master volume and background-sound choice from the pause screen to the AudioManager,
 * and reads them back into the controls when Show refreshes the sliders.
 */
using Hingeblade.Audio;
using Hingeblade.Engine.UI;

namespace Hingeblade.Screens;

/// <summary>The desktop's sound manners on the pause screen: the master slider and sound while in the background.</summary>
public partial class PauseScreenUI
{
    public UISlider? _masterSlider;
    public UIToggle? _soundInBackgroundToggle;

    public void SetMasterVolume(float v)
    {
        if (!IsPaused || AudioManager.Instance is not { } audio) return;
        audio._globalMasterVolume = v;
        // Reaches memory only, as the slider moves; Hide writes it to disk.
        audio.SaveAudioSettings();
    }

    public void SetSoundInBackground(bool b)
    {
        if (!IsPaused || AudioManager.Instance is not { } audio) return;
        DoClickFeedback();
        audio.SoundInBackground = b;
        World.Settings.Save();
    }

    private void UpdateSoundManners()
    {
        if (AudioManager.Instance is not { } audio) return;
        if (_masterSlider is not null) _masterSlider.Value = audio._globalMasterVolume;
        // Set without notifying, so a mere refresh sets off no click sound or settings save.
        _soundInBackgroundToggle?.SetIsOnWithoutNotify(audio.SoundInBackground);
    }
}
