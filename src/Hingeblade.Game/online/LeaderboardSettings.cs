using System.Net;

namespace Hingeblade.Online;

/// <summary>
/// The player's leaderboard choices, in the settings: off by default, no server until the player names one, and the
/// name shown on the board. A kept run never carries them (<see cref="Engine.Hosting.RunArchive"/> leaves every
/// "Leaderboard…" setting out).
/// </summary>
public static class LeaderboardSettings
{
    public const string ON_KEY = "Leaderboard";
    public const string SERVER_KEY = "LeaderboardServer";
    public const string NAME_KEY = "LeaderboardName";

    public static bool On(GameWorld world) => world.Settings.GetInt(ON_KEY, 0) == 1;

    public static string Server(GameWorld world) => world.Settings.GetString(SERVER_KEY, "");

    public static string Name(GameWorld world) => world.Settings.GetString(NAME_KEY, "");

    /// <summary>
    /// The base address of a leaderboard server: https, or plain http to this machine only (a server being tried
    /// out). False with the reason for anything else.
    /// </summary>
    public static bool TryGetBase(string? address, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address)) { reason = "no leaderboard server is set"; return false; }
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var b) || b.Host.Length == 0)
        {
            reason = "the leaderboard server is not a web address such as https://example.org";
            return false;
        }
        bool loopback = b.IsLoopback || (IPAddress.TryParse(b.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
        if (b.Scheme != Uri.UriSchemeHttps && !(b.Scheme == Uri.UriSchemeHttp && loopback))
        {
            reason = "the leaderboard server must start with https:// (plain http only to this machine)";
            return false;
        }
        if (b.UserInfo.Length > 0 || b.Query.Length > 0 || b.Fragment.Length > 0)
        {
            reason = "the leaderboard server must be a plain address, without user name, query or fragment";
            return false;
        }
        uri = new Uri(b.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/");
        reason = "";
        return true;
    }
}
