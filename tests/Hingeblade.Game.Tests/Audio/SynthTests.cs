/*
 * Renders single-layer effects and a one-bar song, then measures the samples with simple meters
 * such as zero crossings, peak and roughness. The synthesis tests pass an SfxLayer through Render
 * and judge the returned array; the mastering test goes on to rewrite that array. The parser tests
 * feed in faulty effect JSON or song text and expect a FormatException whose message holds a
 * telling fragment.
 */
using Hingeblade.Audio;
using Hingeblade.Engine.Audio;

namespace Hingeblade.Game.Tests.Audio;

public class SynthTests
{
    private const int Rate = AudioMixer.SampleRate;

    /// <summary>
    /// The array is mono with one float per sample, so a time in seconds times Rate is an index
    /// into it.
    /// </summary>
    private static float[] Render(SfxLayer layer) => SfxSynth.Render(new SoundEffect { Name = "t", Layers = [layer] }, Rate);

    // Upward zero crossings per second: the pitch of a plain tone.
    private static double Pitch(ReadOnlySpan<float> s)
    {
        int ups = 0;
        // A sample exactly on zero counts once, because the next pair then starts at 0, which is
        // not below zero.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) ups++;
        // In a quarter second, 440 Hz gives about 110 upward crossings, and 110 divided by 0.25 s
        // is 440. One crossing more or less shifts that by 4 Hz, inside the 3 percent allowed.
        return ups * (double)Rate / s.Length;
    }

    [Theory]
    [InlineData(SfxWave.Sine, 440)]
    [InlineData(SfxWave.Square, 220)]
    [InlineData(SfxWave.Saw, 1000)]
    [InlineData(SfxWave.Triangle, 330)]
    public void Oscillators_play_at_their_pitch(SfxWave wave, double freq)
    {
        var s = Render(new SfxLayer { Wave = wave, Freq = freq, Attack = 0.001, Sustain = 0.5, Decay = 0 });
        Assert.InRange(Pitch(s.AsSpan(100, Rate / 4)), freq * 0.97, freq * 1.03);
    }

    [Fact]
    public void A_slide_of_one_octave_a_second_doubles_the_pitch_in_a_second()
    {
        // The pitch is 300 * 2^t, so the first tenth of a second averages about 311 Hz and the
        // tenth after one second about 621 Hz. The sustain of 1.2 s keeps the second window, which
        // ends at 1.1 s, inside the tone.
        var s = Render(new SfxLayer { Wave = SfxWave.Sine, Freq = 300, Slide = 1, Attack = 0.001, Sustain = 1.2, Decay = 0 });
        Assert.InRange(Pitch(s.AsSpan(0, Rate / 10)), 290, 330);
        Assert.InRange(Pitch(s.AsSpan(Rate, Rate / 10)), 580, 660);
    }

    [Fact]
    public void The_envelope_and_the_delay_place_the_sound_in_time()
    {
        var s = Render(new SfxLayer { Wave = SfxWave.Square, Freq = 100, Delay = 0.1, Attack = 0.05, Sustain = 0.1, Decay = 0.1 });
        Assert.Equal((int)Math.Ceiling(0.35 * Rate), s.Length);
        Assert.All(s[..(int)(0.1 * Rate)], v => Assert.Equal(0f, v));
        // The sustain runs from 0.15 to 0.25 s. A square wave has the same magnitude in both
        // halves of its cycle, so one sample shows the envelope.
        Assert.InRange(Math.Abs(s[(int)(0.2 * Rate)]), 0.99f, 1.01f); // the sustain is full level
        Assert.True(Math.Abs(s[^10]) < 0.01f);
    }

    [Fact]
    public void A_low_pass_takes_the_hiss_out_of_noise()
    {
        // Mean step between neighbouring samples over mean level. The division keeps a merely
        // quieter sound from passing as a smoother one.
        static double Roughness(float[] s) => s.Skip(1).Select((v, i) => Math.Abs(v - s[i])).Average() / s.Select(Math.Abs).Average();
        var open = Render(new SfxLayer { Wave = SfxWave.Noise, Freq = 20000, Sustain = 0.3 });
        var dull = Render(new SfxLayer { Wave = SfxWave.Noise, Freq = 20000, Sustain = 0.3, Lowpass = 300 });
        Assert.True(Roughness(dull) < Roughness(open) / 2);
    }

