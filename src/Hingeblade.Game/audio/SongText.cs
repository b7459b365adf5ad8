using System.Globalization;
using Hingeblade.Engine.Audio;

namespace Hingeblade.Audio;

/// <summary>
/// The sequencer: renders a loop from note patterns written as text.
/// <code>
/// song NAME bpm 100 bars 4 [rms DB]            rms: master the loop to that loudness (dBFS) instead of full scale
/// pluck BEAT BEATS NOTES [VOLUME] [PAN]     also pad, bass, bell; NOTES like A4 or A3+C4+E4
/// kick BEAT / hat BEAT / drip BEAT NOTE [VOLUME] [PAN] / wind BEAT BEATS [VOLUME] [PAN]
/// repeat COUNT every BEATS ... end          the lines between, COUNT times, each copy BEATS later
/// </code>
/// Beats count from 0 at the loop's start; notes that ring past the end wrap to the start, so the loop has no seam.
/// </summary>
public static class SongText
{
    public static AudioClip Render(string text, string source)
    {
        SongBuilder? song = null;
        double? rmsDb = null;
        string name = source;
        var lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        var repeats = new Stack<(int Count, double Every, List<string[]> Lines, int LineNo)>();
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            string where = $"{source}:{i + 1}";
            if (line.Length == 0 || line[0] == '#') continue;
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w[0] == "song")
            {
                bool withLevel = w.Length == 8 && w[6] == "rms";
                if ((w.Length != 6 && !withLevel) || w[2] != "bpm" || w[4] != "bars") throw new FormatException($"{where}: expected 'song NAME bpm N bars N [rms DB]'.");
                name = w[1];
                song = new SongBuilder(Number(w[3], where), (int)Number(w[5], where));
                if (withLevel) rmsDb = Number(w[7], where);
                continue;
            }
            if (song is null) throw new FormatException($"{where}: the first line must be 'song NAME bpm N bars N'.");
            if (w[0] == "repeat")
            {
                if (w.Length != 4 || w[2] != "every") throw new FormatException($"{where}: expected 'repeat COUNT every BEATS'.");
                repeats.Push(((int)Number(w[1], where), Number(w[3], where), new List<string[]>(), i + 1));
                continue;
            }
            if (w[0] == "end")
            {
                if (repeats.Count == 0) throw new FormatException($"{where}: 'end' without 'repeat'.");
                var (count, every, body, _) = repeats.Pop();
                for (int c = 0; c < count; c++)
                {
                    foreach (var b in body)
                    {
                        var shifted = (string[])b.Clone();
                        shifted[1] = (Number(b[1], where) + c * every).ToString(CultureInfo.InvariantCulture);
                        Emit(song, shifted, repeats, where);
                    }
                }
                continue;
            }
            Emit(song, w, repeats, where);
        }
        if (repeats.Count > 0) throw new FormatException($"{source}:{repeats.Peek().LineNo}: 'repeat' without 'end'.");
        if (song is null) throw new FormatException($"{source}: no 'song' line.");
        return song.ToClip(name, rmsDb);
    }

    private static void Emit(SongBuilder song, string[] w, Stack<(int Count, double Every, List<string[]> Lines, int LineNo)> repeats, string where)
    {
        if (repeats.Count > 0)
        {
            repeats.Peek().Lines.Add(w);
            return;
        }
        double Arg(int i, double fallback) => w.Length > i ? Number(w[i], where) : fallback;
        if (w.Length < 2) throw new FormatException($"{where}: '{w[0]}' needs a beat.");
        double beat = Number(w[1], where);
        switch (w[0])
        {
            case "pluck":
            case "pad":
            case "bass":
            case "bell":
                if (w.Length < 4) throw new FormatException($"{where}: expected '{w[0]} BEAT BEATS NOTES'.");
                double beats = Number(w[2], where);
                foreach (var n in w[3].Split('+'))
                {
                    int note = Note(n, where);
                    switch (w[0])
                    {
                        case "pluck": song.Pluck(beat, beats, note, Arg(4, 0.1), Arg(5, 0)); break;
                        case "pad": song.Pad(beat, beats, note, Arg(5, 0), Arg(4, 0.045)); break;
                        case "bass": song.Bass(beat, beats, note, Arg(4, 0.14)); break;
                        default: song.Bell(beat, beats, note, Arg(4, 0.07)); break;
                    }
                }
                break;
            case "kick": song.Kick(beat); break;
            case "hat": song.Hat(beat); break;
            case "wind": song.Wind(beat, Arg(2, 4), Arg(3, 0.2), Arg(4, 0)); break;
            case "drip":
                if (w.Length < 3) throw new FormatException($"{where}: expected 'drip BEAT NOTE'.");
                song.Drip(beat, Note(w[2], where), Arg(3, 0.1), Arg(4, 0));
                break;
            default: throw new FormatException($"{where}: unknown instrument '{w[0]}'.");
        }
    }

    /// <summary>A note name with its octave (C4 is middle C, MIDI 60; A4 is 440 Hz) to its MIDI number.</summary>
    public static int Note(string name, string where)
    {
        if (name.Length >= 2)
        {
            int semitone = char.ToUpperInvariant(name[0]) switch
            {
                'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100,
            };
            int i = 1;
            if (name[i] == '#') { semitone++; i++; }
            else if (name[i] == 'b') { semitone--; i++; }
            if (semitone > -50 && int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
            {
                return (octave + 1) * 12 + semitone;
            }
        }
        throw new FormatException($"{where}: '{name}' is not a note (like A4, C#5 or Bb3).");
    }

    private static double Number(string text, string where) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : throw new FormatException($"{where}: '{text}' is not a number.");
}
