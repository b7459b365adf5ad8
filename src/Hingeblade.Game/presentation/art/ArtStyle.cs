namespace Hingeblade.Presentation.Art;

/// <summary>The numbers the whole look hangs on (see assets/ART.md).</summary>
public static class ArtStyle
{
    /// <summary>
    /// Art pixels per world unit. The camera shows 10 units of height, so a 720-pixel-high window shows 180 art
    /// pixels, each drawn 4 × 4 screen pixels.
    /// </summary>
    public const float PixelsPerUnit = 18f;

    /// <summary>Canvas units per art pixel for UI art: the 700-unit-high canvas shows UI pixels at the world's size.</summary>
    public const float UIPixelScale = 700f / 180f;
}
