using Hingeblade.Audio;
using Hingeblade.Engine.Audio;

namespace Hingeblade.Game.Tests.Audio;

/// <summary>Music made in pieces while it plays must be the very music made whole.</summary>
public class MusicInPiecesTests
{
    private static int[] Bits(ReadOnlySpan<float> samples)
    {
        var bits = new int[samples.Length];
        for (int i = 0; i < bits.Length; i++) bits[i] = BitConverter.SingleToInt32Bits(samples[i]);
        return bits;
    }

    [Fact]
    public void The_kept_title_peak_is_the_whole_loops_peak()
    {
        float peak = MusicComposer.ComposeTitle().Peak();
        Assert.True(peak == MusicComposer.TitlePeak, $"The title theme's peak is now {peak:R}f; put that in MusicComposer.TitlePeak.");
    }

    [Fact]
    public void The_title_made_in_pieces_equals_the_title_made_whole_bit_for_bit()
    {
        var filling = MusicComposer.TitleThemeFilling(out var fill);
        Assert.Equal(0, filling.ReadyCount);
        fill();
        Assert.True(filling.IsComplete);
        Assert.Equal(Bits(MusicComposer.TitleTheme().Samples), Bits(filling.Samples));
    }

    // A two-second loop with notes that wrap past its end (the wind three times over), noise that runs from note to
    // note, and a note that starts past the loop's end.
    private static SongBuilder Busy()
    {
        var song = new SongBuilder(bpm: 120, bars: 1);
        song.Wind(0.5, 12, 0.2, pan: -0.3);
        for (int i = 0; i < 4; i++) song.Hat(i + 0.5);
        song.Pluck(3.5, 1, 72, 0.1, pan: 0.4);
        song.Pad(0, 4, 60);
        song.Bell(5, 1, 76, 0.07);
        song.Kick(0);
        song.Drip(2.2, 84, 0.1);
        return song;
    }

    [Theory]
    [InlineData(0.37)]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(1.0 / 44100)]
    public void Any_piece_size_gives_the_whole_render(double pieceSeconds)
    {
        var whole = Busy().ToClip("busy");
        var filling = Busy().ToFillingClip("busy", Busy().Peak(), pieceSeconds, out var fill);
        fill();
        Assert.Equal(Bits(whole.Samples), Bits(filling.Samples));
    }
}
