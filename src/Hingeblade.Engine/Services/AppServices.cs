using System.ComponentModel;
using System.Diagnostics;
using System.Reflection;

namespace Hingeblade.Engine;

/// <summary>Quit, web addresses, version, development mode and platform kind.</summary>
public sealed class AppServices
{
    private const int MaxLoggedUrlLength = 200;

    private readonly Log _log;
    private readonly IProcessLauncher _launcher;
    private readonly HostOs _os;

    /// <param name="log">Where refused or failed web addresses are reported.</param>
    /// <param name="launcher">Starts the browser; a test's fake sees the exact program and arguments.</param>
    public AppServices(Log? log = null, IProcessLauncher? launcher = null)
        : this(log, launcher, HostOsDetection.Current)
    {
    }

    internal AppServices(Log? log, IProcessLauncher? launcher, HostOs os)
    {
        _log = log ?? new Log();
        _launcher = launcher ?? SystemProcessLauncher.Instance;
        _os = os;
        InformationalVersion = ReadInformationalVersion();
        Version = DisplayVersion(InformationalVersion);
    }

    public bool QuitRequested { get; private set; }

    /// <summary>The version for display, such as "0.1.0", without the build's commit suffix.</summary>
    public string Version { get; init; }

    /// <summary>The full version, commit suffix included, for logs and crash reports.</summary>
    public string InformationalVersion { get; init; }

    /// <summary>The game runs from the development tools (the host's <c>--dev</c>): development keys work.</summary>
    public bool IsDevelopment { get; init; }

    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;

    /// <summary>The language asked for on the command line for this run only ("en", "zh"); null when not asked.</summary>
    public string? Language { get; init; }

    /// <summary>The system's locale ("zh_CN.UTF-8", "en-US"), which picks the language on a first start.</summary>
    public string SystemLocale { get; init; } = DetectLocale();

    // Unix systems say it in the environment; .NET's culture covers Windows and macOS.
    private static string DetectLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        return System.Globalization.CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>Asks the host to close the game after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens an absolute http or https address in the user's browser. Anything else (files, scripts, relative paths)
    /// is refused. Never throws.
    /// </summary>
    /// <returns>True when the browser was started.</returns>
    public bool OpenUrl(string? url)
    {
        if (!TryParseWebAddress(url, out var uri))
        {
            _log.Warning($"Refused to open '{Shorten(url)}': only absolute http and https addresses are opened.");
            return false;
        }

        var startInfo = BrowserStartInfo(uri.AbsoluteUri);
        try
        {
            _launcher.Start(startInfo);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Warning($"Could not open '{Shorten(uri.AbsoluteUri)}' with {startInfo.FileName}: {e.Message}");
            return false;
        }
    }

    internal static bool TryParseWebAddress(string? url, out Uri uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out uri!)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0)
        {
            return true;
        }
        uri = null!;
        return false;
    }

    // The address goes as one argument with no shell in between, so nothing in it is ever read as a command.
    private ProcessStartInfo BrowserStartInfo(string address)
    {
        var info = _os switch
        {
            HostOs.Windows => new ProcessStartInfo(Path.Combine(Environment.SystemDirectory, "rundll32.exe"))
            {
                ArgumentList = { "url.dll,FileProtocolHandler", address },
            },
            HostOs.MacOS => new ProcessStartInfo("/usr/bin/open") { ArgumentList = { address } },
            _ => new ProcessStartInfo("xdg-open") { ArgumentList = { address } },
        };
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        return info;
    }

    /// <summary>"1.2.3+abcdef" gives "1.2.3".</summary>
    internal static string DisplayVersion(string informational)
    {
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? informational[..plus] : informational;
    }

    private static string ReadInformationalVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(AppServices).Assembly;
        return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "0.0.0";
    }

    private static string Shorten(string? text)
    {
        if (text is null) return "(null)";
        return text.Length <= MaxLoggedUrlLength ? text : string.Concat(text.AsSpan(0, MaxLoggedUrlLength), "…");
    }
}
