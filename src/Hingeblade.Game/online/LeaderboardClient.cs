using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Hingeblade.Online;

/// <summary>A player's best run in its place on a board.</summary>
public sealed record BoardLine(int Rank, string Name, double Seconds, long Run);

/// <summary>The top of a board, how many players it has, and the asking player's own line when there is one.</summary>
public sealed record BoardView(string Board, int Total, IReadOnlyList<BoardLine> Top, BoardLine? Player);

/// <summary>What the server said of a submitted run once it was played: entered with a rank, or why not.</summary>
public sealed record SubmitOutcome(bool Verified, string Message, int? Rank, int? Of, double? Seconds);

/// <summary>
/// Speaks to a leaderboard server: submits a kept run (its replay, the player's name, the token in the
/// Authorization header), waits for the verdict, and reads boards and ghosts. Every call has a time limit and a cap
/// on what it reads; certificates are checked as the system checks them. Nothing else is sent.
/// </summary>
public sealed class LeaderboardClient
{
    public const int MaxReplyBytes = 1024 * 1024;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    private static readonly Lazy<HttpClient> s_http = new(() => new HttpClient(new SocketsHttpHandler
    {
        AllowAutoRedirect = false, // a redirect could take the token elsewhere
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        MaxResponseHeadersLength = 16,
    })
    { Timeout = Timeout.InfiniteTimeSpan });

    private readonly Uri _base;

    public LeaderboardClient(Uri baseAddress) => _base = baseAddress;

    /// <summary>Submits a run; the job to wait for, or the server's reason for refusing it.</summary>
    public async Task<(long? Job, string? Refusal)> SubmitAsync(string replay, string name, string token, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_base, "api/runs?name=" + Uri.EscapeDataString(name)))
        {
            Content = new StringContent(replay, Encoding.UTF8, "text/plain"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var (status, body) = await SendAsync(request, cancel);
        if (status == HttpStatusCode.Accepted) return (body.GetProperty("job").GetInt64(), null);
        return (null, Error(status, body));
    }

    /// <summary>Asks after a job until it is done or <paramref name="cancel"/> fires.</summary>
    public async Task<SubmitOutcome> WaitAsync(long job, string token, CancellationToken cancel)
    {
        var delay = TimeSpan.FromMilliseconds(500);
        while (true)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_base, "api/jobs/" + job.ToString(CultureInfo.InvariantCulture)));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var (status, body) = await SendAsync(request, cancel);
            if (status != HttpStatusCode.OK) return new SubmitOutcome(false, Error(status, body), null, null, null);
            if (Text(body, "state") == "done")
            {
                bool verified = Text(body, "verdict") == "Verified";
                return new SubmitOutcome(verified, Text(body, "message") ?? "", Int(body, "rank"), Int(body, "of"),
                    body.TryGetProperty("seconds", out var s) && s.ValueKind == JsonValueKind.Number ? s.GetDouble() : null);
            }
            await Task.Delay(delay, cancel);
            if (delay < TimeSpan.FromSeconds(4)) delay *= 2;
        }
    }

    public async Task<BoardView> BoardAsync(string board, int top, string? player, CancellationToken cancel)
    {
        string query = "api/boards/" + Uri.EscapeDataString(board) + "?top=" + top.ToString(CultureInfo.InvariantCulture)
            + (string.IsNullOrEmpty(player) ? "" : "&player=" + Uri.EscapeDataString(player));
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_base, query));
        var (status, body) = await SendAsync(request, cancel);
        if (status != HttpStatusCode.OK) throw new HttpRequestException(Error(status, body));
        var lines = body.GetProperty("top").EnumerateArray().Select(Line).ToList();
        BoardLine? mine = body.TryGetProperty("player", out var p) && p.ValueKind == JsonValueKind.Object ? Line(p) : null;
        return new BoardView(board, body.GetProperty("total").GetInt32(), lines, mine);
    }

    /// <summary>The largest ghost file taken: twenty minutes of poses, with room for its sprite table.</summary>
    public const int MaxGhostBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The run to race (the one just above the player, or the record) and its ghost file, as the game saves its own
    /// best run's ghost; null on an empty board or for a run that has no ghost.
    /// </summary>
    public async Task<(BoardLine Line, byte[] Ghost)?> GhostAsync(string board, string? player, CancellationToken cancel)
    {
        string query = "api/boards/" + Uri.EscapeDataString(board) + "/ghost" + (string.IsNullOrEmpty(player) ? "" : "?player=" + Uri.EscapeDataString(player));
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_base, query));
        var (status, body) = await SendAsync(request, cancel);
        if (status == HttpStatusCode.NotFound) return null;
        if (status != HttpStatusCode.OK) throw new HttpRequestException(Error(status, body));
        var line = Line(body);
        using var ghostRequest = new HttpRequestMessage(HttpMethod.Get, new Uri(_base, "api/runs/" + line.Run.ToString(CultureInfo.InvariantCulture) + "/ghost"));
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(RequestTimeout);
        using var response = await s_http.Value.SendAsync(ghostRequest, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
        if (response.StatusCode == HttpStatusCode.NotFound) return null;
        if (response.StatusCode != HttpStatusCode.OK) throw new HttpRequestException($"the server answered {(int)response.StatusCode}");
        byte[] packed = await ReadCapped(response, timeout.Token);
        // Unpacked with a cap too: a small hostile file could unpack to gigabytes.
        using var gzip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var ghost = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int read;
        while ((read = await gzip.ReadAsync(buffer, timeout.Token)) > 0)
        {
            ghost.Write(buffer, 0, read);
            if (ghost.Length > MaxGhostBytes) throw new HttpRequestException("the ghost is larger than any run's");
        }
        return (line, ghost.ToArray());
    }

    private static async Task<(HttpStatusCode Status, JsonElement Body)> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(RequestTimeout);
        try
        {
            using var response = await s_http.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            var bytes = await ReadCapped(response, timeout.Token);
            JsonElement body = default;
            if (bytes.Length > 0)
            {
                try { body = JsonDocument.Parse(bytes).RootElement.Clone(); }
                catch (JsonException) { body = default; }
            }
            return (response.StatusCode, body);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new HttpRequestException($"the server did not answer within {RequestTimeout.TotalSeconds:0} s");
        }
    }

    private static async Task<byte[]> ReadCapped(HttpResponseMessage response, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength > MaxReplyBytes) throw new HttpRequestException("the server's answer is too large");
        await using var stream = await response.Content.ReadAsStreamAsync(cancel);
        using var copy = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel)) > 0)
        {
            copy.Write(buffer, 0, read);
            if (copy.Length > MaxReplyBytes) throw new HttpRequestException("the server's answer is too large");
        }
        return copy.ToArray();
    }

    private static BoardLine Line(JsonElement e) =>
        new(e.GetProperty("rank").GetInt32(), e.GetProperty("name").GetString() ?? "", e.GetProperty("seconds").GetDouble(), e.GetProperty("run").GetInt64());

    private static string Error(HttpStatusCode status, JsonElement body) =>
        Text(body, "error") ?? string.Create(CultureInfo.InvariantCulture, $"the server answered {(int)status}");

    private static string? Text(JsonElement body, string name) =>
        body.ValueKind == JsonValueKind.Object && body.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static int? Int(JsonElement body, string name) =>
        body.ValueKind == JsonValueKind.Object && body.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : null;
}
