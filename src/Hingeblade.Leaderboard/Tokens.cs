using System.Security.Cryptography;
using System.Text;

namespace Hingeblade.Leaderboard;

/// <summary>
/// A player's secret: 32 random bytes the game makes once, sent as 43 characters of URL-safe base64. The service
/// keeps only its SHA-256: the token is random, so a slow password hash would add nothing but cost.
/// </summary>
public static class Tokens
{
    public const int Length = 43;

    public static bool IsWellFormed(string? token)
    {
        if (token is null || token.Length != Length) return false;
        foreach (char c in token)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        }
        return true;
    }

    public static string Hash(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(token)));

    /// <summary>A new token, as the game makes one.</summary>
    public static string Create() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>The token of an <c>Authorization: Bearer</c> header, or null.</summary>
    public static string? FromHeader(string? authorization)
    {
        const string prefix = "Bearer ";
        if (authorization is null || !authorization.StartsWith(prefix, StringComparison.Ordinal)) return null;
        return authorization[prefix.Length..].Trim();
    }
}
