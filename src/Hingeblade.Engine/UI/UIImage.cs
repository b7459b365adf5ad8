using Hingeblade.Engine.Rendering;

namespace Hingeblade.Engine.UI;

public enum UIImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's border stays unstretched, the middle stretches.</summary>
    Sliced,

    /// <summary>Only the left <see cref="UIImage.FillAmount"/> of the rectangle is drawn (bars, timers).</summary>
    Filled,
}

/// <summary>A UI image: a sprite or, without one, a plain rectangle of <see cref="UIGraphic.Color"/>.</summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public UIImageType Type { get; set; }

    /// <summary>0..1, for <see cref="UIImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Size of one sprite border pixel in canvas units for sliced images.</summary>
    public float BorderScale { get; set; } = 1f;
}
