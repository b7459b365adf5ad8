/*
 * Tests the route by which named messages from outside the game reach components. Post puts a
 * message in a queue, and the next RunFrame finds the active object by name and hands the message
 * to its enabled receivers that list the method. The Receiver behaviour writes down what it was
 * given, and can post again while it is being called. Anything that cannot be delivered must end
 * as a single warning in the captured log.
 */
namespace Hingeblade.Engine.Tests.Services;

public class HostMessageRouterTests
{
    private sealed class Receiver : Behaviour, IHostMessageReceiver
    {
        public readonly List<string> Received = new();
        /// <summary>
        /// Runs inside delivery, after the message was recorded, so a callback already sees it in
        /// Received.
        /// </summary>
        public Action<Receiver>? OnReceive;

        /// <summary>
        /// The allow-list. Tests replace it through the AddComponent callback to give receivers
        /// different names.
        /// </summary>
        public IReadOnlyCollection<string> HostMessageNames { get; set; } = new HashSet<string> { "setPolicy", "RVCallBack" };

        public void ReceiveHostMessage(string method, string payload)
        {
            Received.Add($"{method}({payload})");
            OnReceive?.Invoke(this);
        }

        // Public like any other method; only the allow-list may reach it.
        public void Reset() => Received.Add("reset");
    }

    private static (GameWorld World, CapturingLogSink Log) NewWorld()
    {
        var log = new Log();
        var captured = new CapturingLogSink();
        log.AddSink(captured);
        return (TestWorlds.Create(new WorldOptions { Log = log }), captured);
    }

    [Fact]
    public void Listed_methods_reach_every_receiver_on_the_named_object_at_the_next_frame()
    {
        var (world, log) = NewWorld();
        var canvas = world.CreateObject("Canvas");
        var item = world.CreateObject("PolicyItem", canvas.Transform);
        var first = item.AddComponent<Receiver>();
        // The second receiver lists only setPolicy, so both components on one object get the
        // message, each by its own list.
        var second = item.AddComponent<Receiver>(r => r.HostMessageNames = ["setPolicy"]);
        var bridge = world.CreateObject("ADSS");
        world.Scenes.KeepAcrossLoads(bridge);
        var reward = bridge.AddComponent<Receiver>();

        world.HostMessages.Post("PolicyItem", "setPolicy", "-1");
        world.HostMessages.Post("ADSS", "RVCallBack", null);
        // Posting only queues; nothing may be delivered before a frame runs.
        Assert.Empty(first.Received);

        world.RunFrame();

        Assert.Equal(["setPolicy(-1)"], first.Received);
        Assert.Equal(["setPolicy(-1)"], second.Received);
        // A null payload prints as nothing between the parentheses, just as an empty string would.
        Assert.Equal(["RVCallBack()"], reward.Received);
        Assert.Empty(log.Entries);
        Assert.Equal(0, world.HostMessages.PendingCount);
    }

    /// <summary>
    /// Reset is a public method that is not listed, and "setpolicy" differs from a listed name only
    /// in case: both are refused. An inactive object counts as not found, while a disabled
    /// component leaves its object found but with no taker.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "setPolicy", "no active object named 'Nobody'")]
    [InlineData("Item", "Reset", "nothing on 'Item' takes it")]
    [InlineData("Item", "setpolicy", "nothing on 'Item' takes it")]
    [InlineData("Hidden", "setPolicy", "no active object named 'Hidden'")]
    [InlineData("Disabled", "setPolicy", "nothing on 'Disabled' takes it")]
    public void Unknown_objects_and_unlisted_methods_are_dropped_with_one_warning(string target, string method, string warning)
    {
        var (world, log) = NewWorld();
        var receivers = new List<Receiver>
        {
            world.CreateObject("Item").AddComponent<Receiver>(),
            world.CreateObject("Hidden").AddComponent<Receiver>(),
            world.CreateObject("Disabled").AddComponent<Receiver>(),
        };
        receivers[1].GameObject.SetActive(false);
        receivers[2].Enabled = false;

        world.HostMessages.Post(target, method, "x");
        world.RunFrame();

        // No receiver may get a misdirected message, not even one that lists the method but sits
        // on another object.
        Assert.All(receivers, r => Assert.Empty(r.Received));
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains(warning, entry.Message);
    }

    [Fact]
    public void Messages_posted_from_other_threads_all_arrive_in_order_per_thread()
    {
        var (world, _) = NewWorld();
        var receiver = world.CreateObject("Item").AddComponent<Receiver>(r => r.HostMessageNames = ["t0", "t1", "t2", "t3"]);

        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 500; i++) world.HostMessages.Post("Item", $"t{t}", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        })).ToList();
        // Frames run while the threads are still posting, so queueing and delivery overlap; that
        // overlap is what this test is about.
        threads.ForEach(t => t.Start());
        while (threads.Any(t => t.IsAlive)) world.RunFrame();
        // Picks up messages posted after the loop's last frame had emptied the queue but before
        // the threads ended.
        world.RunFrame();

        // 4 threads with 500 messages each give 2000, so none is lost or delivered twice.
        Assert.Equal(2000, receiver.Received.Count);
        for (int t = 0; t < 4; t++)
        {
            // Messages of different threads may interleave freely; filtering by prefix leaves one
            // thread's messages, which must run from 0 to 499 in order.
            var fromThread = receiver.Received.Where(r => r.StartsWith($"t{t}(", StringComparison.Ordinal)).ToList();
            Assert.Equal(Enumerable.Range(0, 500).Select(i => $"t{t}({i})"), fromThread);
        }
    }

    [Fact]
    public void A_message_posted_during_delivery_waits_for_the_next_frame()
    {
        var (world, _) = NewWorld();
        // The count check lets only the first message trigger a post. Without it each delivery
        // would post another message, and the second frame would leave one more waiting.
        var receiver = world.CreateObject("Item").AddComponent<Receiver>(r =>
            r.OnReceive = self => { if (self.Received.Count == 1) self.World.HostMessages.Post("Item", "RVCallBack", "again"); });

        world.HostMessages.Post("Item", "setPolicy", "1");
        world.RunFrame();
        Assert.Equal(["setPolicy(1)"], receiver.Received);

        world.RunFrame();
        Assert.Equal(["setPolicy(1)", "RVCallBack(again)"], receiver.Received);
    }
}
