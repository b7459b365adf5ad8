namespace Hingeblade.Engine.Audio;

/// <summary>Mixes every playing audio source of a world into one stereo stream, one frame at a time.</summary>
public sealed class AudioMixer
{
    private readonly World _world;

    internal AudioMixer(World world)
    {
        _world = world;
    }

    internal World World => _world;

    /// <summary>Mixes one frame of sound and hands it to the sink (Render phase).</summary>
    internal void MixFrame()
    {
    }
}
