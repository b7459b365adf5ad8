/*
 * Hands its object and SetAlpha to the shared fades, which start from 0 or 1 whatever the image's
 * alpha; with no image, SetAlpha does nothing.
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

    public void FadeIn(float time, float delay, Action? onComplete) => Fades.FadeIn(this, GameObject, SetAlpha, time, delay, onComplete);

    public void FadeOut(float time, float delay, Action? onComplete) => Fades.FadeOut(this, GameObject, SetAlpha, time, delay, onComplete);
}
