namespace Hingeblade.Presentation;

/// <summary>
/// A screen that slides between its on-screen place and a place off screen, in real time so it moves while the game
/// is paused. Every show or hide, instant or animated, first cancels the element's running tweens without their
/// callbacks, so a slide still running can never undo it (a hide's completion would deactivate a screen shown since).
/// </summary>
public class BaseScreenUI : BaseUI
{
    /// <summary>The reference screen size in canvas units.</summary>
    public static readonly Vector2 SCREEN_SIZE = new(700f, 700f);

    public Vector3 _outPos = new(0f, 1f, 0f);
    public Vector3 _inPos;
    public Vector3 _originalPos;

    public override void Init() => _initialized = true;

    public override void Show(bool instant)
    {
        GameObject.SetActive(true);
        Tweens.Cancel(GameObject, callOnComplete: false);
        if (instant || _transitionInTime <= 0f)
        {
            Transform.LocalPosition = _originalPos;
            return;
        }
        Tweens.MoveLocal(GameObject, _originalPos, _transitionInTime)
            .SetIgnoreTimeScale()
            .SetShownAhead()
            .SetEase(_transitionInEase)
            .SetDelay(_transitionInDelay);
    }

    public override void Hide(bool instant)
    {
        var outPosition = new Vector3(_outPos.X * SCREEN_SIZE.X, _outPos.Y * SCREEN_SIZE.Y, 0f);
        Tweens.Cancel(GameObject, callOnComplete: false);
        if (instant || _transitionOutTime <= 0f)
        {
            GameObject.SetActive(false);
            Transform.LocalPosition = outPosition;
            return;
        }
        Tweens.MoveLocal(GameObject, outPosition, _transitionOutTime)
            .SetIgnoreTimeScale()
            .SetShownAhead()
            .SetEase(_transitionOutEase)
            .SetDelay(_transitionOutDelay)
            .OnComplete(() => GameObject.SetActive(false));
    }
}
