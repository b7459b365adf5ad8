using Hingeblade.Audio;
using Hingeblade.Engine.Tweening;

namespace Hingeblade.Presentation;

/// <summary>A UI element that switches on or off after a delay (scaled time). Subclasses add transitions.</summary>
public class BaseUI : Behaviour, IShowHide
{
    public float _transitionInTime = 0.66f;
    public float _transitionInDelay;
    public Ease _transitionInEase = Ease.InOutSine;
    public float _transitionOutTime = 0.66f;
    public float _transitionOutDelay;
    public Ease _transitionOutEase = Ease.InOutSine;
    protected bool _initialized;

    protected override void OnCreate() => Init();

    public virtual void Init()
    {
        if (!_initialized) _initialized = true;
    }

    /// <summary>Activates the element after <see cref="_transitionInDelay"/>; never within the call.</summary>
    public virtual void Show(bool instant) => Tweens.DelayedCall(_transitionInDelay, () => GameObject.SetActive(true));

    /// <summary>Deactivates the element after <see cref="_transitionOutDelay"/>.</summary>
    public virtual void Hide(bool instant) => Tweens.DelayedCall(_transitionOutDelay, () => GameObject.SetActive(false));

    public void PlayDefaultClickSound() => AudioManager.Instance?.PlayUIClick();
}
