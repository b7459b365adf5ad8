namespace Hingeblade.Engine.UI;

/// <summary>A UI element that draws something: an image or a label.</summary>
public abstract class UIGraphic : UIElement
{
    /// <summary>Colour with alpha; fades change the alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can land on this graphic (and so on the button or widget it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}
