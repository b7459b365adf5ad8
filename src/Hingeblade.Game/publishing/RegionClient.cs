using System.Globalization;
using System.Net;
using System.Net.Http;
using System.Text;

namespace Hingeblade.Publishing;

/// <summary>
/// Asks the region service who we are: one HTTPS GET of <c>/getIp</c> under the configured base address. Certificates
/// are checked as the system checks them; replies are capped in size and time, redirects in number. One shared
/// connection pool serves every request.
/// </summary>
public sealed class RegionClient
{
    public const string RequestPath = "/getIp";
    public const int MaxReplyBytes = 64 * 1024;
    public const int MaxRedirects = 3;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static readonly Lazy<RegionClient> s_shared = new(() => new RegionClient(DefaultTimeout, null));
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;

    /// <param name="timeout">For the whole request, connection to the last byte of the reply.</param>
    /// <param name="configure">Lets a test trust its own certificate; nothing else changes the handler.</param>
    internal RegionClient(TimeSpan timeout, Action<SocketsHttpHandler>? configure)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true, // never from https down to http
            MaxAutomaticRedirections = MaxRedirects,
            // A process-long pool still notices when the service's address changes.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxResponseHeadersLength = 16, // kilobytes
        };
        configure?.Invoke(handler);
        _http = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        _timeout = timeout;
    }

    /// <summary>The one client the game uses.</summary>
    public static RegionClient Shared => s_shared.Value;

    /// <summary>The text of a reply, or why there is none.</summary>
    public readonly record struct Reply(string? Text, string? Error);

    /// <summary>
    /// The address to ask for a base address such as <c>https://example.org</c> or <c>https://example.org/api</c>;
    /// false with a reason for anything that is not a plain https address.
    /// </summary>
    public static bool TryGetRequestUri(string? baseAddress, out Uri? uri, out string? reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(baseAddress))
        {
            reason = "no region service address is configured";
            return false;
        }
        if (!Uri.TryCreate(baseAddress.Trim(), UriKind.Absolute, out var b) || b.Host.Length == 0)
        {
            reason = "the region service address is not an absolute web address such as https://example.org";
            return false;
        }
        if (b.Scheme != Uri.UriSchemeHttps)
        {
            reason = "the region service address must start with https://";
            return false;
        }
        if (b.UserInfo.Length > 0 || b.Query.Length > 0 || b.Fragment.Length > 0)
        {
            reason = "the region service address must be a plain base address, without user name, query or fragment";
            return false;
        }
        uri = new Uri(b.GetLeftPart(UriPartial.Path).TrimEnd('/') + RequestPath);
        reason = null;
        return true;
    }

    /// <summary>Starts the request on the thread pool. The task never faults: every failure comes back as an error text.</summary>
    public Task<Reply> GetAsync(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        return Task.Run(() => FetchAsync(uri));
    }

    private async Task<Reply> FetchAsync(Uri uri)
    {
        if (uri.Scheme != Uri.UriSchemeHttps) return new Reply(null, "only https addresses are asked");
        using var deadline = new CancellationTokenSource(_timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new Reply(null, string.Create(CultureInfo.InvariantCulture, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}").TrimEnd());
            if (response.Content.Headers.ContentLength > MaxReplyBytes) return TooLarge();

            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var buffer = new byte[MaxReplyBytes + 1];
            int total = 0;
            while (true)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(total), deadline.Token).ConfigureAwait(false);
                if (read == 0) break;
                total += read;
                if (total > MaxReplyBytes) return TooLarge();
            }
            var bytes = buffer.AsSpan(0, total);
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
            return new Reply(s_utf8.GetString(bytes), null);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return new Reply(null, string.Create(CultureInfo.InvariantCulture, $"no reply within {_timeout.TotalSeconds:0.###} s"));
        }
        catch (HttpRequestException e)
        {
            return new Reply(null, Describe(e));
        }
        catch (Exception e)
        {
            // Whatever else the network stack throws ends this request, never the game.
            return new Reply(null, e.Message);
        }
    }

    private static Reply TooLarge() =>
        new(null, string.Create(CultureInfo.InvariantCulture, $"the reply is larger than {MaxReplyBytes} bytes"));

    private static string Describe(HttpRequestException e) =>
        e.HttpRequestError == HttpRequestError.SecureConnectionError && e.InnerException is { } inner
            ? "secure connection failed: " + inner.Message
            : e.Message;
}
