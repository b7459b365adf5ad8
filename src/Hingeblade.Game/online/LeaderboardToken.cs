using System.Security.Cryptography;
using System.Text;
using Hingeblade.Engine.Storage;

namespace Hingeblade.Online;

/// <summary>
/// This install's secret for the leaderboard: 32 random bytes, made on the first submission and kept in a file of
/// its own in the data folder, readable by the player only. It is sent only in the Authorization header of a
/// submission to the server the player set; it is never written to the settings, a replay, the log or a crash
/// report. "Delete my data" removes the file, and the next submission makes a new token (and so a new player).
/// </summary>
public static class LeaderboardToken
{
    public const string FILE_NAME = "leaderboard.token";
    public const int LENGTH = 43;

    /// <summary>The token kept in <paramref name="dataFolder"/>, made now if there is none; null if it cannot be kept.</summary>
    public static string? GetOrCreate(string dataFolder, Log log)
    {
        string path = Path.Combine(dataFolder, FILE_NAME);
        try
        {
            if (File.Exists(path))
            {
                string kept = File.ReadAllText(path, Encoding.ASCII).Trim();
                if (IsWellFormed(kept)) return kept;
                log.Warning($"The leaderboard token in '{path}' is not one the game made; a new one replaces it.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The leaderboard token could not be read ({e.GetType().Name}); nothing is sent.");
            return null;
        }
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        if (!AtomicFile.Write(path, Encoding.ASCII.GetBytes(token), log)) return null;
        if (!OperatingSystem.IsWindows())
        {
            try { File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
            catch (IOException) { }
        }
        return token;
    }

    public static bool IsWellFormed(string token) =>
        token.Length == LENGTH && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
