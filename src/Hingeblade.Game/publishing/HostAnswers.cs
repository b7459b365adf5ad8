namespace Hingeblade.Publishing;

/// <summary>
/// What the desktop answers to the publisher's configurable items, from the <see cref="PublisherConfig"/>: the desktop
/// host and a run being verified answer alike, so the items the pause screen shows are the ones the player saw.
/// </summary>
public static class HostAnswers
{
    /// <summary>The answer to a call with arguments, or null for a call that gets none.</summary>
    public static string? For(PublisherConfig config, string method) => method switch
    {
        "SetGameName" => config.GameName,
        "SetEmail" => config.ServiceMailbox.Length > 0 ? config.ServiceMailbox : "-1",
        "SetPolicy" => config.PolicyUrl.Length > 0 ? config.PolicyUrl : "-1",
        "SetMoreGame" => config.MoreGamesUrl.Length > 0 ? config.MoreGamesUrl : "-1",
        "SetZhuXiao" => config.DeleteData ? "1" : "-1",
        _ => null,
    };

    /// <summary>A reward asked for is granted on the next frame, unless the configuration says not to.</summary>
    public static void GrantReward(GameWorld world, PublisherConfig config)
    {
        if (config.GrantRewards) world.HostMessages.Post(nameof(ADSS), "RVCallBack");
    }
}
