using Hingeblade.Audio;
using Hingeblade.Engine.Audio;

namespace Hingeblade.Game.Tests.Audio;

/// <summary>Listens to every rendered effect and music loop with meters: clipping, offset, clicks, seams, loudness.</summary>
public class SoundQualityTests
{
    private const int Rate = AudioMixer.SampleRate;

    public static TheoryData<string> EffectNames() => new(SoundBank.Clips.Keys.Order(StringComparer.Ordinal));

    public static TheoryData<string> MusicNames() => new(GameMusic.All.Select(c => c.Name));

    private static AudioClip Music(string name) => GameMusic.All.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Effects_neither_clip_nor_sit_off_zero_nor_click_at_their_ends(string name)
    {
        var s = SoundBank.Clips[name].Samples;
        Assert.True(Peak(s) <= AudioMastering.Ceiling, $"{name} peaks at {Db(Peak(s)):F2} dBFS");
        Assert.True(Math.Abs(Mean(s)) < 0.002, $"{name} has an offset of {Mean(s):F4}");
        Assert.True(Math.Abs(s[0]) < 0.01 && Math.Abs(s[^1]) < 0.01, $"{name} starts at {s[0]:F3} and ends at {s[^1]:F3}");
        // The first and last half millisecond stay well under the peak: a fade, not a jump.
        int edge = Rate / 2000;
        Assert.True(Peak(s[..edge]) < 0.3f * Peak(s) && Peak(s[^edge..]) < 0.3f * Peak(s), $"{name} jumps in or out");
    }

    [Fact]
    public void Effects_are_within_three_decibels_of_each_other()
    {
        var loudness = SoundBank.Clips.Values.ToDictionary(c => c.Name, c => Db(AudioMastering.Loudness(c.Samples, Rate)));
        double median = loudness.Values.Order().ElementAt(loudness.Count / 2);
        var off = loudness.Where(kv => Math.Abs(kv.Value - median) > 3).Select(kv => $"{kv.Key} {kv.Value:F1} dB").ToList();
        Assert.True(off.Count == 0, $"median {median:F1} dB; off: {string.Join(", ", off)}");
    }

    [Fact]
    public void Every_effect_the_game_asks_for_exists_with_its_variants()
    {
        string[] single = ["checkpoint", "land", "lift_off", "damage", "death", "pickup", "title", "game_start", "win", "lose",
            "restart", "dragon_roar", "fire_breath", "dragon_blip", "smith_blip", "key_bound", "defaults_restored",
            "enemy_hurt", "enemy_death", "bolt_fire", "bolt_deflect", "coin", "purchase", "crate_break", "platform_place", "hazard"];
        foreach (var name in single) Assert.NotNull(SoundBank.Clip(name));
        Assert.True(SoundBank.Variants("sword_scrape").Count >= 3);
        Assert.True(SoundBank.Variants("ui_click").Count >= 2);
        Assert.True(SoundBank.Variants("slash").Count >= 2);
        Assert.NotEmpty(SoundBank.Variants("ui_transition"));
        Assert.NotEmpty(SoundBank.Variants("volume_test"));
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Music_loops_are_loud_clean_and_join_without_a_click(string name)
    {
        var clip = Music(name);
        Assert.Equal(2, clip.Channels);
        var s = clip.Samples;
        for (int ch = 0; ch < 2; ch++)
        {
            var channel = new float[clip.SampleCount];
            for (int i = 0; i < channel.Length; i++) channel[i] = s[i * 2 + ch];
            Assert.True(Peak(channel) <= AudioMastering.Ceiling, $"{name} peaks at {Db(Peak(channel)):F2} dBFS");
            // Mastered near full scale: the audio manager plays music at a small fraction of the slider. The cave
            // bed is mastered to sit under the music instead (AmbienceMixTests).
            if (clip != GameMusic.Ambience) Assert.True(Peak(channel) > 0.7f, $"{name} peaks at only {Peak(channel):F2}");
            Assert.True(Math.Abs(Mean(channel)) < 0.003, $"{name} has an offset of {Mean(channel):F4}");
            // The step from the last sample back to the first is no bigger than the loop's own sharpest moments.
            var steps = new float[channel.Length - 1];
            for (int i = 1; i < channel.Length; i++) steps[i - 1] = Math.Abs(channel[i] - channel[i - 1]);
            Array.Sort(steps);
            float typicalMax = steps[(int)(steps.Length * 0.999)];
            float seam = Math.Abs(channel[0] - channel[^1]);
            Assert.True(seam <= typicalMax, $"{name} seam {seam:F4} against {typicalMax:F4}");
        }
    }

    [Fact]
    public void A_seam_in_a_loop_is_caught()
    {
        // The meter above, on a loop cut mid-cycle: a 100 Hz sine stopped after 10.25 cycles jumps at the join.
        var cut = Enumerable.Range(0, (int)(Rate * 0.1025)).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 100 * i / Rate)).ToArray();
        var steps = cut.Skip(1).Select((v, i) => Math.Abs(v - cut[i])).Order().ToArray();
        Assert.True(Math.Abs(cut[0] - cut[^1]) > steps[(int)(steps.Length * 0.999)]);
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var v in s) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    private static double Mean(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v;
        return sum / s.Length;
    }

    private static double Db(float v) => 20 * Math.Log10(Math.Max(v, 1e-9f));
}
