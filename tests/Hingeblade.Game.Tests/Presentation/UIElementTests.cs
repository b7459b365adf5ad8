/*
 * Checks how UI elements show and hide: BaseScreenUI slides, ScaleInUI scales, plain BaseUI
 * switches after a delay, and UIGroup passes the calls on to its members. Show and Hide take a
 * flag for an instant change; without it the change runs over the following frames of the
 * TestGame. Much of the care goes into calls that overlap, where the later one has to win.
 */
using Hingeblade.Presentation;

namespace Hingeblade.Game.Tests.Presentation;

public sealed class UIElementTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The callback sets the fields as the component is added; with null the defaults stand.
    /// </summary>
    private T Element<T>(Action<T>? configure = null) where T : BaseUI, new() =>
        _game.World.CreateObject(typeof(T).Name).AddComponent(configure);

    [Fact]
    public void A_screen_with_no_transition_time_lands_in_place_within_the_call()
    {
        var screen = Element<BaseScreenUI>(s => { s._transitionInTime = 0f; s._originalPos = new Vector3(10, 20, 0); });
        screen.GameObject.SetActive(false);
        // Not an instant show, yet with zero time it must finish without a frame being run.
        screen.Show(false);
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(10, 20, 0), screen.Transform.LocalPosition);
    }

    [Fact]
    public void An_instant_hide_parks_the_screen_off_screen_ignoring_the_out_z()
    {
        var screen = Element<BaseScreenUI>(s => s._outPos = new Vector3(0.5f, -1f, 9f));
        screen.Hide(true);
        Assert.False(screen.GameObject.ActiveSelf);
        // The out position is counted in steps of 700 units: 0.5 gives 350 and -1 gives -700,
        // while z stays 0.
        Assert.Equal(new Vector3(350, -700, 0), screen.Transform.LocalPosition);
    }

    [Fact]
    public void A_show_during_a_running_hide_wins_and_the_hide_never_deactivates()
    {
        var screen = Element<BaseScreenUI>(s => s._originalPos = Vector3.Zero);
        screen.Hide(false);
        _game.Frames(10);
        screen.Show(false);
        // Long enough for the abandoned hide to have reached its end, so a deactivation left
        // behind by it would be caught here.
        _game.Frames(60);
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, screen.Transform.LocalPosition);
    }

    [Fact]
    public void An_instant_show_or_hide_cancels_a_running_transition_so_its_end_cannot_undo_it()
    {
        var screen = Element<BaseScreenUI>(s => s._originalPos = Vector3.Zero);
        var pop = Element<ScaleInUI>();
        // Starts both animated hides so that the instant shows below arrive while they are
        // running. The second half repeats this with the roles swapped.
        screen.Hide(false);
        pop.Hide(false);
        _game.Frames(5);
        screen.Show(true);
        pop.Show(true);
        _game.Frames(60);
        Assert.True(screen.GameObject.ActiveSelf && pop.GameObject.ActiveSelf);
        Assert.Equal((Vector3.Zero, Vector3.One), (screen.Transform.LocalPosition, pop.Transform.LocalScale));

        screen.Show(false);
        pop.Show(false);
        _game.Frames(5);
        screen.Hide(true);
        pop.Hide(true);
        _game.Frames(60);
        Assert.False(screen.GameObject.ActiveSelf || pop.GameObject.ActiveSelf);
        // With the default out position the screen is parked 700 units above its place. A
        // surviving show would have moved it back and scaled the other element up.
        Assert.Equal((new Vector3(0, 700, 0), ScaleInUI.MIN_SCALE), (screen.Transform.LocalPosition, pop.Transform.LocalScale.X));
    }

    [Fact]
    public void Screens_slide_in_real_time_while_paused_but_scale_ins_wait()
    {
        var screen = Element<BaseScreenUI>(s => s._originalPos = Vector3.Zero);
        var pop = Element<ScaleInUI>();
        screen.Hide(true);
        pop.Hide(true);
        // With the time scale at 0 only real time passes. The screen must arrive anyway, while the
        // scale-in stays at its smallest size.
        _game.World.Time.TimeScale = 0f;
        screen.Show(false);
        pop.Show(false);
        _game.Frames(41);
        Assert.Equal(Vector3.Zero, screen.Transform.LocalPosition);
        Assert.Equal(ScaleInUI.MIN_SCALE, pop.Transform.LocalScale.X);
        _game.World.Time.TimeScale = 1f;
        // The waiting scale-in is not lost: once game time runs again it finishes without a second
        // Show.
        _game.Frames(41);
        Assert.Equal(1f, pop.Transform.LocalScale.X);
    }

    [Fact]
    public void A_plain_element_switches_only_through_its_delayed_call()
    {
        var ui = Element<BaseUI>(u => u._transitionOutDelay = 0.5f);
        ui.GameObject.SetActive(false);
        // The instant flag does not skip the delayed call, and that call runs although the element
        // is inactive.
        ui.Show(true);
        Assert.False(ui.GameObject.ActiveSelf);
        _game.Frames(1);
        Assert.True(ui.GameObject.ActiveSelf);
        ui.Hide(true);
        // The 0.5 s delay is 30 frames: still active after 29, gone with the next.
        _game.Frames(29);
        Assert.True(ui.GameObject.ActiveSelf);
        _game.Frames(1);
        Assert.False(ui.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_group_hides_its_members_but_stays_active_and_shows_them_again()
    {
        var a = Element<ScaleInUI>();
        var b = Element<ScaleInUI>();
        var group = Element<UIGroup>(g => g._uis = [a, b]);
        group.Hide(true);
        // The group's own object has to stay active; only its members are switched.
        Assert.True(group.GameObject.ActiveSelf);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);

        group.Show(true);
        _game.Frames(1);
        Assert.True(a.GameObject.ActiveSelf && b.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }
}