    [Fact]
    public void Mastering_brings_quiet_and_loud_effects_to_one_loudness_under_the_ceiling()
    {
        foreach (double volume in new[] { 0.01, 5.0 })
        {
            var s = Render(new SfxLayer { Wave = SfxWave.Saw, Freq = 200, Sustain = 0.2, Volume = volume });
            // Works on the array in place, so the checks below read the mastered samples.
            AudioMastering.MasterEffect(s, Rate);
            Assert.True(s.Max(Math.Abs) <= AudioMastering.Ceiling);
            Assert.InRange(AudioMastering.Loudness(s, Rate), AudioMastering.TargetLoudness * 0.85f, AudioMastering.TargetLoudness * 1.15f);
        }
    }

    /// <summary>
    /// A misspelled key has to fail, not be skipped, or the layer would quietly play with a default
    /// value.
    /// </summary>
    [Theory]
    [InlineData("""[{ "name": "a", "layers": [{ "wave": "square", "fre": 440 }] }]""", "fre")]
    [InlineData("""[{ "name": "a", "layers": [] }]""", "no layers")]
    [InlineData("""[{ "name": "a", "layers": [{}] }, { "name": "a", "layers": [{}] }]""", "twice")]
    [InlineData("""[{ "name": "a", "layers": [{ "wave": "kazoo" }] }]""", "test.json")]
    public void Effect_data_mistakes_are_reported_with_their_source(string json, string what)
    {
        var e = Assert.Throws<FormatException>(() => SoundBank.ParseEffects(json, "test.json"));
        Assert.Contains(what, e.Message);
    }

    /// <summary>
    /// Middle C is 60 and an octave is 12 steps: Bb3 is 48 + 11 - 1 = 58. In A-1 the minus belongs
    /// to the octave, giving 0 + 9.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("C#5", 73)]
    [InlineData("Bb3", 58)]
    [InlineData("A-1", 9)]
    public void Note_names_read_as_midi_numbers(string name, int midi) => Assert.Equal(midi, SongText.Note(name, "x"));

    [Theory]
    [InlineData("pluck 0 1 C4\n", "first line")]
    [InlineData("song A bpm 60 bars 1\nkazoo 0\n", "unknown instrument")]
    [InlineData("song A bpm 60 bars 1\nrepeat 2 every 1\nkick 0\n", "without 'end'")]
    [InlineData("song A bpm 60 bars 1\npluck 0 1 H4\n", "not a note")]
    public void Song_text_mistakes_name_their_line(string text, string what) =>
        Assert.Contains(what, Assert.Throws<FormatException>(() => SongText.Render(text, "s.txt")).Message);

    [Fact]
    public void A_repeat_block_places_each_copy_later_by_its_step()
    {
        // One bar at 60 bpm: four kicks a beat apart put energy at the start of every second.
        var clip = SongText.Render("song K bpm 60 bars 1\nrepeat 4 every 1\nkick 0\nend\n", "k.txt");
        Assert.Equal(4 * Rate, clip.SampleCount);
        for (int beat = 0; beat < 4; beat++)
        {
            float early = 0, late = 0;
            for (int i = 0; i < Rate / 10; i++)
            {
                // The samples are interleaved stereo, so frame n of the left channel sits at index
                // 2n.
                early = Math.Max(early, Math.Abs(clip.Samples[(beat * Rate + i) * 2]));
                late = Math.Max(late, Math.Abs(clip.Samples[(beat * Rate + Rate / 2 + i) * 2]));
            }
            // A ratio does not depend on how loud the clip was mastered, and a silent beat fails
            // too, since 0 > 0 is false.
            Assert.True(early > 10 * late, $"beat {beat}: {early} vs {late}");
        }
    }
}
