using System.Diagnostics;
using Hingeblade.Desktop;

namespace Hingeblade.Desktop.Tests;

public class FramePacerTests
{
    private static readonly long Step = Stopwatch.Frequency / 60;

    // Real time between updates, in simulation steps, and what the pacer makes of it.
    [Theory]
    [InlineData(0.0, 0, 0f)]     // a second picture in the same step: nothing to run, drawn at the last frame
    [InlineData(0.4, 0, 0.4f)]   // a 144 Hz picture: between the last two frames
    [InlineData(1.0, 1, 0f)]
    [InlineData(2.5, 2, 0.5f)]   // a slow picture: both frames run, half way to the next
    [InlineData(30.0, 8, 0f)]    // a stall: a few frames to catch up, the rest let go
    public void Real_time_becomes_whole_simulation_frames_and_the_rest_a_place_between(double steps, int due, float alpha)
    {
        var pacer = new FramePacer();
        long t = 1_000_000;
        Assert.Equal(1, pacer.StepsDue(t)); // the first update runs at once
        Assert.Equal(due, pacer.StepsDue(t + (long)(steps * Step)));
        Assert.Equal(alpha, pacer.Alpha, 2);
    }

    [Fact]
    public void Pictures_at_any_rate_run_the_same_number_of_simulation_frames()
    {
        foreach (int rate in new[] { 30, 60, 75, 144, 240 })
        {
            var pacer = new FramePacer();
            long t = 0;
            int frames = pacer.StepsDue(t) - 1;
            for (int i = 1; i <= rate * 10; i++) frames += pacer.StepsDue(t + i * Stopwatch.Frequency / rate);
            Assert.InRange(frames, 599, 600);
        }
    }

    [Theory]
    [InlineData(1.0, 600)]
    [InlineData(0.75, 450)]
    [InlineData(0.5, 300)]
    public void The_assist_speed_runs_fewer_frames_a_second_at_any_picture_rate(double speed, int frames)
    {
        var pacer = new FramePacer { Speed = speed };
        long t = 0;
        int run = pacer.StepsDue(t) - 1;
        for (int i = 1; i <= 1440; i++) run += pacer.StepsDue(t + i * Stopwatch.Frequency / 144);
        Assert.InRange(run, frames - 1, frames);
    }

    [Fact]
    public void Unpaced_runs_one_frame_per_update_and_draws_it_as_it_is()
    {
        var pacer = new FramePacer { Unpaced = true };
        Assert.Equal(1, pacer.StepsDue(0));
        Assert.Equal(1, pacer.StepsDue(0));
        Assert.Equal(1f, pacer.Alpha);
    }

    [Theory]
    [InlineData(144, 144)]
    [InlineData(0, 0)]
    [InlineData(75, 0)]
    public void Only_the_offered_caps_are_taken_from_the_settings(int stored, int cap) => Assert.Equal(cap, FramePacer.ValidCap(stored));
}
