namespace Hingeblade.Desktop;

/// <summary>
/// Beeps made from sine waves, mixed one frame at a time. The test scene plays them until the engine's own
/// mixer and clips take over the host's sound.
/// </summary>
public sealed class ToneSynth
{
    private const int MaxVoices = 8;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[] _block;

    public ToneSynth(int framesPerSecond)
    {
        SamplesPerFrame = OpenAlSoundOutput.SampleRate / framesPerSecond;
        _block = new float[SamplesPerFrame * 2];
    }

    public int SamplesPerFrame { get; }

    private struct Voice
    {
        public float Frequency;
        public float Volume;
        public int Length;
        public int Position;
        public bool Active;
    }

    public void Play(float frequency, float seconds, float volume = 0.3f)
    {
        for (int i = 0; i < MaxVoices; i++)
        {
            if (_voices[i].Active) continue;
            _voices[i] = new Voice { Frequency = frequency, Volume = volume, Length = (int)(seconds * OpenAlSoundOutput.SampleRate), Active = true };
            return;
        }
    }

    /// <summary>One frame of sound, interleaved stereo.</summary>
    public ReadOnlySpan<float> MixFrame()
    {
        Array.Clear(_block);
        for (int v = 0; v < MaxVoices; v++)
        {
            ref var voice = ref _voices[v];
            if (!voice.Active) continue;
            for (int i = 0; i < SamplesPerFrame && voice.Position < voice.Length; i++, voice.Position++)
            {
                float t = voice.Position / (float)OpenAlSoundOutput.SampleRate;
                // Short attack and release so the beep does not click.
                float env = MathF.Min(1f, MathF.Min(voice.Position, voice.Length - voice.Position) / 400f);
                float s = MathF.Sin(2f * MathF.PI * voice.Frequency * t) * voice.Volume * env;
                _block[2 * i] += s;
                _block[2 * i + 1] += s;
            }
            if (voice.Position >= voice.Length) voice.Active = false;
        }
        return _block;
    }
}
