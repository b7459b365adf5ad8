/*
 * Runs AppServices against a fake process launcher, so the tests can inspect how a browser would
 * be started without starting one. The launcher and a capturing log sink are shared fields; the
 * constructor attaches the sink, and each test then builds its own AppServices for a chosen
 * HostOs. OpenUrl results are checked three ways: the returned bool, the start info the launcher
 * recorded, and the warnings logged. The last test stands apart and checks only the static version
 * formatting.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Hingeblade.Engine.Tests.Services;

public class AppServicesTests
{
    private sealed class RecordingLauncher : IProcessLauncher
    {
        /// <summary>
        /// Filled before a set Failure is thrown, so a failed attempt is recorded too.
        /// </summary>
        public readonly List<ProcessStartInfo> Started = new();
        public Exception? Failure;

        public void Start(ProcessStartInfo startInfo)
        {
            Started.Add(startInfo);
            if (Failure is not null) throw Failure;
        }
    }

    private readonly Log _log = new();
    private readonly CapturingLogSink _captured = new();
    private readonly RecordingLauncher _launcher = new();

    public AppServicesTests()
    {
        _log.AddSink(_captured);
    }

    [Theory]
    [InlineData("https://example.org/page?a=1&b=2", "https://example.org/page?a=1&b=2")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("HTTPS://Example.org/a b\"c", "https://example.org/a%20b%22c")]
    public void Web_addresses_go_to_the_browser_as_one_argument_without_a_shell(string url, string passed)
    {
        var app = new AppServices(_log, _launcher, HostOs.Linux);

        Assert.True(app.OpenUrl(url));

        var info = Assert.Single(_launcher.Started);
        Assert.Equal("xdg-open", info.FileName);
        // The address must arrive in its normalised form: in the third case scheme and host are
        // lower-cased, the space becomes %20 and the quote %22, leaving nothing that could split
        // it into two arguments.
        Assert.Equal([passed], info.ArgumentList);
        // Process.Start refuses a start info that has both Arguments and ArgumentList filled, so
        // only the list may be used.
        Assert.Equal("", info.Arguments);
        Assert.False(info.UseShellExecute);
        Assert.Empty(_captured.Entries);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/home/player/page.html")]
    [InlineData("example.org/page")]
    [InlineData("ftp://example.org/")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("http:///no-host")]
    [InlineData("https://exa mple.org")]
    [InlineData("not a url at all")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_absolute_web_address_is_refused_with_a_warning(string? url)
    {
        var app = new AppServices(_log, _launcher, HostOs.Linux);

        Assert.False(app.OpenUrl(url));

        Assert.Empty(_launcher.Started);
        Assert.True(_captured.Contains(LogLevel.Warning, "Refused to open"));
    }

    /// <summary>
    /// The expected arguments are joined with '|' because the Windows one contains a comma itself:
    /// it splits into "url.dll,FileProtocolHandler" and the address.
    /// </summary>
    [Theory]
    [InlineData("Windows", "rundll32.exe", "url.dll,FileProtocolHandler|https://example.org/")]
    [InlineData("MacOS", "/usr/bin/open", "https://example.org/")]
    [InlineData("Linux", "xdg-open", "https://example.org/")]
    public void Each_system_opens_the_browser_its_own_way(string os, string program, string arguments)
    {
        var app = new AppServices(_log, _launcher, Enum.Parse<HostOs>(os));

        app.OpenUrl("https://example.org/");

        var info = Assert.Single(_launcher.Started);
        // Only the end of the name is compared, which leaves room for a folder in front of
        // rundll32.exe.
        Assert.EndsWith(program, info.FileName);
        Assert.Equal(arguments.Split('|'), info.ArgumentList);
        Assert.False(info.UseShellExecute);
    }

    [Fact]
    public void A_browser_that_cannot_be_started_is_logged_not_thrown()
    {
        // Process.Start reports a missing program with this exception type, and its text must
        // reach the log.
        _launcher.Failure = new Win32Exception(2, "No such file or directory");
        var app = new AppServices(_log, _launcher, HostOs.Linux);

        Assert.False(app.OpenUrl("https://example.org/"));

        Assert.True(_captured.Contains(LogLevel.Warning, "No such file or directory"));
    }

    /// <summary>
    /// Everything from the '+' on is cut, while a pre-release part such as "-beta.1" stays.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+3768e2f1c0ffee", "0.1.0")]
    [InlineData("1.2.3-beta.1+abc", "1.2.3-beta.1")]
    [InlineData("2.0.0", "2.0.0")]
    public void The_displayed_version_drops_the_commit(string informational, string shown)
    {
        Assert.Equal(shown, AppServices.DisplayVersion(informational));
    }
}
