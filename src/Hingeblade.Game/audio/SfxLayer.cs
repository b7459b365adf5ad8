namespace Hingeblade.Audio;

/// <summary>The waveform of an effect layer.</summary>
public enum SfxWave
{
    Square,
    Saw,
    Triangle,
    Sine,
    Noise,
}

/// <summary>
/// One voice of a sound effect, in the retro generator's terms but in physical units: a waveform at a pitch that
/// slides, an attack-sustain-decay envelope with a punch, a low-pass and a high-pass filter. Read from the sound
/// data by field name; every field has a usable default.
/// </summary>
public sealed record SfxLayer
{
    public SfxWave Wave { get; init; } = SfxWave.Square;

    /// <summary>Start pitch in Hz (for noise, how often a new random value is drawn).</summary>
    public double Freq { get; init; } = 440;

    /// <summary>Pitch change in octaves per second, and its own change per second.</summary>
    public double Slide { get; init; }
    public double SlideAccel { get; init; }

    /// <summary>Lowest pitch the slide may reach; the voice stops below it.</summary>
    public double MinFreq { get; init; } = 20;

    public double VibratoDepth { get; init; }
    public double VibratoRate { get; init; } = 6;

    /// <summary>After <see cref="ArpTime"/> seconds the pitch jumps by <see cref="ArpRatio"/>.</summary>
    public double ArpTime { get; init; }
    public double ArpRatio { get; init; } = 1;

    /// <summary>Square duty cycle, 0.5 is a plain square; and its change per second.</summary>
    public double Duty { get; init; } = 0.5;
    public double DutySweep { get; init; }

    public double Attack { get; init; } = 0.005;
    public double Sustain { get; init; } = 0.1;
    public double Decay { get; init; } = 0.2;

    /// <summary>Extra level at the start of the sustain, falling away over it (0 none, 1 twice as loud).</summary>
    public double Punch { get; init; }

    /// <summary>Low-pass cutoff in Hz (0 leaves it open) and its sweep in octaves per second.</summary>
    public double Lowpass { get; init; }
    public double LowpassSweep { get; init; }

    /// <summary>High-pass cutoff in Hz (0 leaves it off).</summary>
    public double Highpass { get; init; }

    /// <summary>Restart the pitch (slide and arpeggio) every so many seconds; 0 never.</summary>
    public double Repeat { get; init; }

    /// <summary>Seconds of silence before this layer starts, and its level in the mix.</summary>
    public double Delay { get; init; }
    public double Volume { get; init; } = 1;

    public double Length => Delay + Attack + Sustain + Decay;
}
