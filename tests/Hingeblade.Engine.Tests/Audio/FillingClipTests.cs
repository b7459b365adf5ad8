/*
 * Checks clips whose samples arrive in pieces: what is heard when playback runs ahead of the
 * writing, and what Append accepts. One test plays a half-written clip through a world and
 * completes it during playback; the other works on the clip alone.
 */
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Hosting;

namespace Hingeblade.Engine.Tests.Audio;

public class FillingClipTests
{
    /// <summary>
    /// Counts stereo frames, so the array holds two floats for each.
    /// </summary>
    private static float[] Level(int frames, float level) => Enumerable.Repeat(level, frames * 2).ToArray();

    [Fact]
    public void A_filling_clip_plays_what_is_written_and_silence_past_it_then_the_rest_once_it_arrives()
    {
        var world = AudioKit.World(out var sink);
        var clip = AudioClip.CreateFilling("filling", AudioKit.Rate, 2, AudioKit.Rate);
        clip.Append(Level(AudioKit.Rate / 4, 0.5f));
        var source = AudioKit.Source(world, clip, loop: true);
        source.Play();
        var runner = new HeadlessRunner(world);
        // Thirty frames play 0.5 s while only 0.25 s is written, so the samples at 0.35 and 0.45 s
        // fall past the written part.
        runner.RunFrames(30);
        Assert.NotEqual(0f, sink.Sample(RecordingAudioSink.FrameAt(0.1), 0));
        Assert.Equal(0f, sink.Sample(RecordingAudioSink.FrameAt(0.35), 0));
        Assert.Equal(0f, sink.Sample(RecordingAudioSink.FrameAt(0.45), 1));

        clip.Append(Level(AudioKit.Rate * 3 / 4, 0.5f));
        Assert.True(clip.IsComplete);
        runner.RunFrames(60);
        Assert.NotEqual(0f, sink.Sample(RecordingAudioSink.FrameAt(0.75), 0));
        Assert.NotEqual(0f, sink.Sample(RecordingAudioSink.FrameAt(1.2), 1)); // looped back to the start
    }

    [Fact]
    public void A_filling_clip_shows_only_its_written_samples_and_refuses_more_than_it_holds()
    {
        var clip = AudioClip.CreateFilling("filling", 10, 2, AudioKit.Rate);
        Assert.Equal(0, clip.Samples.Length);
        clip.Append(Level(4, 0.25f));
        Assert.Equal(8, clip.Samples.Length);
        Assert.False(clip.IsComplete);
        // Three floats do not make whole stereo frames. Next, seven frames exceed the six still
        // free; that six then fit shows the refused calls wrote nothing.
        Assert.Throws<ArgumentException>(() => clip.Append(new float[3]));
        Assert.Throws<InvalidOperationException>(() => clip.Append(Level(7, 0.25f)));
        clip.Append(Level(6, 0.25f));
        Assert.True(clip.IsComplete);
        Assert.All(clip.Samples.ToArray(), s => Assert.Equal(0.25f, s));
    }
}
