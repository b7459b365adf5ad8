/*
 * Serves canned HTTPS replies over loopback so that region client tests can meet good, broken,
 * oversized, slow and redirecting answers without leaving the machine. xUnit calls InitializeAsync
 * before the tests of the collection and DisposeAsync after them, so Certificate and BaseAddress
 * are usable only in between. A test builds an address with Address and sends it through a client
 * from TrustingClient or UntrustingClient; Answer then picks the reply from the path. The counters
 * and HeldReply are shared by the tests of the collection, so compare a hit count with an earlier
 * reading or use a token of your own.
 */
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Hingeblade.Publishing;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Hingeblade.Game.Tests.Publishing;

/// <summary>
/// A stand-in region service on 127.0.0.1 with a certificate made for the run. The first path segment picks how it
/// answers, so one server serves every case: <c>https://127.0.0.1:port/{case}/getIp</c>.
/// </summary>
public sealed class LoopbackRegionServer : IAsyncLifetime
{
    private WebApplication? _app;
    /// <summary>
    /// Raised with Interlocked and read with Volatile, because requests can be answered on several
    /// threads at once.
    /// </summary>
    private int _hits;

    public X509Certificate2 Certificate { get; private set; } = null!;
    public string BaseAddress { get; private set; } = "";

    /// <summary>Requests that reached the server, every case together.</summary>
    public int Hits => Volatile.Read(ref _hits);

