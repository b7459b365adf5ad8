/*
 * Checks when routines started on a behaviour resume, and what ends them. Setup gives a world with
 * one host object; the routine bodies record a frame number, a phase or a text, and the tests step
 * the world with RunFrame and compare. The expected numbers rest on frames of 1/60 s, so one
 * second of unscaled time is 60 frames. StartRoutine runs a body to its first yield at once, and
 * the wait is then counted over the frames that follow.
 */
using System.Collections;
using Hingeblade.Engine;

namespace Hingeblade.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
    }

    private static (GameWorld world, Host host) Setup()
    {
        var world = TestWorlds.Create();
        var host = world.CreateObject("host").AddComponent<Host>();
        return (world, host);
    }

    /// <summary>
    /// Logs after the wait, so an entry is the number of the frame in which the routine resumed.
    /// The same wait object is yielded on each pass.
    /// </summary>
    private static IEnumerator Marks(List<long> log, GameWorld world, object? wait, int times)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            log.Add(world.Time.FrameCount);
        }
    }

    /// <summary>
    /// At half speed a frame adds 1/120 s of scaled time, so one second takes 120 frames, while a
    /// real-time wait takes 60 at both scales listed. A null yield resumes in the next frame even
    /// at scale zero.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        // wait, time scale, frame after which it resumes (started before frame 1)
        { "seconds", 1f, 60 },
        { "seconds", 0.5f, 120 },
        { "real", 0f, 60 },
        { "real", 2f, 60 },
        { "frame", 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_resume_on_the_right_frame_for_their_time_base(string kind, float timeScale, int expectedFrame)
    {
        var (world, host) = Setup();
        world.Time.TimeScale = timeScale;
        object? wait = kind switch
        {
            "seconds" => Wait.Seconds(1f),
            "real" => Wait.RealSeconds(1f),
            _ => null,
        };
        var log = new List<long>();
        host.StartRoutine(Marks(log, world, wait, 1));
        // The cap of 200 lies above the longest expected wait, 120 frames, and keeps a wait that
        // does not resume from hanging the test.
        for (int i = 0; i < 200 && log.Count == 0; i++) world.RunFrame();
        Assert.Equal([expectedFrame], log);
    }

    [Fact]
    public void Scaled_waits_stand_still_while_the_time_scale_is_zero()
    {
        var (world, host) = Setup();
        var log = new List<long>();
        host.StartRoutine(Marks(log, world, Wait.Seconds(0.5f), 1));
        // The scale changes after the wait has begun, so the wait has to follow scaled time as it
        // passes. The 300 frozen frames add nothing, then 30 frames of 1/60 s make up the 0.5 s:
        // frame 330.
        world.Time.TimeScale = 0f;
        for (int i = 0; i < 300; i++) world.RunFrame();
        Assert.Empty(log);
        world.Time.TimeScale = 1f;
        for (int i = 0; i < 30; i++) world.RunFrame();
        Assert.Equal([330L], log);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_a_condition_is_checked_from_the_next_frame()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        bool flag = true;
        IEnumerator Body()
        {
            log.Add("begin");
            // The condition is already true, yet the body does not go on within StartRoutine; the
            // first check falls in frame 1.
            yield return Wait.Until(() => flag);
            log.Add($"after wait at {world.Time.FrameCount}");
        }
        host.StartRoutine(Body());
        Assert.Equal(["begin"], log);
        world.RunFrame();
        Assert.Equal(["begin", "after wait at 1"], log);
    }

    [Fact]
    public void End_of_frame_and_fixed_step_waits_resume_in_their_phases()
    {
        var (world, host) = Setup();
        var phases = new List<FramePhase>();
        IEnumerator Body()
        {
            // Takes two frames: the body resumes at the end of the first, after its fixed steps,
            // so the next fixed step belongs to the second.
            yield return Wait.EndOfFrame;
            phases.Add(world.Phase);
            yield return Wait.NextFixedStep;
            phases.Add(world.Phase);
        }
        world.RunFrame();
        host.StartRoutine(Body());
        world.RunFrame();
        world.RunFrame();
        Assert.Equal([FramePhase.EndOfFrame, FramePhase.FixedSteps], phases);
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_parent_can_wait_for_another_routine()
    {
        var (world, host) = Setup();
        var log = new List<string>();
        IEnumerator Child(string name)
        {
            log.Add($"{name} start");
            yield return null;
            log.Add($"{name} end");
        }
        IEnumerator Parent()
        {
            yield return Child("nested");
            log.Add("after nested");
            // StartRoutine logs "separate start" before the handle is yielded; the parent then
            // waits for that routine to finish.
            yield return host.StartRoutine(Child("separate"));
            log.Add("after separate");
        }
        host.StartRoutine(Parent());
        for (int i = 0; i < 5; i++) world.RunFrame();
        Assert.Equal(["nested start", "nested end", "after nested", "separate start", "separate end", "after separate"], log);
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_ends_its_routines_but_disabling_the_behaviour_does_not()
    {
        var (world, host) = Setup();
        var log = new List<long>();
        // A hundred passes are far more than the frames run here, so the routine cannot end by
        // itself.
        var routine = host.StartRoutine(Marks(log, world, null, 100));
        host.Enabled = false;
        world.RunFrame();
        Assert.Single(log);
        Assert.True(routine.IsRunning);

        host.GameObject.SetActive(false);
        Assert.False(routine.IsRunning);
        // Reactivating does not revive the ended routine, so the count stays at one.
        host.GameObject.SetActive(true);
        world.RunFrame();
        Assert.Single(log);

        var second = host.StartRoutine(Marks(log, world, null, 100));
        host.GameObject.Destroy();
        // Destruction takes effect at the end of a frame, so one must run before the handle is
        // checked.
        world.RunFrame();
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void Call_after_runs_once_in_scaled_time_and_not_if_the_object_goes_away_first()
    {
        var (world, host) = Setup();
        int calls = 0;
        // 0.5 s is 30 frames of 1/60 s, so 29 frames must leave the counter at zero and the next
        // one raises it.
        host.CallAfter(0.5f, () => calls++);
        for (int i = 0; i < 29; i++) world.RunFrame();
        Assert.Equal(0, calls);
        world.RunFrame();
        Assert.Equal(1, calls);

        host.CallAfter(0.1f, () => calls++);
        host.GameObject.SetActive(false);
        // The 0.1 s would be up after 6 frames, so 20 give a wrong call time to show.
        for (int i = 0; i < 20; i++) world.RunFrame();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_gives_a_finished_handle()
    {
        var (world, host) = Setup();
        host.GameObject.SetActive(false);
        var log = new List<long>();
        var routine = host.StartRoutine(Marks(log, world, null, 3));
        Assert.False(routine.IsRunning);
        world.RunFrame();
        Assert.Empty(log);
    }
}
