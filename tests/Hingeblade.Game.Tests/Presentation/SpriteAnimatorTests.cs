/*
 * Drives SpriteAnimator through a running TestGame and reads back the active animation, the frame
 * index and the sprite on the renderer. Anim builds the animation data and Animator puts it on a
 * fresh object, with the first animation as the default. Frames last 0.2 s unless overridden, and
 * the run times in the tests are chosen around that figure.
 */
using Hingeblade.Engine.Rendering;
using Hingeblade.Presentation;

namespace Hingeblade.Game.Tests.Presentation;

public sealed class SpriteAnimatorTests : IDisposable
{
    private static readonly Texture s_sheet = Texture.Solid("sheet", 8, 8, Color.White);
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Sprites are named after the animation and their index, as in "Die2", so a test can tell from
    /// the renderer which frame is showing. They share one texture, since the pixels play no part.
    /// </summary>
    private static SpriteAnimData Anim(string name, int frames, bool loops = false, bool blocks = false, SpriteAnimData? exit = null) => new()
    {
        _name = name,
        _loops = loops,
        _blocks = blocks,
        _exitData = exit,
        _frames = Enumerable.Range(0, frames).Select(i => new Sprite($"{name}{i}", s_sheet)).ToList(),
    };

    /// <summary>
    /// Movement handling is turned off so that the animator does not pick animations by itself and
    /// override the ones a test plays. The fields are set in the callback, in time for the default
    /// animation to start while the component is being added.
    /// </summary>
    private (SpriteAnimator animator, SpriteRenderer renderer) Animator(params SpriteAnimData[] anims)
    {
        var go = _game.World.CreateObject("hero");
        var renderer = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<SpriteAnimator>(a =>
        {
            a._animations = anims.ToList();
            a._handleMovement = false;
            a._defaultAnim = anims.Length > 0 ? anims[0]._name : "";
        });
        return (animator, renderer);
    }

    [Fact]
    public void Frame_time_overrides_count_only_when_positive()
    {
        // The total is 0.2 + 0.2 + 0.5 + 0.2 = 1.1: frame 2 has its override, while the 0 given
        // for frame 3 leaves the usual time. GetTotalAnimTime already counts the override before
        // Init, but GetFrameTime does not.
        var anim = Anim("swing", 4);
        anim._frameData = [new SpriteFrameData(2, 0.5f), new SpriteFrameData(3, 0f)];
        Assert.Equal(1.1f, anim.GetTotalAnimTime(), 4);
        Assert.Equal(0.2f, anim.GetFrameTime(2)); // the map fills on first play
        anim.Init();
        Assert.Equal(0.5f, anim.GetFrameTime(2));
        Assert.Equal(0.2f, anim.GetFrameTime(3));
    }

    [Fact]
    public void A_long_update_advances_one_frame_and_carries_the_surplus()
    {
        var (animator, renderer) = Animator(Anim("Idle", 4, loops: true));
        var world = _game.World;
        world.Time.TimeScale = 30f; // one 1/60 s frame = 0.5 s of game time
        _game.Frames(1);
        Assert.Equal(1, animator.CurrentFrameIndex);
        world.Time.TimeScale = 0f;
        _game.Frames(1);
        // This frame adds almost no game time, so the step to index 2 can only be paid for by the
        // surplus of the long update.
        world.Time.TimeScale = 0.0001f;
        _game.Frames(1);
        Assert.Equal(2, animator.CurrentFrameIndex); // 0.3 s were left over
        Assert.Equal("Idle2", renderer.Sprite!.Name);
    }

