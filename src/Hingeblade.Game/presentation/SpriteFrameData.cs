namespace Hingeblade.Presentation;

/// <summary>A per-frame display time; used only when above 0.</summary>
public sealed record SpriteFrameData(int _frameIndex, float _timeOverride);