    /// <summary>What the "held" case waits for before it answers with "成都市".</summary>
    public TaskCompletionSource HeldReply { get; set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Filled by the "count" case and guarded by locking the dictionary itself, here and in
    /// HitsFor.
    /// </summary>
    private readonly Dictionary<string, int> _hitsByToken = new();

    /// <summary>
    /// Gives 0 for a token that no "count" request has carried.
    /// </summary>
    public int HitsFor(string token)
    {
        lock (_hitsByToken) return _hitsByToken.GetValueOrDefault(token);
    }

    public string Address(string path) => BaseAddress + path;

    /// <summary>A client with the game's settings that also trusts this server's certificate, and no proxy.</summary>
    public RegionClient TrustingClient(TimeSpan? timeout = null) =>
        new(timeout ?? RegionClient.DefaultTimeout, handler =>
        {
            handler.UseProxy = false;
            // Certificate is read when the client is built, so InitializeAsync must have run by
            // then.
            handler.SslOptions.RemoteCertificateValidationCallback = TrustOnly(Certificate);
        });

    /// <summary>The game's own settings (system trust store), only kept off any proxy.</summary>
    public static RegionClient UntrustingClient() => new(RegionClient.DefaultTimeout, handler => handler.UseProxy = false);

    public async Task InitializeAsync()
    {
        Certificate = MakeCertificate();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so the real number is known only after
        // StartAsync.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, listen => listen.UseHttps(Certificate)));
        _app = builder.Build();
        _app.Run(Answer);
        await _app.StartAsync();
        var addresses = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        // Single relies on the one Listen call above; a second endpoint would make it throw.
        var bound = new Uri(addresses.Addresses.Single());
        // The address uses the IP that the certificate names, which lets the host name check pass.
        BaseAddress = $"https://127.0.0.1:{bound.Port}";
    }

    public async Task DisposeAsync()
    {
        // The "held" case waits without watching for a disconnect, so this lets a request still
        // parked there finish. TrySetResult does not throw when a test has already completed the
        // source.
        HeldReply.TrySetResult();
        if (_app is not null) await _app.DisposeAsync();
        Certificate.Dispose();
    }

    private async Task Answer(HttpContext context)
    {
        // Counted before the path is checked, so a 404 counts too, and so does each redirect hop
        // the client follows.
        Interlocked.Increment(ref _hits);
        var response = context.Response;
        // "/city/X/getIp" becomes ["city", "X", "getIp"] and "/hang/getIp" becomes ["hang",
        // "getIp"]; the last segment must be getIp.
        var segments = (context.Request.Path.Value ?? "").Trim('/').Split('/');
        if (segments.Length < 2 || segments[^1] != "getIp")
        {
            response.StatusCode = 404;
            return;
        }
        switch (segments[0])
        {
            case "city":
                await Json(response, CityReply(Uri.UnescapeDataString(segments[1])));
                break;
            case "count":
                // A new token starts from 0, so its first request stores 1. The count is raised
                // before the reply goes out, so a client that has its answer can already see its
                // hit.
                lock (_hitsByToken) _hitsByToken[segments[1]] = _hitsByToken.GetValueOrDefault(segments[1]) + 1;
                await Json(response, CityReply("广州市"));
                break;
            case "status500":
                response.StatusCode = 500;
                break;
            case "notjson":
                response.ContentType = "text/html";
                // The status stays 200, so only the body and its content type tell the client that
                // this is no region reply.
                await response.WriteAsync("<html><body>busy</body></html>");
                break;
            case "nodata":
                // Well-formed JSON with status 200 but no data object at all; "nocity" has the
                // object and lacks only the city.
                await Json(response, """{"code":429,"msg":"too many requests"}""");
                break;
            case "nocity":
                await Json(response, """{"code":0,"data":{"country":"中国","ip":"203.0.113.7"}}""");
                break;
            case "large":
                // Streamed without a length, so only counting the bytes can catch it.
                response.ContentType = "application/json";
                await response.WriteAsync("""{"code":0,"pad":" """);
                // 70 pieces of 1,024 characters make 71,680 bytes of padding. The finished text is
                // valid JSON, so size is what sets this reply apart.
                for (int i = 0; i < 70; i++) await response.WriteAsync(new string('x', 1024));
                await response.WriteAsync("\"}");
                break;
            case "largelength":
                // The header announces all 71,680 bytes, so a client can refuse before it reads
                // the body. The length and the bytes written must agree, or the server fails the
                // response.
                response.ContentLength = 70 * 1024;
                await response.Body.WriteAsync(new byte[70 * 1024]);
                break;
            case "hang":
                try
                {
                    // Ends only when the request is aborted, such as when the client times out and
                    // hangs up. That cancellation is the expected way out, so it is swallowed.
                    await Task.Delay(Timeout.Infinite, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                }
                break;
            case "held":
                // The property is read when the request arrives, so a test that needs a fresh wait
                // must set a new source before sending. Once a source is completed, later requests
                // on it are answered at once.
                await HeldReply.Task;
                await Json(response, CityReply("成都市"));
                break;
            case "loop":
                // Points back to the same path, so the client returns here until it stops
                // following.
                response.Redirect(context.Request.Path);
                break;
            case "moved":
                // One hop leads to a proper city reply. The name is escaped because a Location
                // header carries plain ASCII.
                response.Redirect("/city/" + Uri.EscapeDataString("成都市") + "/getIp");
                break;
            default:
                response.StatusCode = 404;
                break;
        }
    }

    /// <summary>
    /// With three dollar signs only {{{city}}} is filled in, and the single and double braces of
    /// the JSON stay literal. The city goes in as it is, so it must hold no quote or backslash.
    /// </summary>
    private static string CityReply(string city) =>
        $$$"""{"code":0,"data":{"country":"中国","province":"某省","city":"{{{city}}}","ip":"203.0.113.7","server_time":1728698400}}""";

    private static Task Json(HttpResponse response, string json)
    {
        response.ContentType = "application/json; charset=utf-8";
        return response.WriteAsync(json, Encoding.UTF8);
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], critical: false));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, critical: false));
        var now = DateTimeOffset.UtcNow;
        // Valid from a day before to a day after now, which leaves room for a clock that is
        // slightly off.
        using var made = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(1));
        // Through PKCS#12 so the key is one the TLS stack can use on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), password: null);
    }

    /// <summary>Accepts exactly <paramref name="root"/> as the trust anchor; host name checks stay on.</summary>
    private static RemoteCertificateValidationCallback TrustOnly(X509Certificate2 root) => (_, certificate, _, errors) =>
    {
        // Masks out the chain error and refuses if anything is left, so a name mismatch still
        // fails even when it comes together with a chain error. The chain error is let through
        // here because the system store does not know this certificate; Build decides on it below.
        if (certificate is null || (errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != 0) return false;
        using var chain = new X509Chain();
        // Only certificates in CustomTrustStore count as roots from here on, not those of the
        // system.
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(root);
        // The certificate names no place to ask about revocation, so a check could not be
        // completed.
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        using var presented = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        return chain.Build(presented);
    };
}

/// <summary>
/// xUnit makes one server for the whole collection and shares it among the test classes that name
/// it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RegionGateCollection : ICollectionFixture<LoopbackRegionServer>
{
    // The gate's address, clock and calendar are process-wide, so its tests run one at a time.
    public const string Name = "Region gate";
}
