namespace Hingeblade.Engine.Audio;

/// <summary>
/// A sound held in memory as float PCM in [-1, 1], interleaved when stereo. Clips are immutable once made, so any
/// number of sources can play one at the same time. A filling clip (<see cref="CreateFilling"/>) is the exception:
/// its length is known from the start and its frames arrive in order from one writer while it already plays; frames
/// not yet written play as silence.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>Copies <paramref name="interleavedSamples"/> (1 or 2 channels) into a new clip.</summary>
    public AudioClip(string name, ReadOnlySpan<float> interleavedSamples, int channels, int sampleRate)
        : this(name, interleavedSamples.ToArray(), channels, sampleRate)
    {
    }

    private AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Sample rate must be between {MinSampleRate} and {MaxSampleRate} Hz.");
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels.", "interleavedSamples");
        }
        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        SampleCount = samples.Length / channels;
        _readyCount = SampleCount;
    }

    private int _readyCount;

    internal const int MinSampleRate = 1000;
    internal const int MaxSampleRate = 384000;

    public string Name { get; }

    /// <summary>1 (mono, heard equally on both sides) or 2 (left, right).</summary>
    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames per channel.</summary>
    public int SampleCount { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)((double)SampleCount / SampleRate);

    /// <summary>Sample frames written so far: <see cref="SampleCount"/> except while a filling clip fills.</summary>
    public int ReadyCount => Volatile.Read(ref _readyCount);

    public bool IsComplete => ReadyCount == SampleCount;

    /// <summary>The samples written so far, interleaved (all of them once the clip is complete).</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, ReadyCount * Channels);

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> frames that starts empty and is written front to back with
    /// <see cref="Append"/>, so a long sound can start playing before it is all made.
    /// </summary>
    public static AudioClip CreateFilling(string name, int sampleCount, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        var clip = new AudioClip(name, new float[sampleCount * channels], channels, sampleRate);
        clip._readyCount = 0;
        return clip;
    }

    /// <summary>Writes the next frames of a filling clip (interleaved) and makes them playable. One writer only.</summary>
    public void Append(ReadOnlySpan<float> interleavedSamples)
    {
        int ready = _readyCount;
        if (interleavedSamples.Length % Channels != 0)
        {
            throw new ArgumentException($"{interleavedSamples.Length} samples do not divide into {Channels} channels.", nameof(interleavedSamples));
        }
        int frames = interleavedSamples.Length / Channels;
        if (frames > SampleCount - ready)
        {
            throw new InvalidOperationException($"'{Name}' holds {SampleCount} frames; {ready} are written and {frames} more do not fit.");
        }
        interleavedSamples.CopyTo(_samples.AsSpan(ready * Channels));
        // Published after the copy, so a mixer that sees the new count sees the samples too.
        Volatile.Write(ref _readyCount, ready + frames);
    }

    internal float[] SampleArray => _samples;

    /// <summary>
    /// Synthesises a mono clip: <paramref name="waveform"/> gets the time in seconds of each sample and returns its value
    /// (clamped to [-1, 1]).
    /// </summary>
    public static AudioClip Generate(string name, float seconds, int sampleRate, Func<double, float> waveform)
    {
        ArgumentNullException.ThrowIfNull(waveform);
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Duration must be a finite number of 0 or more.");
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Sample rate must be between {MinSampleRate} and {MaxSampleRate} Hz.");
        }
        var samples = new float[(int)Math.Round(seconds * (double)sampleRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(waveform(i / (double)sampleRate), -1f, 1f);
        return new AudioClip(name, samples, 1, sampleRate);
    }

    /// <summary>Reads a 16-bit PCM WAV file (mono or stereo). Throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static AudioClip FromWav(Stream stream, string name)
    {
        var (samples, channels, rate) = WavReader.Read(stream, name);
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>Reads a WAV file from disk; the clip is named after the file, without its extension.</summary>
    public static AudioClip FromWavFile(string path)
    {
        using var stream = File.OpenRead(path);
        return FromWav(stream, Path.GetFileNameWithoutExtension(path));
    }

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
