using Hingeblade.Engine.Audio;

namespace Hingeblade.Audio;

/// <summary>A loop of a given length in bars of four beats, filled note by note.</summary>
internal sealed class SongBuilder
{
    private const int Rate = AudioMixer.SampleRate;
    private readonly float[] _left;
    private readonly float[] _right;
    private readonly double _secondsPerBeat;
    private uint _noise = 2463534242;
    private readonly List<Voice> _voices = [];
    private int _renderedTo;

    public SongBuilder(double bpm, int bars)
    {
        _secondsPerBeat = 60.0 / bpm;
        int length = (int)Math.Round(bars * 4 * _secondsPerBeat * Rate);
        _left = new float[length];
        _right = new float[length];
    }

    public void Pluck(double beat, double beats, int note, double volume, double pan = 0) =>
        AddPure(beat, beats * _secondsPerBeat + 0.6, pan, Hz(note), (t, f) =>
        {
            double env = Attack(t, 0.004) * Math.Exp(-t * 5.5);
            return volume * env * (Math.Sin(2 * Math.PI * f * t) + 0.25 * Math.Sin(4 * Math.PI * f * t));
        });

    public void Pad(double beat, double beats, int note, double pan = 0, double volume = 0.045)
    {
        double length = beats * _secondsPerBeat;
        AddPure(beat, length + 0.8, pan, Hz(note), (t, f) =>
        {
            double env = Attack(t, 0.5) * Release(t, length, 0.8);
            return volume * env * 0.5 * (Triangle(f * 1.003 * t) + Triangle(f * 0.997 * t));
        });
    }

    public void Bass(double beat, double beats, int note, double volume = 0.14)
    {
        double length = beats * _secondsPerBeat;
        AddPure(beat, length + 0.1, 0, Hz(note), (t, f) =>
        {
            double env = Attack(t, 0.01) * Release(t, length, 0.1) * (0.6 + 0.4 * Math.Exp(-t * 3));
            return volume * env * Math.Tanh(1.6 * Math.Sin(2 * Math.PI * f * t));
        });
    }

    public void Bell(double beat, double beats, int note, double volume) =>
        AddPure(beat, beats * _secondsPerBeat + 1.5, 0.2, Hz(note), (t, f) =>
        {
            double env = Attack(t, 0.003) * Math.Exp(-t * 1.6);
            return volume * env * (Math.Sin(2 * Math.PI * f * t) + 0.35 * Math.Sin(2 * Math.PI * f * 2.76 * t) * Math.Exp(-t * 3));
        });

    public void Kick(double beat) =>
        AddPure(beat, 0.35, 0, 0, (t, _) =>
        {
            double phase = 2 * Math.PI * (50 * t + 70 / 18.0 * (1 - Math.Exp(-18 * t)));
            return 0.22 * Math.Exp(-t * 9) * Math.Sin(phase);
        });

    public void Hat(double beat)
    {
        double last = 0;
        AddInOrder(beat, 0.08, 0.3, t =>
        {
            double white = NextNoise();
            double high = white - last; // a first difference keeps only the hiss
            last = white;
            return 0.035 * Math.Exp(-t * 45) * high;
        });
    }

    /// <summary>
    /// Wind through the cave: noise through a slowly wandering low-pass, swelling in and out. Four poles, not one:
    /// a single pole lets a bright hiss through above a kilohertz, which is what a player hears most.
    /// </summary>
    public void Wind(double beat, double beats, double volume, double pan = 0)
    {
        double length = beats * _secondsPerBeat;
        var low = new double[4];
        AddInOrder(beat, length, pan, t =>
        {
            double cutoff = 260 + 120 * Math.Sin(2 * Math.PI * t / 7.3) + 60 * Math.Sin(2 * Math.PI * t / 2.9);
            double k = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
            double v = NextNoise();
            for (int i = 0; i < low.Length; i++) v = low[i] += k * (v - low[i]);
            // Each pole takes energy; bring the band back to the level one pole gave.
            return volume * Math.Sin(Math.PI * Math.Clamp(t / length, 0, 1)) * v * 6;
        });
    }

    /// <summary>A water drop: a short sine that bends up in pitch as it fades.</summary>
    public void Drip(double beat, int note, double volume, double pan = 0) =>
        AddPure(beat, 0.25, pan, Hz(note), (t, f) =>
        {
            double phase = 2 * Math.PI * f * (t + 6 * t * t);
            return volume * Attack(t, 0.002) * Math.Exp(-t * 22) * Math.Sin(phase);
        });

    /// <summary>
    /// Masters the loop to full scale: the audio manager plays music at a small fraction of the slider's volume,
    /// so the clip itself must be loud. With <paramref name="rmsDb"/> the loop is brought to that loudness instead
    /// (dBFS over the whole loop): a bed meant to sit under the music.
    /// </summary>
    public AudioClip ToClip(string name, double? rmsDb = null)
    {
        RenderRange(_renderedTo, Length);
        float peak = 1e-6f;
        double sum = 0;
        for (int i = 0; i < _left.Length; i++)
        {
            peak = Math.Max(peak, Math.Max(Math.Abs(_left[i]), Math.Abs(_right[i])));
            sum += _left[i] * (double)_left[i] + _right[i] * (double)_right[i];
        }
        double rms = Math.Sqrt(sum / Math.Max(1, 2 * _left.Length));
        // Full scale drives the limiter a little for a denser sound; a bed stays clear of it.
        float gain = rmsDb is { } db ? (float)(Math.Pow(10, db / 20) / Math.Max(rms, 1e-9)) : FullScaleGain(peak);
        var interleaved = new float[_left.Length * 2];
        Master(0, _left.Length, gain, interleaved);
        return new AudioClip(name, interleaved, 2, Rate);
    }

