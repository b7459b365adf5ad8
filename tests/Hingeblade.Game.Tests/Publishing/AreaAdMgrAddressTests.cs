using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Hingeblade.Publishing;

namespace Hingeblade.Game.Tests.Publishing;

/// <summary>The address routine against a real HTTPS server on the loopback address.</summary>
[Collection(RegionGateCollection.Name)]
public sealed class AreaAdMgrAddressTests(LoopbackRegionServer server) : IDisposable
{
    private const string FailureLine = "Failed to get city address: ";

    private readonly CapturingLogSink _log = new();

    public void Dispose() => AreaAdMgr.ServiceAddress = null;

    private (TestGame Game, AreaAdMgr Gate) NewGate(string? address, RegionClient? client = null)
    {
        AreaAdMgr.ServiceAddress = address;
        var log = new Log();
        log.AddSink(_log);
        var game = new TestGame(new WorldOptions { Log = log });
        var gate = AreaAdMgr.Ins(game.World);
        gate.Client = client ?? server.TrustingClient();
        return (game, gate);
    }

    private static void RunUntilFinished(TestGame game, AreaAdMgr gate)
    {
        var watch = Stopwatch.StartNew();
        while (!gate.AreaRequestFinished)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the address routine never ended");
            game.Frames(1);
            Thread.Sleep(1);
        }
    }

    private string[] FailureLines() =>
        _log.Entries.Where(e => e.Message.StartsWith(FailureLine, StringComparison.Ordinal)).Select(e => e.Message).ToArray();

    [Theory]
    [InlineData("成都市", true)]
    [InlineData("深圳市", true)]
    [InlineData("南京市", true)]
    [InlineData("成都", false)]
    [InlineData("广州市", false)]
    public void A_reply_names_the_city_and_sets_the_flag(string city, bool restricted)
    {
        var (game, gate) = NewGate(server.Address("/city/" + Uri.EscapeDataString(city)));
        using var _ = game;
        gate.isRestrictedArea = !restricted; // a reply sets the flag either way

        gate.CreateInstance();
        RunUntilFinished(game, gate);

        Assert.Equal(restricted, gate.isRestrictedArea);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message == city);
        Assert.Empty(FailureLines());
        Assert.Contains(_log.Entries, e => e.Message.StartsWith("Region facts: restricted city " + (restricted ? "yes" : "no"), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("status500", "HTTP 500 Internal Server Error")]
    [InlineData("notjson", "the reply is not the expected JSON")]
    [InlineData("nodata", "the reply has no data object")]
    [InlineData("nocity", "the reply's data names no city")]
    [InlineData("large", "the reply is larger than 65536 bytes")]
    [InlineData("largelength", "the reply is larger than 65536 bytes")]
    [InlineData("hang", "no reply within 0.5 s")]
    [InlineData("loop", "HTTP 302 Found")]
    [InlineData("refused", "Connection refused")]
    [InlineData("untrusted", "secure connection failed: ")]
    public void A_failed_request_is_logged_and_leaves_the_flag_alone(string scenario, string reason)
    {
        string address = scenario switch
        {
            "refused" => $"https://127.0.0.1:{ClosedPort()}",
            "untrusted" => server.Address("/city/" + Uri.EscapeDataString("成都市")),
            _ => server.Address("/" + scenario),
        };
        var client = scenario == "untrusted" ? LoopbackRegionServer.UntrustingClient() : server.TrustingClient(TimeSpan.FromSeconds(0.5));
        var (game, gate) = NewGate(address, client);
        using var _ = game;
        gate.isRestrictedArea = true;

        gate.CreateInstance();
        RunUntilFinished(game, gate);

        Assert.True(gate.isRestrictedArea);
        var line = Assert.Single(FailureLines());
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Equal(LogLevel.Error, _log.Entries.Single(e => e.Message == line).Level);
    }

    [Theory]
    [InlineData(null, "no region service address is configured")]
    [InlineData("  ", "no region service address is configured")]
    [InlineData("http://127.0.0.1:9/", "the region service address must start with https://")]
    [InlineData("https://user:secret@127.0.0.1:9/", "the region service address must be a plain base address, without user name, query or fragment")]
    [InlineData("127.0.0.1:9", "the region service address is not an absolute web address such as https://example.org")]
    [InlineData("/getIp", "the region service address is not an absolute web address such as https://example.org")]
    public void Without_a_usable_address_nothing_is_sent(string? address, string reason)
    {
        int hits = server.Hits;
        var (game, gate) = NewGate(address);
        using var _ = game;

        gate.CreateInstance();
        RunUntilFinished(game, gate);

        Assert.Equal(FailureLine + reason, Assert.Single(FailureLines()));
        Assert.Equal(hits, server.Hits);
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal) && !e.Message.StartsWith(FailureLine, StringComparison.Ordinal));
    }

    [Fact]
    public void Frames_go_on_while_the_service_thinks_and_the_answer_lands_on_the_main_thread()
    {
        server.HeldReply = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var (game, gate) = NewGate(server.Address("/held"));
        using var _ = game;

        gate.CreateInstance();
        game.Frames(30);
        Assert.False(gate.AreaRequestFinished);
        Assert.False(gate.isRestrictedArea);

        server.HeldReply.SetResult();
        RunUntilFinished(game, gate);
        Assert.True(gate.isRestrictedArea);
    }

    [Fact]
    public void The_host_message_and_a_second_call_make_one_request_and_one_table_load()
    {
        string token = Guid.NewGuid().ToString("N");
        var (game, gate) = NewGate(server.Address("/count/" + token));
        using var _ = game;

        game.World.HostMessages.Post("AreaAdMgr", "CreateInstance");
        game.Frames(1);
        var table = AreaAdMgr.SpecialDays;
        Assert.NotNull(table);
        gate.CreateInstance();
        RunUntilFinished(game, gate);
        game.World.HostMessages.Post("AreaAdMgr", "CreateInstance");
        game.Frames(5);

        Assert.Equal(1, server.HitsFor(token));
        Assert.Same(table, AreaAdMgr.SpecialDays);
        Assert.Single(_log.Entries, e => e.Message == "广州市");
    }

    [Fact]
    public void A_redirect_within_the_cap_is_followed()
    {
        var (game, gate) = NewGate(server.Address("/moved/"));
        using var _ = game;

        gate.RequestAdress();
        RunUntilFinished(game, gate);

        Assert.True(gate.isRestrictedArea);
        Assert.Empty(FailureLines());
    }

    [Fact]
    public void An_inactive_gate_says_why_it_never_asks()
    {
        int hits = server.Hits;
        var (game, gate) = NewGate(server.Address("/city/x"));
        using var _ = game;
        gate.GameObject.SetActive(false);

        gate.CreateInstance();

        Assert.Equal(FailureLine + "the gate's object is inactive", Assert.Single(FailureLines()));
        Assert.Equal(hits, server.Hits);
    }

    /// <summary>A loopback port nothing listens on.</summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
