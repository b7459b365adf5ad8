/*
 * Drives the alpha of one full-screen image with tweens on its own object. The instance that
 * claims the singleton sets its starting state in OnCreate; FadeOut and FadeIn then run from the
 * current alpha, and CrossFade chains them through the first one's completion callback. Both share
 * _isFading, which is true from the request, delay included, until completion.
 */
using Hingeblade.Core;
using Hingeblade.Engine.UI;

namespace Hingeblade.Presentation;

/// <summary>The one full-screen fade: alpha 1 hides the game, 0 reveals it.</summary>
public sealed class Fader : Behaviour
{
    public UIImage? _image;
    public bool _shownOnStart = true;
    public bool _isFading;

    private static readonly Singleton<Fader> s_one = new();
    public static Fader? Instance => s_one.Current;

    protected override void OnCreate()
    {
        if (!s_one.Claim(this)) return;
        _image ??= GetComponentInChildren<UIImage>(includeInactive: true);
        GameObject.SetActive(_shownOnStart);
        UpdateFade(_shownOnStart ? 1f : 0f);
    }

    public float Alpha => _image?.Color.A ?? 0f;

    /// <summary>Covers the screen; the fader stays active afterwards.</summary>
    public void FadeOut(float time, float delay, Action? onComplete)
    {
        // Runs the interrupted fade's completion first, which clears _isFading, so the flag must
        // be set after this call.
        Tweens.Cancel(GameObject, callOnComplete: true);
        _isFading = true;
        Tweens.Value(GameObject, Alpha, 1f, time, UpdateFade)
            .SetDelay(delay)
            .SetShownAhead()
            .OnStart(() => GameObject.SetActive(true))
            .OnComplete(() =>
            {
                // Cleared before the callback, because the callback may start another fade, as
                // CrossFade's does, and that sets the flag again.
                _isFading = false;
                onComplete?.Invoke();
            });
    }

    /// <summary>Reveals the screen, then deactivates the fader.</summary>
    public void FadeIn(float time, float delay, Action? onComplete)
    {
        Tweens.Cancel(GameObject, callOnComplete: true);
        _isFading = true;
        Tweens.Value(GameObject, Alpha, 0f, time, UpdateFade)
            .SetDelay(delay)
            .SetShownAhead()
            .OnComplete(() =>
            {
                _isFading = false;
                // Deactivates before the callback, so a fade-out started there is not hidden by
                // this line afterwards.
                GameObject.SetActive(false);
                onComplete?.Invoke();
            });
    }

    /// <summary>Covers, then at once reveals. <paramref name="waitTime"/> is accepted for callers and not waited.</summary>
    public void CrossFade(float outTime, float waitTime, float inTime, Action? onFadeOutComplete, float delay, Action? onFadeInComplete)
    {
        Instance?.FadeOut(outTime, delay, () =>
        {
            onFadeOutComplete?.Invoke();
            Instance?.FadeIn(inTime, 0f, onFadeInComplete);
        });
    }

    private void UpdateFade(float t)
    {
        if (_image is not null) _image.Color = _image.Color with { A = t };
    }
}
