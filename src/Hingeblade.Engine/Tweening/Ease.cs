namespace Hingeblade.Engine.Tweening;

/// <summary>
/// Ease curves: linear, the in / out / in-out families, and <see cref="Punch"/>. Every curve maps 0 to 0 and 1 to 1,
/// except <see cref="Punch"/>, which maps both ends to 0. The numbering is stored in scene data; append only.
/// </summary>
public enum Ease
{
    Linear = 0,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,

    /// <summary>
    /// A decaying swing toward the target and back: starts and ends at the start value, first peak at the target
    /// about a tenth of the way in, then smaller swings past the start and back. Used for hits and punch-scales.
    /// </summary>
    Punch,
}
