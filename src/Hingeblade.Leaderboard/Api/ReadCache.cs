using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Hingeblade.Leaderboard.Api;

/// <summary>
/// Board reads served from memory for a moment, each with an ETag made from its bytes: a busy board costs the
/// database one query per key and interval, and a client that already has the answer gets 304 and no body.
/// </summary>
public sealed class ReadCache
{
    private readonly ConcurrentDictionary<string, Entry> _entries = new();
    private readonly TimeSpan _keepFor;
    private readonly TimeProvider _clock;

    public ReadCache(TimeSpan keepFor, TimeProvider clock)
    {
        _keepFor = keepFor;
        _clock = clock;
    }

    private sealed record Entry(byte[] Body, string ETag, string ContentType, int Status, DateTimeOffset Until);

    /// <summary>Answers from memory or from <paramref name="make"/>; <paramref name="maxAge"/> goes to the client.</summary>
    public async Task Serve(HttpContext context, string contentType, TimeSpan maxAge,
        Func<CancellationToken, Task<(int Status, byte[] Body)>> make)
    {
        string key = context.Request.Path + context.Request.QueryString;
        var now = _clock.GetUtcNow();
        if (!_entries.TryGetValue(key, out var entry) || entry.Until <= now)
        {
            var (status, body) = await make(context.RequestAborted);
            entry = new Entry(body, '"' + Convert.ToHexStringLower(SHA256.HashData(body), 0, 16) + '"', contentType, status, now + _keepFor);
            if (status == StatusCodes.Status200OK) _entries[key] = entry;
            // A cache of many keys forgets them all at once rather than growing without end.
            if (_entries.Count > 10_000) _entries.Clear();
        }
        var response = context.Response;
        response.StatusCode = entry.Status;
        if (entry.Status == StatusCodes.Status200OK)
        {
            response.Headers.ETag = entry.ETag;
            response.Headers.CacheControl = maxAge == TimeSpan.MaxValue
                ? "public, max-age=31536000, immutable"
                : $"public, max-age={(int)maxAge.TotalSeconds}";
            var asked = string.Join(',', context.Request.Headers.IfNoneMatch.ToArray()).Split(',', StringSplitOptions.TrimEntries);
            if (asked.Any(tag => tag == entry.ETag || tag == "*"))
            {
                response.StatusCode = StatusCodes.Status304NotModified;
                return;
            }
        }
        response.ContentType = entry.ContentType;
        response.ContentLength = entry.Body.Length;
        await response.Body.WriteAsync(entry.Body, context.RequestAborted);
    }
}
