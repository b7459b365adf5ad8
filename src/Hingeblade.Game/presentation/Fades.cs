namespace Hingeblade.Presentation;

/// <summary>The alpha fades that labels and images share, as value tweens in scaled time.</summary>
internal static class Fades
{
    /// <summary>Finishes any running tween of the object (with its callback), then fades 0 → 1, activating at the start.</summary>
    public static void FadeIn(Behaviour owner, GameObject go, Action<float> setAlpha, float time, float delay, Action? onComplete)
    {
        var tweens = owner.Tweens;
        tweens.Cancel(go, callOnComplete: true);
        setAlpha(0f);
        tweens.Value(go, 0f, 1f, time, setAlpha)
            .SetDelay(delay)
            .OnStart(() => go.SetActive(true))
            .OnComplete(() =>
            {
                setAlpha(1f);
                onComplete?.Invoke();
            });
    }

    /// <summary>Finishes any running tween of the object (with its callback), then fades 1 → 0 and deactivates.</summary>
    public static void FadeOut(Behaviour owner, GameObject go, Action<float> setAlpha, float time, float delay, Action? onComplete)
    {
        var tweens = owner.Tweens;
        tweens.Cancel(go, callOnComplete: true);
        tweens.Value(go, 1f, 0f, time, setAlpha)
            .SetDelay(delay)
            .OnComplete(() =>
            {
                setAlpha(0f);
                go.SetActive(false);
                onComplete?.Invoke();
            });
    }
}