    [Fact]
    public void Looping_wraps_a_one_shot_stops_on_its_last_frame_and_a_looping_exit_takes_over()
    {
        var idle = Anim("Idle", 2, loops: true);
        var hit = Anim("Hit", 2, exit: idle);
        var die = Anim("Die", 3);
        var (animator, renderer) = Animator(idle, hit, die);

        // Two frames take 0.4 s, so by now the loop has wrapped at least once.
        _game.Runner.RunSeconds(0.5f);
        Assert.Same(idle, animator.ActiveAnimation);

        animator.Play("Hit", false);
        // Hit lasts 0.4 s and then hands over to its exit animation, which is 0.05 s into its
        // first frame when checked.
        _game.Runner.RunSeconds(0.45f);
        Assert.Same(idle, animator.ActiveAnimation);
        Assert.Equal("Idle0", renderer.Sprite!.Name);

        animator.Play("Die", false);
        // One second outlasts the 0.6 s of Die. With no loop and no exit nothing is active any
        // more, yet the renderer keeps the last sprite.
        _game.Runner.RunSeconds(1f);
        Assert.Null(animator.ActiveAnimation);
        Assert.Equal("Die2", renderer.Sprite!.Name);
    }

    [Fact]
    public void A_blocking_animation_refuses_unforced_plays_and_replaying_does_not_restart()
    {
        var idle = Anim("Idle", 3, loops: true);
        var attack = Anim("Attack", 3, blocks: true);
        var (animator, _) = Animator(idle, attack);
        // Long enough to reach index 1, so a restart would show as a return to 0.
        _game.Runner.RunSeconds(0.25f);
        animator.Play("Idle", false);
        Assert.Equal(1, animator.CurrentFrameIndex);
        animator.Play("Idle", true);
        Assert.Equal(0, animator.CurrentFrameIndex);

        // Idle does not block, so this unforced play is accepted; the same kind of call is then
        // refused by Attack.
        animator.Play("Attack", false);
        animator.Play("Idle", false);
        Assert.Same(attack, animator.ActiveAnimation);
        animator.Play("Idle", true);
        Assert.Same(idle, animator.ActiveAnimation);
    }

    [Fact]
    public void An_animation_without_frames_is_refused_with_a_warning()
    {
        var log = new CapturingLogSink();
        _game.World.Log.AddSink(log);
        var idle = Anim("Idle", 2, loops: true);
        var (animator, _) = Animator(idle, Anim("Empty", 0));
        animator.Play("Empty", true);
        // No frame has run yet, so this also shows that the default animation starts as the
        // component is added. Forcing a play does not get round the check for frames.
        Assert.Same(idle, animator.ActiveAnimation);
        Assert.True(log.Contains(LogLevel.Warning, "ANIM: No frames in: Empty"));
        animator.Play("Unknown", true);
        Assert.Same(idle, animator.ActiveAnimation);
    }

    /// <summary>
    /// The limit between Idle and Move is 0.01, and 0.01 itself counts as moving. Being off the
    /// ground is decided first: at speed 0.5 the result is still Fall.
    /// </summary>
    [Theory]
    [InlineData(0.01f, true, "Move")]
    [InlineData(0.0099f, true, "Idle")]
    [InlineData(0.5f, false, "Fall")]
    public void Movement_handling_picks_idle_move_or_fall(float speed, bool grounded, string expected)
    {
        var idle = Anim("Idle", 1, loops: true);
        var move = Anim("Move", 1, loops: true);
        var fall = Anim("Fall", 1, loops: true);
        var (animator, _) = Animator(idle, move, fall);
        animator._idleAnim = idle;
        animator._moveAnim = move;
        animator._fallAnim = fall;
        animator._handleMovement = true;
        animator._moveSpeed = speed;
        animator._isGrounded = grounded;
        _game.Frames(1);
        Assert.Equal(expected, animator.ActiveAnimation!._name);

        // Without a fall animation, being airborne must fall back on another one. In the third row
        // this also has to replace a Fall that is already playing.
        animator._fallAnim = null;
        animator._isGrounded = false;
        _game.Frames(1);
        Assert.NotEqual("Fall", animator.ActiveAnimation!._name);
    }
}
