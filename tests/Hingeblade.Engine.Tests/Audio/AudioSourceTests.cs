/*
 * Checks how an AudioSource behaves through play, pause, stop, looping, one-shots, disabling and
 * destruction. Tests change the source between frames, run a known number of frames, and compare
 * both its reported state and the recorded sound over matching time windows. At 60 frames per
 * second, 15 frames are 0.25 s, which is how frame counts turn into the windows given to Rms and
 * IsSilent. Different constant levels let one RMS value tell which clips were sounding.
 */
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Hosting;

namespace Hingeblade.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Theory]
    [InlineData(AudioKit.Rate)]
    [InlineData(22050)]
    public void A_looping_clip_wraps_without_a_gap_or_a_doubled_sample(int rate)
    {
        // 0.1 s of a 50 Hz sine is five whole cycles, so a seamless loop is exactly the continuous wave.
        var world = AudioKit.World(out var sink);
        // At 22050 Hz the mixer also interpolates between clip samples, so at the seam it must
        // blend the last sample with the first.
        var source = AudioKit.Source(world, AudioKit.Sine(50, 0.1f, rate), loop: true);
        source.Play();
        new HeadlessRunner(world).RunFrames(21); // 0.35 s: three seams

        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackTime, 0f, 0.1f);
        for (int frame = 0; frame < sink.SampleFrames; frame++)
        {
            // The wave is computed from the absolute frame and never restarts at a seam. One lost
            // or doubled sample would shift it by up to about 0.0036, well over the 0.001
            // tolerance.
            float expected = 0.5f * (float)Math.Sin(2 * Math.PI * 50 * frame / AudioKit.Rate);
            Assert.True(Math.Abs(expected - sink.Sample(frame, 0)) < 1e-3f, $"frame {frame}: expected {expected}, got {sink.Sample(frame, 0)}");
        }
    }

    [Fact]
    public void A_clip_that_is_not_looped_stops_at_its_end()
    {
        var world = AudioKit.World(out var sink);
        var source = AudioKit.Source(world, AudioKit.Dc(0.5f, 0.25f));
        source.Play();
        new HeadlessRunner(world).RunFrames(30);

        Assert.False(source.IsPlaying);
        // Reaching the end rewinds the position to 0 rather than leaving it at the clip's length.
        Assert.Equal(0f, source.PlaybackTime);
        Assert.Equal(0.5f, sink.Rms(0, 0.25), 4);
        Assert.True(sink.IsSilent(0.25, 0.5));
    }

    [Fact]
    public void One_shots_sum_with_each_other_and_the_main_clip_under_the_source_volume()
    {
        var world = AudioKit.World(out var sink);
        var source = AudioKit.Source(world, AudioKit.Dc(0.2f, 1f), volume: 0.5f);
        source.Play();
        source.PlayOneShot(AudioKit.Dc(0.3f, 0.5f), 0.5f);
        source.PlayOneShot(AudioKit.Dc(0.4f, 0.25f));
        // One-shots are counted as soon as they are asked for, before any frame is mixed.
        Assert.Equal(2, source.OneShotCount);
        new HeadlessRunner(world).RunFrames(60);

        // Each one-shot has its own scale, then the source volume applies to the sum: (0.2 + 0.3 ×
        // 0.5 + 0.4) × 0.5 = 0.375. The later windows drop one clip at a time as the shorter ones
        // end, giving 0.175 and then 0.1.
        Assert.Equal((0.2f + 0.15f + 0.4f) * 0.5f, sink.Rms(0, 0.25), 4);
        Assert.Equal((0.2f + 0.15f) * 0.5f, sink.Rms(0.25, 0.5), 4);
        Assert.Equal(0.2f * 0.5f, sink.Rms(0.5, 1), 4);
        Assert.Equal(0, source.OneShotCount);
    }

    [Fact]
    public void Pause_holds_the_position_resume_carries_on_and_stop_rewinds()
    {
        var world = AudioKit.World(out var sink);
        var runner = new HeadlessRunner(world);
        var source = AudioKit.Source(world, AudioKit.Dc(0.5f, 2f));
        source.Play();
        runner.RunFrames(30);
        source.Pause();
        runner.RunFrames(30);
        Assert.True(source.IsPaused);
        // The 30 paused frames add nothing: the position is still where Pause left it.
        Assert.Equal(0.5f, source.PlaybackTime, 4);

        source.Resume();
        runner.RunFrames(15);
        Assert.Equal(0.75f, source.PlaybackTime, 4);

        source.Stop();
        runner.RunFrames(15);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);

        // The recording holds the whole story in order: 0.5 s playing, 0.5 s paused, 0.25 s
        // resumed, 0.25 s stopped.
        Assert.Equal(0.5f, sink.Rms(0, 0.5), 4);
        Assert.True(sink.IsSilent(0.5, 1.0));
        Assert.Equal(0.5f, sink.Rms(1.0, 1.25), 4);
        Assert.True(sink.IsSilent(1.25, 1.5));

        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void Stop_cuts_one_shots_but_pause_lets_them_finish()
    {
        var world = AudioKit.World(out var sink);
        var runner = new HeadlessRunner(world);
        var source = AudioKit.Source(world, AudioKit.Dc(0.2f, 2f));
        var shot = AudioKit.Dc(0.4f, 0.5f);
        source.Play();
        source.PlayOneShot(shot);
        // Pausing before the first frame keeps the main clip out of the recording, so the 0.4
        // measured below is the one-shot alone.
        source.Pause();
        runner.RunFrames(15);
        Assert.Equal(0.4f, sink.Rms(0, 0.25), 4);

        // The one-shot still has 0.25 s to run here, so the silence that follows comes from Stop
        // and not from its natural end.
        source.Stop();
        Assert.Equal(0, source.OneShotCount);
        runner.RunFrames(15);
        Assert.True(sink.IsSilent(0.25, 0.5));
    }

    /// <summary>
    /// Each string selects an arm of the switch in the test below; its default arm handles the
    /// parent case.
    /// </summary>
    public static TheoryData<string> WaysToSilence => new() { "disable", "deactivate", "deactivate parent" };

    [Theory]
    [MemberData(nameof(WaysToSilence))]
    public void A_source_that_is_not_live_is_silent_and_frozen_then_carries_on(string how)
    {
        var world = AudioKit.World(out var sink);
        var runner = new HeadlessRunner(world);
        var parent = world.CreateObject("parent");
        // The source hangs under the parent, so deactivating the parent must reach it through the
        // hierarchy.
        var source = AudioKit.Source(world, AudioKit.Dc(0.5f, 2f), parent: parent.Transform);
        var shot = AudioKit.Dc(0.3f, 1f);
        source.Play();
        source.PlayOneShot(shot);
        runner.RunFrames(15);

        Action<bool> set = how switch
        {
            "disable" => on => source.Enabled = on,
            "deactivate" => on => source.GameObject.SetActive(on),
            _ => on => parent.SetActive(on),
        };
        set(false);
        // The count drops at once, with no frame needed in between.
        Assert.Equal(0, world.Audio.LiveSourceCount);
        source.PlayOneShot(shot); // dropped: nothing to hear it through
        runner.RunFrames(15);
        Assert.True(sink.IsSilent(0.25, 0.5));
        // Being silent is not being stopped: the source still counts as playing, with its position
        // held at 0.25 s.
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.PlaybackTime, 4);

        set(true);
        runner.RunFrames(15);
        Assert.Equal(0.5f, source.PlaybackTime, 4);
        // The main clip carries on; the one-shots from before went with the disable.
        Assert.Equal(0.5f, sink.Rms(0.5, 0.75), 4);
    }

    [Fact]
    public void Play_while_disabled_is_heard_once_enabled_and_play_on_enable_starts_a_stopped_source()
    {
        var world = AudioKit.World(out var sink);
        var runner = new HeadlessRunner(world);
        var muted = AudioKit.Source(world, AudioKit.Dc(0.25f, 2f));
        muted.Enabled = false;
        // The request is remembered while disabled, but the clip does not advance: after six
        // silent and six audible frames the position is 0.1 s, not 0.2 s.
        muted.Play();
        runner.RunFrames(6);
        Assert.True(sink.IsSilent(0, 0.1));
        muted.Enabled = true;
        runner.RunFrames(6);
        Assert.Equal(0.1f, muted.PlaybackTime, 4);

        // Playing right after AddComponent, with no frame run, relies on the callback's settings
        // being in place before the component is enabled.
        var auto = world.CreateObject("auto").AddComponent<AudioSource>(s => { s.Clip = AudioKit.Dc(0.5f, 1f); s.PlayOnEnable = true; });
        Assert.True(auto.IsPlaying);
    }

    [Fact]
    public void Missing_clips_make_play_requests_do_nothing()
    {
        var world = AudioKit.World(out var sink);
        var source = AudioKit.Source(world, clip: null);
        source.Play();
        source.PlayOneShot(null);
        // A clip of zero length counts as missing too, and setting a position without a clip must
        // not throw.
        source.PlayOneShot(AudioKit.Dc(0.5f, 0f));
        source.PlaybackTime = 0.3f;
        world.RunFrame();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(sink.IsSilent(0, 1 / 60.0));
    }

    [Fact]
    public void A_destroyed_source_goes_silent_and_gives_its_voices_back()
    {
        var world = AudioKit.World(out var sink);
        var source = AudioKit.Source(world, AudioKit.Dc(0.5f, 2f), loop: true);
        source.Play();
        // Asks for five more than the limit; the count must stay at the limit.
        for (int i = 0; i < AudioMixer.MaxOneShotsPerSource + 5; i++) source.PlayOneShot(AudioKit.Dc(0.01f, 1f));
        Assert.Equal(AudioMixer.MaxOneShotsPerSource, source.OneShotCount);
        world.RunFrame();

        // Asked between frames, the destruction happens before the next frame runs.
        source.GameObject.Destroy();
        world.RunFrame();
        int pooled = world.Audio.PooledVoiceCount;

        // The pool gets back one voice for each one-shot; the main clip adds none to the count.
        Assert.Equal(AudioMixer.MaxOneShotsPerSource, pooled);
        Assert.Equal(0, world.Audio.LiveSourceCount);
        // Sound in the first frame proves the source was audible before it was destroyed.
        Assert.False(sink.IsSilent(0, 1 / 60.0));
        Assert.True(sink.IsSilent(1 / 60.0, 2 / 60.0));
    }
}
