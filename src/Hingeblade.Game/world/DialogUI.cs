using System.Collections;
using Hingeblade.Engine.Audio;
using Hingeblade.Presentation;

namespace Hingeblade.World;

/// <summary>A speech bubble: pops in with a whole line.</summary>
public sealed class DialogUI : Behaviour
{
    /// <summary>A "more to say" marker for bubbles that have one; the whole line shows at once, so nothing drives it.</summary>
    public GameObject? _dialogIndicator;

    /// <summary>The bubble's label; its object is the bubble shown and hidden.</summary>
    public TextUI? _text;

    /// <summary>Length of the pop-in and pop-out.</summary>
    public float _showTime = 0.33f;

    // Kept for bubbles authored with a typewriter in mind; lines appear whole.
    public float _timePerChar = 0.1f;
    public float _talkSfxVolume = 0.5f;
    public List<AudioClip>? _talkSfx;

    /// <summary>The line last shown.</summary>
    public string? _dialog;

    internal Routine? _textTransition;

    protected override void OnCreate()
    {
        // Bubbles start hidden.
        _text?.GameObject.SetActive(false);
        Texts.Changed += OnLanguageChanged;
    }

    protected override void OnDestroy() => Texts.Changed -= OnLanguageChanged;

    // A line from the string tables says itself again in the new language while its bubble is up.
    private void OnLanguageChanged()
    {
        if (_text is not null && _dialog is not null && Texts.IsReference(_dialog) && _text.GameObject.ActiveSelf) _text.SetTextOverride(_dialog);
    }

    /// <summary>Pops the bubble in with <paramref name="dialog"/>; an empty line leaves the bubble as it is.</summary>
    public void ShowDialog(string? dialog)
    {
        if (string.IsNullOrEmpty(dialog) || _text is null) return;
        _dialog = dialog;
        _text.SetTextOverride(dialog);
        var go = _text.GameObject;
        go.SetActive(true);
        go.Transform.LocalScale = new Vector3(0.1f);
        // A running pop-out must never deactivate the bubble we are showing.
        Tweens.Cancel(go, callOnComplete: false);
        Tweens.Scale(go, Vector3.One, _showTime).SetEase(Engine.Tweening.Ease.OutBack);
    }

    /// <summary>Pops the bubble out from wherever it is, then deactivates it.</summary>
    public void Hide()
    {
        if (_text is null || !_text.GameObject.Exists()) return;
        var go = _text.GameObject;
        Tweens.Cancel(go, callOnComplete: false);
        Tweens.Scale(go, new Vector3(0.1f), _showTime).SetEase(Engine.Tweening.Ease.InBack).OnComplete(() => go.SetActive(false));
    }

    /// <summary>Lasts as long as the pop-in; nothing starts it.</summary>
    private IEnumerator HandleTextTransition()
    {
        yield return Wait.Seconds(_showTime);
    }
}
