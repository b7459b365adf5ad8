namespace Hingeblade.Audio;

/// <summary>A named effect: layers mixed together, then mastered to the shared loudness.</summary>
public sealed record SoundEffect
{
    public string Name { get; init; } = "";
    public List<SfxLayer> Layers { get; init; } = new();

    /// <summary>Loudness relative to the other effects in dB; the sound data keeps this near 0.</summary>
    public double Gain { get; init; }
}
