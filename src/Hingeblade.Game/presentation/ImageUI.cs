/*
 * Changes only the alpha of an image, at once through SetAlpha or over time through an AlphaFade
 * given that method.
 */
using Hingeblade.Engine.UI;

namespace Hingeblade.Presentation;

/// <summary>Drives one UI image: its alpha and fades.</summary>
public sealed class ImageUI : Behaviour
{
    public UIImage? _image;

    public void SetAlpha(float t)
    {
        if (_image is not null) _image.Color = _image.Color with { A = t };
    }

    private AlphaFade? _fade;
    /// <summary>
    /// Built on first use, since a field initializer cannot refer to this.
    /// </summary>
    private AlphaFade Fade => _fade ??= new AlphaFade(this, SetAlpha);

    public void FadeIn(float time, float delay, Action? onComplete) => Fade.In(time, delay, onComplete);

    public void FadeOut(float time, float delay, Action? onComplete) => Fade.Out(time, delay, onComplete);
}
