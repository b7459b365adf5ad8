using Hingeblade.Audio;
using Hingeblade.Engine.Audio;

namespace Hingeblade.World;

/// <summary>
/// A shared set of lines. The sequence position lives here, so every actor using the same asset shares it.
/// </summary>
public sealed class DialogData
{
    public DialogScheme _dialogScheme = DialogScheme.Random;
    public List<string> _dialog = new();
    public float _dialogSfxVolume = 0.15f;
    public List<AudioClip> _dialogSfx = new();

    /// <summary>Index of the last line given by the two sequence rules.</summary>
    public int _sequenceIndex = -1;

    /// <summary>Restarts both sequence rules.</summary>
    public void Init() => _sequenceIndex = -1;

    /// <summary>
    /// The next line (possibly empty), with its sound. <paramref name="activeStage"/> picks the line for
    /// <see cref="DialogScheme.StageIndex"/>.
    /// </summary>
    public string GetDialog(GameRandom random, int activeStage = 0)
    {
        if (_dialog is null || _dialog.Count == 0) return "";
        int n = _dialog.Count;
        int i;
        switch (_dialogScheme)
        {
            case DialogScheme.Random:
                i = random.Range(0, n);
                break;
            case DialogScheme.SequenceRepeat:
                i = (_sequenceIndex + 1) % n;
                _sequenceIndex = i;
                break;
            case DialogScheme.SequenceOnce:
                i = Math.Min(_sequenceIndex + 1, n - 1);
                _sequenceIndex = i;
                break;
            case DialogScheme.StageIndex:
                i = Math.Clamp(activeStage, 0, n - 1);
                break;
            default:
                return "";
        }
        if (_dialogSfx is { Count: > 0 } clips) AudioManager.Instance?.PlayOneShot(clips[Math.Min(i, clips.Count - 1)], _dialogSfxVolume);
        return _dialog[i];
    }
}
