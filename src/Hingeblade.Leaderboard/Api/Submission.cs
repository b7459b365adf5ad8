using System.Text;
using Hingeblade.Engine.Hosting;
using Hingeblade.Leaderboard.Data;
using Hingeblade.Leaderboard.Verification;
using Microsoft.AspNetCore.Http.Features;

namespace Hingeblade.Leaderboard.Api;

public sealed record SubmissionAccepted(long Job, string Status);

public sealed record Problem(string Error);

/// <summary>
/// <c>POST /api/runs?name=NAME</c> with <c>Authorization: Bearer TOKEN</c> and a kept replay as the body. Everything
/// that can be checked without playing the run is checked here, before it is queued: the size (before reading),
/// the token, the name, the replay's form, and that it asks for nothing but input.
/// </summary>
public static class Submission
{
    /// <summary>A twenty-minute run with the mouse moving all the time is about half of this.</summary>
    public const int MaxReplayBytes = 768 * 1024;
    public const int MaxReplayChars = MaxReplayBytes;

    /// <summary>
    /// Settings that reach the network or another program. The game never writes them into a replay, and a run is a
    /// list of inputs: a replay that carries one is not what the game made, and is refused unplayed.
    /// </summary>
    public static readonly string[] NetworkSettingPrefixes = { "LiveSplit", "Leaderboard", "RegionService", "Policy", "MoreGame" };

    public static async Task<IResult> Handle(HttpContext context, LeaderboardStore store, VerificationQueue queue)
    {
        var sizeLimit = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeLimit is { IsReadOnly: false }) sizeLimit.MaxRequestBodySize = MaxReplayBytes;
        if (context.Request.ContentLength > MaxReplayBytes) return TooLarge();

        string? token = Tokens.FromHeader(context.Request.Headers.Authorization);
        if (!Tokens.IsWellFormed(token))
            return Refuse(StatusCodes.Status401Unauthorized, "a player token is needed: Authorization: Bearer followed by the game's 43-character token");
        if (!PlayerNames.TryNormalise(context.Request.Query["name"], out string name, out string nameProblem))
            return Refuse(StatusCodes.Status400BadRequest, nameProblem);

        string text;
        try
        {
            text = await ReadBody(context.Request, context.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return TooLarge();
        }
        catch (DecoderFallbackException)
        {
            return Refuse(StatusCodes.Status400BadRequest, "the replay is not UTF-8 text");
        }
        if (text.Length > MaxReplayChars) return TooLarge();

        try
        {
            var replay = Replay.Parse(text, "the replay");
            if (replay.Checks.Count == 0)
                return Refuse(StatusCodes.Status422UnprocessableEntity, "the replay has no state checks, so it cannot be verified");
            if (NetworkSettingIn(text) is { } key)
                return Refuse(StatusCodes.Status422UnprocessableEntity, $"the replay carries the network setting {key}; a run carries input only");
        }
        catch (FormatException e)
        {
            return Refuse(StatusCodes.Status400BadRequest, e.Message);
        }

        var binding = await store.BindPlayerAsync(name, PlayerNames.Key(name), Tokens.Hash(token!), context.RequestAborted);
        if (binding.PlayerId is not { } player) return Refuse(StatusCodes.Status409Conflict, binding.Refusal!);
        long job = await store.QueueAsync(player, text, context.RequestAborted);
        queue.Wake();
        return Results.Json(new SubmissionAccepted(job, $"/api/jobs/{job}"), LeaderboardJson.Default.SubmissionAccepted,
            statusCode: StatusCodes.Status202Accepted);
    }

    /// <summary>The first network setting among the replay's <c>setting KEY TYPE VALUE</c> lines, or null.</summary>
    public static string? NetworkSettingIn(string replayText)
    {
        foreach (var raw in replayText.AsSpan().EnumerateLines())
        {
            var line = raw.Trim();
            if (!line.StartsWith("setting ", StringComparison.Ordinal)) continue;
            var rest = line["setting ".Length..].TrimStart();
            int space = rest.IndexOf(' ');
            string key = (space < 0 ? rest : rest[..space]).ToString();
            if (IsNetworkSetting(key)) return key;
        }
        return null;
    }

    public static bool IsNetworkSetting(string key) =>
        NetworkSettingPrefixes.Any(p => key.StartsWith(p, StringComparison.OrdinalIgnoreCase));

    private static async Task<string> ReadBody(HttpRequest request, CancellationToken cancel)
    {
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        using var reader = new StreamReader(request.Body, strict, detectEncodingFromByteOrderMarks: false, bufferSize: 16 * 1024);
        var text = new StringBuilder();
        var buffer = new char[16 * 1024];
        int read;
        while ((read = await reader.ReadAsync(buffer.AsMemory(), cancel)) > 0)
        {
            text.Append(buffer, 0, read);
            if (text.Length > MaxReplayChars) break;
        }
        return text.ToString();
    }

    private static IResult TooLarge() => Refuse(StatusCodes.Status413PayloadTooLarge,
        $"a replay is at most {MaxReplayBytes / 1024} KB");

    public static IResult Refuse(int status, string error) =>
        Results.Json(new Problem(error), LeaderboardJson.Default.Problem, statusCode: status);
}
