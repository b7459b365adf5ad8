namespace Hingeblade.Presentation;

/// <summary>
/// The alpha fades that a label or an image runs, as value tweens in scaled time. One per faded object, its
/// callbacks made once, so a floating text fading in and out every few frames allocates nothing. Shown a frame
/// ahead: the frame that starts a fade already shows its first step.
/// </summary>
internal sealed class AlphaFade
{
    private readonly Behaviour _owner;
    private readonly Action<float> _setAlpha;
    private readonly Action _activate;
    private readonly Action _inDone;
    private readonly Action _outDone;
    private Action? _onComplete;

    public AlphaFade(Behaviour owner, Action<float> setAlpha)
    {
        _owner = owner;
        _setAlpha = setAlpha;
        _activate = () => _owner.GameObject.SetActive(true);
        _inDone = () => { _setAlpha(1f); Finish(); };
        _outDone = () => { _setAlpha(0f); _owner.GameObject.SetActive(false); Finish(); };
    }

    /// <summary>Finishes any running tween of the object (with its callback), then fades 0 → 1, activating at the start.</summary>
    public void In(float time, float delay, Action? onComplete)
    {
        var done = Begin(onComplete) ? _inDone : () => { _setAlpha(1f); onComplete?.Invoke(); };
        _setAlpha(0f);
        _owner.Tweens.Value(_owner.GameObject, 0f, 1f, time, _setAlpha).SetDelay(delay).SetShownAhead().OnStart(_activate).OnComplete(done);
    }

    /// <summary>Finishes any running tween of the object (with its callback), then fades 1 → 0 and deactivates.</summary>
    public void Out(float time, float delay, Action? onComplete)
    {
        var go = _owner.GameObject;
        var done = Begin(onComplete) ? _outDone : () => { _setAlpha(0f); go.SetActive(false); onComplete?.Invoke(); };
        _owner.Tweens.Value(go, 1f, 0f, time, _setAlpha).SetDelay(delay).SetShownAhead().OnComplete(done);
    }

    // False when the callback of the fade just finished started another fade of this object: that one keeps the
    // shared callback, and this one gets one of its own, so neither loses its completion.
    private bool Begin(Action? onComplete)
    {
        var tweens = _owner.Tweens;
        var go = _owner.GameObject;
        tweens.Cancel(go, callOnComplete: true);
        if (tweens.IsTweening(go)) return false;
        _onComplete = onComplete;
        return true;
    }

    private void Finish()
    {
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }
}
