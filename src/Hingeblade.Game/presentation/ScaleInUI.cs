namespace Hingeblade.Presentation;

/// <summary>
/// An element that grows from a dot to full size and shrinks back, in scaled time. Instant changes cancel a running
/// transition too, so its completion cannot undo them.
/// </summary>
public class ScaleInUI : BaseUI
{
    /// <summary>The scale of a hidden element; not 0, so its transform stays invertible.</summary>
    public const float MIN_SCALE = 0.0001f;

    public override void Show(bool instant)
    {
        GameObject.SetActive(true);
        Tweens.Cancel(GameObject, callOnComplete: false);
        if (instant)
        {
            Transform.LocalScale = Vector3.One;
            return;
        }
        Transform.LocalScale = new Vector3(MIN_SCALE);
        Tweens.Scale(GameObject, Vector3.One, _transitionInTime).SetShownAhead().SetEase(_transitionInEase).SetDelay(_transitionInDelay);
    }

    public override void Hide(bool instant)
    {
        var target = new Vector3(MIN_SCALE);
        Tweens.Cancel(GameObject, callOnComplete: false);
        if (instant)
        {
            Transform.LocalScale = target;
            GameObject.SetActive(false);
            return;
        }
        Tweens.Scale(GameObject, target, _transitionOutTime)
            .SetShownAhead()
            .SetEase(_transitionOutEase)
            .SetDelay(_transitionOutDelay)
            .OnComplete(() => GameObject.SetActive(false));
    }
}
