/*
 * Runs whole worlds frame by frame and checks the sound they hand to a sink: how many samples a
 * frame yields, and how volume, fades, the limiter, resampling and game speed shape them. AudioKit
 * supplies a world with a recording sink plus clips of constant level or pure tone, so expected
 * output can be worked out by hand. Frames are run directly or through a HeadlessRunner, then the
 * sink is read by sample frame or by seconds. The allocation test drops the recording sink and
 * calls the mixer alone.
 */
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Hosting;

namespace Hingeblade.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(50)]
    [InlineData(144)] // does not divide 44100: blocks of 306 and 307
    [InlineData(7)]
    public void One_second_of_frames_mixes_exactly_one_second_of_samples(int fps)
    {
        var world = AudioKit.World(out var sink, fps);
        var blockSizes = new HashSet<int>();
        // The sink keeps a running total, so the difference from the last frame's total is the
        // size of this frame's block.
        int before = 0;
        for (int i = 0; i < fps; i++)
        {
            world.RunFrame();
            blockSizes.Add(sink.SampleFrames - before);
            before = sink.SampleFrames;
        }
        // At 144 frames a second the share is 306.25 samples, so 108 blocks of 306 and 36 of 307
        // make 44100. A mixer that dropped the fraction would fall 36 samples short.
        Assert.Equal(AudioMixer.SampleRate, sink.SampleFrames);
        Assert.Equal(fps, sink.Blocks);
        Assert.Equal(AudioMixer.SampleRate, world.Audio.SampleFramesMixed);
        // The bounds are the rate divided by fps, rounded down and up: 306 and 307 for 144, but
        // 735 and 735 for 60, where no block may differ.
        Assert.All(blockSizes, n => Assert.InRange(n, AudioMixer.SampleRate / fps, (AudioMixer.SampleRate + fps - 1) / fps));

        // Two more seconds on the same world show that the carried remainder neither grows nor
        // gets lost past the first second.
        new HeadlessRunner(world).RunFrames(fps * 2);
        Assert.Equal(3 * AudioMixer.SampleRate, sink.SampleFrames);
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0.7f, 42)]
    [InlineData(0.9f, 54)]
    public void At_a_slower_game_speed_the_fewer_frames_of_a_real_second_still_mix_a_second_of_sound(float speed, int framesPerRealSecond)
    {
        var world = AudioKit.World(out var sink);
        // The world still counts 60 frames to a game second, so at half speed only 30 run in a
        // real second and each must mix 1470 samples instead of 735.
        world.Time.GameSpeed = speed;
        var runner = new HeadlessRunner(world);
        runner.RunFrames(framesPerRealSecond);
        Assert.Equal(AudioMixer.SampleRate, sink.SampleFrames);
        // Nine more seconds bring out rounding drift: at speed 0.9 a frame's share is 816 2/3
        // samples, never a whole number.
        runner.RunFrames(framesPerRealSecond * 9);
        Assert.Equal(10 * AudioMixer.SampleRate, sink.SampleFrames);
    }

    [Fact]
    public void Slowing_down_at_any_frame_carries_the_faster_speed_s_remainder_without_overrunning_the_block()
    {
        // The random soak found it: at 90 % a frame's share of a second leaves a remainder, then half speed at once.
        var world = AudioKit.World(out var sink);
        var runner = new HeadlessRunner(world);
        for (int frame = 1; frame <= 120; frame++)
        {
            world.Time.GameSpeed = 0.9f;
            // The count runs through 0 to 6, so the switch to half speed meets a different
            // leftover fraction from one pass to the next.
            runner.RunFrames(frame % 7);
            world.Time.GameSpeed = 0.5f;
            runner.RunFrames(1);
        }
        // The loop itself is the test, since an overrun block would throw there; this line only
        // shows that sound was mixed.
        Assert.True(sink.SampleFrames > 0);
    }

    [Theory]
    [InlineData(1f, 1f, 0.6f)]
    [InlineData(0.5f, 1f, 0.3f)]
    [InlineData(0.5f, 0.5f, 0.15f)]
    [InlineData(1.5f, 1f, 0.6f)] // source volume clamps to 1
    [InlineData(0f, 1f, 0f)]
    public void A_played_clip_comes_out_at_the_source_and_master_volume(float volume, float master, float expectedRms)
    {
        var world = AudioKit.World(out var sink);
        world.Audio.MasterVolume = master;
        // The expected level is 0.6 times the clamped source volume times the master: 0.6 × 0.5 ×
        // 0.5 gives 0.15. The clip outlasts the 30 frames, so the half second measured below is
        // all sound.
        AudioKit.Source(world, AudioKit.Dc(0.6f, 1f), volume).Play();
        new HeadlessRunner(world).RunFrames(30);

        Assert.Equal(expectedRms, sink.Rms(0, 0.5), 4);
        // Mono reaches both sides equally.
        Assert.Equal(sink.Sample(1000, 0), sink.Sample(1000, 1));
    }

    [Fact]
    public void A_volume_change_ramps_over_one_frame_instead_of_stepping()
    {
        var world = AudioKit.World(out var sink);
        var source = AudioKit.Source(world, AudioKit.Dc(0.5f, 1f));
        source.Play();
        // One frame at full volume comes first, so that the ramp has a known start of 0.5.
        world.RunFrame();
        source.Volume = 0f;
        world.RunFrame();
        world.RunFrame();

        // A block is 735 samples. The second block ramps from 0.5 at sample 735 through 0.25 at
        // sample 1102 to nearly 0 at sample 1469, and the third is silent throughout.
        const int block = AudioKit.Rate / 60;
        Assert.Equal(0.5f, sink.Sample(block, 0), 2);
        Assert.Equal(0.25f, sink.Sample(block + block / 2, 0), 2);
        Assert.True(sink.Sample(2 * block - 1, 0) < 0.01f);
        Assert.True(sink.IsSilent(2 / 60.0, 3 / 60.0));
    }

    [Fact]
    public void A_stereo_clip_keeps_its_channels_apart()
    {
        var world = AudioKit.World(out var sink);
        var frames = new float[AudioKit.Rate / 10 * 2];
        // Samples are interleaved left then right, hence the step of two. Different sizes and
        // signs make swapped, summed or averaged channels show up.
        for (int i = 0; i < frames.Length; i += 2) { frames[i] = 0.25f; frames[i + 1] = -0.5f; }
        AudioKit.Source(world, new AudioClip("lr", frames, 2, AudioKit.Rate)).Play();
        world.RunFrame();
        Assert.Equal(0.25f, sink.Sample(100, 0), 5);
        Assert.Equal(-0.5f, sink.Sample(100, 1), 5);
    }

    [Fact]
    public void A_loud_pile_up_is_held_at_the_bus_ceiling_and_the_mix_comes_back_exact_once_it_ends()
    {
        var world = AudioKit.World(out var sink);
        // Four sources at 0.5 for a quarter of a second sum to 2.0; a quiet one goes on under them.
        for (int i = 0; i < 4; i++) AudioKit.Source(world, AudioKit.Dc(0.5f, 0.25f)).Play();
        AudioKit.Source(world, AudioKit.Sine(440, 1f, amplitude: 0.3f)).Play();
        new HeadlessRunner(world).RunFrames(60);

        Assert.All(sink.Samples.ToArray(), s => Assert.InRange(MathF.Abs(s), 0f, BusLimiter.Ceiling + 1e-6f));
        // Staying under the ceiling would also hold for a muted mix, so the peak must come within
        // 0.01 of it too.
        Assert.True(sink.Peak(0.05, 0.25) > BusLimiter.Ceiling - 0.01f, "the pile-up was turned down further than the ceiling");
        // Half a second later the limiter has let go: the sine passes at its own level, untouched.
        Assert.Equal(0.3f * MathF.Sqrt(0.5f), sink.Rms(0.75, 1.0), 3);
        // Compared without tolerance: the gain has to arrive at exactly 1, not merely approach it,
        // for the mix to pass unchanged.
        Assert.Equal(1f, world.Audio.LimiterGain);
    }

    [Fact]
    public void Silencing_fades_the_whole_mix_out_and_back_in_while_the_sources_play_on()
    {
        var world = AudioKit.World(out var sink);
        var source = AudioKit.Source(world, AudioKit.Dc(0.5f, 3f));
        source.Play();
        var runner = new HeadlessRunner(world);
        runner.RunFrames(30);
        world.Audio.Silenced = true;
        runner.RunFrames(60);
        // A fade, not a step: halfway through the fade time the mix is at half its level, after it silent.
        Assert.Equal(0.25f, sink.Sample(RecordingAudioSink.FrameAt(0.5 + AudioMixer.SilenceFadeSeconds / 2), 0), 2);
        Assert.True(sink.IsSilent(0.5 + AudioMixer.SilenceFadeSeconds, 1.5, threshold: 1e-9f));
        // Thirty frames before silencing and sixty after it make 1.5 s, so the source's position
        // moved on while nothing was heard.
        Assert.Equal(1.5f, source.PlaybackTime, 3);

        world.Audio.Silenced = false;
        runner.RunFrames(30);
        // The window opens only after the fade back in, as the ramp would pull the RMS below 0.5.
        Assert.Equal(0.5f, sink.Rms(1.5 + AudioMixer.SilenceFadeSeconds, 2.0), 4);
    }

    [Fact]
    public void Audio_runs_in_real_time_while_the_game_is_paused()
    {
        var world = AudioKit.World(out var sink);
        // A time scale of 0 stops game time, yet thirty frames must still advance the clip by half
        // a real second.
        world.Time.TimeScale = 0f;
        var source = AudioKit.Source(world, AudioKit.Dc(0.5f, 2f));
        source.Play();
        new HeadlessRunner(world).RunFrames(30);
        Assert.Equal(0.5f, source.PlaybackTime, 3);
        Assert.Equal(0.5f, sink.Rms(0, 0.5), 4);
    }

    [Theory]
    [InlineData(22050)]
    [InlineData(11025)]
    [InlineData(48000)]
    public void A_clip_at_another_rate_keeps_its_duration_and_pitch(int rate)
    {
        var world = AudioKit.World(out var sink);
        var source = AudioKit.Source(world, AudioKit.Sine(441, 0.5f, rate));
        source.Play();
        var runner = new HeadlessRunner(world);
        runner.RunFrames(15);
        Assert.Equal(0.25f, source.PlaybackTime, 3);
        runner.RunFrames(45);

        Assert.False(source.IsPlaying);
        // The clip ends at 0.5 s whatever its rate. Sound just before that and silence just after
        // catch a clip played too fast or too slowly.
        Assert.False(sink.IsSilent(0.49, 0.499));
        Assert.True(sink.IsSilent(0.501, 1.0));
        // A 441 Hz tone at the mixer's rate: linear interpolation stays close to the true wave.
        for (int frame = 0; frame < AudioKit.Rate / 2 - 200; frame += 97)
        {
            // At 44100 samples a second a 441 Hz wave repeats every 100 frames. Steps of 97 share
            // no factor with 100, so the checks fall on different phases, and the loop stops 200
            // frames before the clip's end.
            float expected = 0.5f * (float)Math.Sin(2 * Math.PI * 441 * frame / AudioKit.Rate);
            Assert.Equal(expected, sink.Sample(frame, 0), 0.01f);
        }
    }

    [Fact]
    public void Steady_mixing_with_one_shots_allocates_nothing()
    {
        var world = AudioKit.World(out _);
        world.Audio.Sink = null!; // back to the discarding sink
        var blip = AudioKit.Dc(0.1f, 0.05f);
        var source = AudioKit.Source(world, AudioKit.Sine(220, 1f, 22050), loop: true);
        source.Play();

        // A blip lasts about three frames and a new one starts every second frame, so one-shots
        // overlap and end all through the run. Calling MixFrame directly leaves the rest of the
        // world's frame out of the measurement.
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                if (i % 2 == 0) source.PlayOneShot(blip, 0.5f);
                world.Audio.MixFrame();
            }
        }

        Frames(120); // fills the voice pool
        Assert.Equal(0, Allocations.Steady(() => Frames(200)));
        Assert.IsType<NullAudioSink>(world.Audio.Sink);
    }
}
