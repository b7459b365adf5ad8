/*
 * Checks the display service in its two outside contacts: the host that switches fullscreen and
 * vsync, and the focus reports that come in from the window. Each test takes the service from a
 * fresh test world.
 */
namespace Hingeblade.Engine.Tests.Services;

public class DisplayServicesTests
{
    private sealed class RefusingHost : IDisplayHost
    {
        public bool IsFullscreen => false;
        public bool VSync => true;
        public void SetFullscreen(bool on) => throw new InvalidOperationException("no such mode");
        public void SetVSync(bool on) => throw new NotSupportedException("driver says no");
    }

    [Fact]
    public void Without_a_window_nothing_changes_and_a_refusing_host_is_logged_not_thrown()
    {
        var capture = new CapturingLogSink();
        var log = new Log();
        log.AddSink(capture);
        var world = TestWorlds.Create(new WorldOptions { Log = log });
        world.Display.SetFullscreen(true);
        // The combined condition is false only if both parts are false.
        Assert.False(world.Display.CanChange || world.Display.IsFullscreen);

        world.Display.Host = new RefusingHost();
        world.Display.SetFullscreen(true);
        world.Display.SetVSync(false);
        // One entry for each of the two setters called on the refusing host; the earlier call
        // without a host must not add a third.
        Assert.Equal(2, capture.Entries.Count(e => e.Message.Contains("could not switch")));
    }

    [Fact]
    public void Focus_losses_are_counted_once_each_even_when_regained_before_anyone_looks()
    {
        var display = TestWorlds.Create().Display;
        display.ReportFocus(true);
        display.ReportFocus(false);
        display.ReportFocus(false);
        // The repeated false is no new loss: true, false, false counts 1, and the next true, false
        // makes it 2.
        Assert.Equal((false, 1), (display.HasFocus, display.FocusLosses));
        display.ReportFocus(true);
        display.ReportFocus(false);
        Assert.Equal(2, display.FocusLosses);
    }
}
