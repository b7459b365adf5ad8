using Hingeblade.Engine.Audio;

namespace Hingeblade.Audio;

/// <summary>
/// The game's music, written as notes and rendered at start-up into seamless loops: a slow, glassy title theme in
/// A minor and a brisker climbing theme in D minor. Notes that ring past the end of a loop wrap to its start, so the
/// loop has no seam.
/// </summary>
public static class MusicComposer
{
    private const int Rate = AudioMixer.SampleRate;

    // Chords as MIDI note numbers, root first.
    private static readonly int[] Am = [57, 60, 64], F = [53, 57, 60], C = [48, 52, 55], G = [55, 59, 62];
    private static readonly int[] Dm = [50, 53, 57], Bb = [46, 50, 53], Gm = [55, 58, 62], A = [57, 61, 64];

    public static AudioClip TitleTheme()
    {
        var song = new Song(bpm: 72, bars: 8);
        int[][] chords = [Am, Am, F, F, C, C, G, G];
        int[] melody = [76, 74, 72, 71, 72, 69, 67, 71];
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar];
            double start = bar * 4;
            if (bar % 2 == 0)
            {
                foreach (int n in chord) song.Pad(start, 8, n + 12, pan: n % 2 == 0 ? -0.3 : 0.3);
                song.Bass(start, 7.5, chord[0] - 12);
            }
            // A rolling arpeggio up through the chord and back.
            int[] steps = [0, 1, 2, 3, 2, 1, 0, 1];
            for (int i = 0; i < 8; i++)
            {
                int s = steps[i];
                int note = s < 3 ? chord[s] + 12 : chord[0] + 24;
                song.Pluck(start + i * 0.5, 0.9, note, 0.11, pan: -0.4 + i * 0.1);
            }
            song.Bell(start + (bar % 2 == 0 ? 0 : 2), 3, melody[bar], 0.07);
        }
        return song.ToClip("Title theme");
    }

    public static AudioClip GameTheme()
    {
        var song = new Song(bpm: 100, bars: 8);
        int[][] chords = [Dm, Bb, F, C, Dm, Bb, Gm, A];
        for (int bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar];
            double start = bar * 4;
            foreach (int n in chord) song.Pad(start, 4, n + 12, pan: n % 2 == 0 ? -0.25 : 0.25, volume: 0.05);
            for (int i = 0; i < 8; i++) song.Bass(start + i * 0.5, 0.45, chord[0] - 12 + (i == 7 ? 7 : 0), volume: 0.16);
            int[] pattern = [0, 2, 1, 2, 0, 2, 1, 3];
            for (int i = 0; i < 16; i++)
            {
                int s = pattern[i % 8];
                int note = s < 3 ? chord[s] + 24 : chord[0] + 31;
                song.Pluck(start + i * 0.25, 0.4, note, i % 4 == 0 ? 0.09 : 0.06, pan: i % 2 == 0 ? -0.35 : 0.35);
            }
            song.Kick(start);
            song.Kick(start + 2);
            for (int i = 0; i < 4; i++) song.Hat(start + i + 0.5);
        }
        return song.ToClip("Climbing theme");
    }

    /// <summary>A loop of a given length in bars of four beats, filled note by note.</summary>
    private sealed class Song
    {
        private readonly float[] _left;
        private readonly float[] _right;
        private readonly double _secondsPerBeat;
        private uint _noise = 2463534242;

        public Song(double bpm, int bars)
        {
            _secondsPerBeat = 60.0 / bpm;
            int length = (int)Math.Round(bars * 4 * _secondsPerBeat * Rate);
            _left = new float[length];
            _right = new float[length];
        }

        public void Pluck(double beat, double beats, int note, double volume, double pan = 0) =>
            Add(beat, beats * _secondsPerBeat + 0.6, pan, t =>
            {
                double f = Hz(note);
                double env = Attack(t, 0.004) * Math.Exp(-t * 5.5);
                return volume * env * (Math.Sin(2 * Math.PI * f * t) + 0.25 * Math.Sin(4 * Math.PI * f * t));
            });

        public void Pad(double beat, double beats, int note, double pan = 0, double volume = 0.045)
        {
            double length = beats * _secondsPerBeat;
            Add(beat, length + 0.8, pan, t =>
            {
                double f = Hz(note);
                double env = Attack(t, 0.5) * Release(t, length, 0.8);
                return volume * env * 0.5 * (Triangle(f * 1.003 * t) + Triangle(f * 0.997 * t));
            });
        }

        public void Bass(double beat, double beats, int note, double volume = 0.14)
        {
            double length = beats * _secondsPerBeat;
            Add(beat, length + 0.1, 0, t =>
            {
                double f = Hz(note);
                double env = Attack(t, 0.01) * Release(t, length, 0.1) * (0.6 + 0.4 * Math.Exp(-t * 3));
                return volume * env * Math.Tanh(1.6 * Math.Sin(2 * Math.PI * f * t));
            });
        }

        public void Bell(double beat, double beats, int note, double volume) =>
            Add(beat, beats * _secondsPerBeat + 1.5, 0.2, t =>
            {
                double f = Hz(note);
                double env = Attack(t, 0.003) * Math.Exp(-t * 1.6);
                return volume * env * (Math.Sin(2 * Math.PI * f * t) + 0.35 * Math.Sin(2 * Math.PI * f * 2.76 * t) * Math.Exp(-t * 3));
            });

        public void Kick(double beat) =>
            Add(beat, 0.35, 0, t =>
            {
                double phase = 2 * Math.PI * (50 * t + 70 / 18.0 * (1 - Math.Exp(-18 * t)));
                return 0.22 * Math.Exp(-t * 9) * Math.Sin(phase);
            });

        public void Hat(double beat)
        {
            double last = 0;
            Add(beat, 0.08, 0.3, t =>
            {
                double white = NextNoise();
                double high = white - last; // a first difference keeps only the hiss
                last = white;
                return 0.035 * Math.Exp(-t * 45) * high;
            });
        }

        /// <summary>
        /// Masters the loop to full scale: the audio manager plays music at a small fraction of the slider's volume,
        /// so the clip itself must be loud.
        /// </summary>
        public AudioClip ToClip(string name)
        {
            float peak = 1e-6f;
            for (int i = 0; i < _left.Length; i++) peak = Math.Max(peak, Math.Max(Math.Abs(_left[i]), Math.Abs(_right[i])));
            float gain = 1.4f / peak; // drive the limiter a little for a denser sound
            var interleaved = new float[_left.Length * 2];
            for (int i = 0; i < _left.Length; i++)
            {
                interleaved[2 * i] = SoftLimit(_left[i] * gain);
                interleaved[2 * i + 1] = SoftLimit(_right[i] * gain);
            }
            return new AudioClip(name, interleaved, 2, Rate);
        }

        private void Add(double beat, double seconds, double pan, Func<double, double> voice)
        {
            int start = (int)Math.Round(beat * _secondsPerBeat * Rate);
            int count = (int)(seconds * Rate);
            double left = Math.Sqrt(0.5 * (1 - pan)), right = Math.Sqrt(0.5 * (1 + pan));
            for (int i = 0; i < count; i++)
            {
                double v = voice(i / (double)Rate);
                int at = (start + i) % _left.Length;
                _left[at] += (float)(v * left);
                _right[at] += (float)(v * right);
            }
        }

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
        private static float SoftLimit(float v) => MathF.Abs(v) < 0.7f ? v : MathF.Sign(v) * (0.7f + 0.28f * MathF.Tanh((MathF.Abs(v) - 0.7f) / 0.28f));
    }
}
