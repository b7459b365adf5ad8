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

    /// <summary>
    /// The title theme's peak before mastering. The title starts playing while it is still being made, and its gain
    /// comes from the peak of the whole loop, so the peak is kept here; a test fails with the new figure if the
    /// theme is changed without it.
    /// </summary>
    internal const float TitlePeak = 0.26499218f;

    /// <summary>Seconds of the title theme made at a time: a quarter second is made in about ten milliseconds.</summary>
    private const double TitlePieceSeconds = 0.25;

    public static AudioClip TitleTheme() => ComposeTitle().ToClip(TitleName);

    /// <summary>
    /// The title theme as a clip that fills while it plays, equal sample for sample to <see cref="TitleTheme"/>;
    /// <paramref name="fill"/> makes it, piece by piece from the start, and returns when it is complete.
    /// </summary>
    public static AudioClip TitleThemeFilling(out Action fill) => ComposeTitle().ToFillingClip(TitleName, TitlePeak, TitlePieceSeconds, out fill);

    private const string TitleName = "Title theme";

    internal static SongBuilder ComposeTitle()
    {
        var song = new SongBuilder(bpm: 72, bars: 8);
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
        return song;
    }

    public static AudioClip GameTheme()
    {
        var song = new SongBuilder(bpm: 100, bars: 8);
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
}