    /// <summary>The loop's peak before mastering, over the whole loop: what <see cref="ToClip"/> scales by.</summary>
    public float Peak()
    {
        RenderRange(_renderedTo, Length);
        float peak = 1e-6f;
        for (int i = 0; i < _left.Length; i++) peak = Math.Max(peak, Math.Max(Math.Abs(_left[i]), Math.Abs(_right[i])));
        return peak;
    }

    /// <summary>
    /// The same clip as <see cref="ToClip"/> at full scale, sample for sample, but made in pieces of
    /// <paramref name="pieceSeconds"/> front to back, each playable as soon as it is written, so the loop can start
    /// in a few tens of milliseconds. The gain comes from the whole loop, so its peak must be known beforehand
    /// (<paramref name="knownPeak"/>, what <see cref="Peak"/> gives). Returns the clip, filling; <paramref name="fill"/>
    /// writes the pieces and returns when the clip is complete.
    /// </summary>
    public AudioClip ToFillingClip(string name, float knownPeak, double pieceSeconds, out Action fill)
    {
        var clip = AudioClip.CreateFilling(name, Length, 2, Rate);
        float gain = FullScaleGain(knownPeak);
        int piece = Math.Max(1, (int)(pieceSeconds * Rate));
        fill = () =>
        {
            var interleaved = new float[piece * 2];
            for (int from = 0; from < Length; from += piece)
            {
                int to = Math.Min(Length, from + piece);
                RenderRange(from, to);
                Master(from, to, gain, interleaved);
                clip.Append(interleaved.AsSpan(0, (to - from) * 2));
            }
        };
        return clip;
    }

    private int Length => _left.Length;

    private static float FullScaleGain(float peak) => 1.4f / peak;

    private void Master(int from, int to, float gain, float[] interleaved)
    {
        for (int i = from; i < to; i++)
        {
            interleaved[2 * (i - from)] = SoftLimit(_left[i] * gain);
            interleaved[2 * (i - from) + 1] = SoftLimit(_right[i] * gain);
        }
    }

    /// <summary>
    /// A note whose samples depend only on its time (and its pitch, worked out once): kept, and rendered when its
    /// part of the loop is asked for.
    /// </summary>
    private void AddPure(double beat, double seconds, double pan, double hz, Func<double, double, double> voice) =>
        _voices.Add(new Voice(beat, seconds, pan, hz, voice, null));

    /// <summary>
    /// A note that carries state from one sample to the next (noise, filters): its samples are worked out now, in
    /// order, so the shared noise runs as it always has, and added to the loop with the others.
    /// </summary>
    private void AddInOrder(double beat, double seconds, double pan, Func<double, double> voice)
    {
        var values = new double[(int)(seconds * Rate)];
        for (int i = 0; i < values.Length; i++) values[i] = voice(i / (double)Rate);
        _voices.Add(new Voice(beat, seconds, pan, 0, null, values));
    }

    /// <summary>
    /// Adds every note's samples that land in [<paramref name="from"/>, <paramref name="to"/>) of the loop, notes in
    /// the order they were written, so each sample sums in the same order whatever the pieces.
    /// </summary>
    private void RenderRange(int from, int to)
    {
        if (from < _renderedTo) throw new InvalidOperationException("The loop renders front to back, each part once.");
        _renderedTo = to;
        if (from >= to) return;
        foreach (var v in _voices)
        {
            int start = (int)Math.Round(v.Beat * _secondsPerBeat * Rate);
            int count = (int)(v.Seconds * Rate);
            double left = Math.Sqrt(0.5 * (1 - v.Pan)), right = Math.Sqrt(0.5 * (1 + v.Pan));
            // A note that rings past the end wraps to the start, maybe more than once: each lap covers loop
            // positions start + i - lap * Length.
            for (int lap = 0; (long)lap * Length < start + count; lap++)
            {
                long lapStart = (long)lap * Length - start; // i at loop position 0 of this lap
                int first = (int)Math.Max(0, lapStart + from), last = (int)Math.Min(count, lapStart + to);
                for (int i = first; i < last; i++)
                {
                    double s = v.Values is { } values ? values[i] : v.Pure!(i / (double)Rate, v.Hz);
                    int at = (int)(start + i - (long)lap * Length);
                    _left[at] += (float)(s * left);
                    _right[at] += (float)(s * right);
                }
            }
        }
    }

    private sealed record Voice(double Beat, double Seconds, double Pan, double Hz, Func<double, double, double>? Pure, double[]? Values);

    private double NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (double)uint.MaxValue * 2 - 1;
    }

    private static double Hz(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
    private static double Triangle(double cycles) => 2 * Math.Abs(2 * (cycles - Math.Floor(cycles + 0.5))) - 1;
    private static double Attack(double t, double time) => t >= time ? 1 : t / time;
    private static double Release(double t, double length, double time) => t <= length ? 1 : Math.Max(0, 1 - (t - length) / time);
    // Bends from 0.7 toward −1 dBFS, so a loop never clips however hard it is driven.
    private static float SoftLimit(float v) => MathF.Abs(v) < 0.7f ? v : MathF.Sign(v) * (0.7f + Headroom * MathF.Tanh((MathF.Abs(v) - 0.7f) / Headroom));

    private const float Headroom = AudioMastering.Ceiling - 0.7f;
}
