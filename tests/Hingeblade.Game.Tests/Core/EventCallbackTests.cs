/*
 * Pins down how EventCallback treats its handler list: the order of calls, which entry an
 * unregistration removes, changes made during a dispatch, and exceptions. Handlers write to a
 * shared log, and the tests compare its exact contents.
 */
using Hingeblade.Core;

namespace Hingeblade.Game.Tests.Core;

public class EventCallbackTests
{
    /// <summary>
    /// Defines no equality of its own, so handlers are equal only when they come from the same
    /// instance.
    /// </summary>
    private sealed class Listener
    {
        private readonly string _name;
        private readonly List<string> _log;

        public Listener(string name, List<string> log)
        {
            _name = name;
            _log = log;
        }

        public void Handle(int value) => _log.Add($"{_name}{value}");
    }

    [Fact]
    public void Handlers_run_in_order_and_unregister_removes_the_latest_equal_entry()
    {
        var log = new List<string>();
        var a = new Listener("a", log);
        var b = new Listener("b", log);
        var e = new EventCallback<int>();
        e.Dispatch(0); // no listeners: nothing happens

        e.Register(a.Handle);
        e.Register(b.Handle);
        e.Register(a.Handle);
        e.Dispatch(1);
        Assert.Equal(["a1", "b1", "a1"], log);

        // A handler built afresh from the same listener and method is equal.
        e.Unregister(new Action<int>(a.Handle));
        // Unregistering an unknown handler or null changes nothing. The order a2, b2 below shows
        // that the later a entry went; losing the first would give b2, a2.
        e.Unregister(new Listener("stranger", log).Handle);
        e.Unregister(null);
        log.Clear();
        e.Dispatch(2);
        Assert.Equal(["a2", "b2"], log);
    }

    [Fact]
    public void A_dispatch_walks_the_list_as_it_was_when_it_began()
    {
        var log = new List<string>();
        var e = new EventCallback();
        Action late = () => log.Add("late");
        Action added = () => log.Add("added");
        // Changes the list while it is being walked: the removed handler still runs this time, and
        // the added one waits for the next dispatch.
        e.Register(() =>
        {
            log.Add("first");
            e.Unregister(late);
            e.Register(added);
        });
        e.Register(late);

        e.Dispatch();
        Assert.Equal(["first", "late"], log);
        log.Clear();
        e.Dispatch();
        Assert.Equal(["first", "added"], log);
    }

    [Fact]
    public void A_failing_handler_stops_the_dispatch_and_reaches_the_caller()
    {
        var log = new List<string>();
        var e = new EventCallback<string, int>();
        e.Register((s, i) => throw new InvalidOperationException(s));
        e.Register((s, i) => log.Add(s));
        Assert.Throws<InvalidOperationException>(() => e.Dispatch("boom", 1));
        Assert.Empty(log);
    }
}
