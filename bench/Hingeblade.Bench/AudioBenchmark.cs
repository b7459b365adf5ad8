/*
 * Times the audio mixer by itself: three looping sources play throughout while one more source
 * starts a short effect before each mixed frame. An untimed run of the same local function comes
 * first, then the timed run, whose elapsed time and allocated bytes are divided or printed as they
 * stand.
 */
using System.Diagnostics;
using Hingeblade.Engine;
using Hingeblade.Engine.Audio;

namespace Hingeblade.Bench;

/// <summary>The mixer alone: a music pair, ambience and a busy effects source, as in a noisy moment of play.</summary>
public static class AudioBenchmark
{
    public static void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 6000;
        var world = new GameWorld();
        var music = AudioClip.Generate("music", 4f, 44100, t => 0.3f * (float)Math.Sin(2 * Math.PI * 220 * t));
        var ambience = AudioClip.Generate("wind", 3f, 22050, t => 0.1f * (float)Math.Sin(2 * Math.PI * 90 * t));
        var blip = AudioClip.Generate("blip", 0.3f, 22050, t => 0.2f * (float)Math.Sin(2 * Math.PI * 880 * t));
        // Listing music twice gives two sources sharing one clip, which makes the music pair.
        foreach (var clip in new[] { music, music, ambience })
        {
            var s = world.CreateObject("src").AddComponent<AudioSource>(x => { x.Clip = clip; x.Loop = true; });
            s.Play();
        }
        var sfx = world.CreateObject("sfx").AddComponent<AudioSource>();

        void Mix(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // A new effect every frame: about 18 overlapping at 0.3 s each.
                sfx.PlayOneShot(blip, 0.5f);
                world.Audio.MixFrame();
            }
        }

        // Lets the overlapping effects build up to their steady number before anything is timed.
        Mix(600);
        var watch = new Stopwatch();
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        Mix(frames);
        watch.Stop();
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        // Milliseconds times 1000 are microseconds: 300 ms over 6000 frames gives 50 us per frame.
        double usPerFrame = watch.Elapsed.TotalMilliseconds * 1000 / frames;
        Console.WriteLine(FormattableString.Invariant(
            $"audio: {frames} frames, 3 loops + {sfx.OneShotCount} one-shots, {usPerFrame:0.0} us/frame, {alloc} bytes allocated"));
    }
}
