/*
 * Turns an effect's layers into one mono buffer by adding each layer's samples to a shared mix as
 * long as the longest layer. For each sample the pitch drives an oscillator, whose value passes
 * the low-pass, then the high-pass, then the envelope; the slides then advance for the next
 * sample. Nothing is kept between calls, so effects can render in parallel. The sum is not limited
 * here and may pass 1.
 */
namespace Hingeblade.Audio;

/// <summary>Renders sound-effect layers into mono samples: oscillators, noise, envelopes, pitch slides, filters.</summary>
public static class SfxSynth
{
    public static float[] Render(SoundEffect effect, int sampleRate)
    {
        double seconds = effect.Layers.Count == 0 ? 0 : effect.Layers.Max(l => l.Length);
        // At least one sample, so an effect without layers yields a single silent sample, not an
        // empty array.
        var mix = new float[Math.Max(1, (int)Math.Ceiling(seconds * sampleRate))];
        uint seed = Seed(effect.Name);
        foreach (var layer in effect.Layers) RenderLayer(layer, sampleRate, mix, seed++);
        return mix;
    }

    private static void RenderLayer(SfxLayer l, int rate, float[] mix, uint seed)
    {
        double dt = 1.0 / rate;
        int start = (int)(l.Delay * rate);
        int count = (int)((l.Attack + l.Sustain + l.Decay) * rate);
        double phase = 0, slide = l.Slide, freqOctaves = 0, duty = l.Duty;
        double low = 0, highIn = 0, highOut = 0, noiseValue = 0;
        double lowpassOctaves = 0;
        // The xorshift steps below would stay at zero for ever from a zero state.
        uint noise = seed == 0 ? 1u : seed;
        double sinceRestart = 0;
        for (int i = 0; i < count && start + i < mix.Length; i++)
        {
            double t = i * dt;
            // Only slide and arpeggio start over; phase, duty, filters and envelope run on.
            if (l.Repeat > 0 && sinceRestart >= l.Repeat)
            {
                sinceRestart = 0;
                freqOctaves = 0;
                slide = l.Slide;
            }
            double freq = l.Freq * Math.Pow(2, freqOctaves);
            if (l.ArpTime > 0 && sinceRestart >= l.ArpTime) freq *= l.ArpRatio;
            // Depth is in semitones: 1 swings the pitch a twelfth of an octave each way.
            if (l.VibratoDepth > 0) freq *= Math.Pow(2, l.VibratoDepth / 12 * Math.Sin(2 * Math.PI * l.VibratoRate * t));
            // Ends the layer for good, even if a later repeat would have raised the pitch again.
            if (freq < l.MinFreq) break;

            double before = phase;
            phase += freq * dt;
            if (phase >= 1) phase -= Math.Floor(phase);
            double v;
            switch (l.Wave)
            {
                case SfxWave.Square: v = phase < duty ? 1 : -1; break;
                case SfxWave.Saw: v = 2 * phase - 1; break;
                case SfxWave.Triangle: v = 1 - 4 * Math.Abs(phase - 0.5); break;
                case SfxWave.Sine: v = Math.Sin(2 * Math.PI * phase); break;
                default:
                    // A wrapped phase marks a new cycle, so noise holds each random value for one
                    // period of the pitch.
                    if (phase < before || i == 0)
                    {
                        noise ^= noise << 13;
                        noise ^= noise >> 17;
                        noise ^= noise << 5;
                        noiseValue = noise / (double)uint.MaxValue * 2 - 1;
                    }
                    v = noiseValue;
                    break;
            }

            if (l.Lowpass > 0)
            {
                double cutoff = Math.Clamp(l.Lowpass * Math.Pow(2, lowpassOctaves), 10, rate * 0.45);
                double a = 1 - Math.Exp(-2 * Math.PI * cutoff * dt);
                low += a * (v - low);
                v = low;
            }
            if (l.Highpass > 0)
            {
                double rc = 1 / (2 * Math.PI * l.Highpass);
                double a = rc / (rc + dt);
                // Passes changes only: a constant input fades toward zero.
                highOut = a * (highOut + v - highIn);
                highIn = v;
                v = highOut;
            }

            mix[start + i] += (float)(v * Envelope(l, t) * l.Volume);

            slide += l.SlideAccel * dt;
            // Slide adds up in octaves: 2 per second held for 0.5 s doubles the frequency.
            freqOctaves += slide * dt;
            duty = Math.Clamp(duty + l.DutySweep * dt, 0.05, 0.95);
            lowpassOctaves += l.LowpassSweep * dt;
            sinceRestart += dt;
        }
    }

    /// <summary>
    /// Level at t seconds into the layer, delay excluded. The decay is squared, so halfway through
    /// it the level is 0.25. A zero attack or sustain is skipped by its comparison, before any
    /// division.
    /// </summary>
    private static double Envelope(SfxLayer l, double t)
    {
        if (t < l.Attack) return t / l.Attack;
        t -= l.Attack;
        if (t < l.Sustain) return 1 + l.Punch * (1 - t / l.Sustain);
        t -= l.Sustain;
        return l.Decay > 0 ? Math.Max(0, 1 - t / l.Decay) * Math.Max(0, 1 - t / l.Decay) : 0;
    }

    // The name seeds the noise, so an effect sounds the same at every start and its variants differ.
    private static uint Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return h | 1;
    }
}
