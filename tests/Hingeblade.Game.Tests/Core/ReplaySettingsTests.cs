using System.Reflection;
using Hingeblade.Engine.Hosting;

namespace Hingeblade.Game.Tests.Core;

public class ReplaySettingsTests
{
    // The stored settings a replay leaves to the player: links to other programs, what the listener hears, the pad's feel.
    private static readonly string[] PlayersOwn =
    [
        "LiveSplit", "LiveSplitHost", "LiveSplitPort", "Leaderboard", "LeaderboardServer", "LeaderboardName",
        "ShowGhost", "SfxVol", "MusicVol", "MasterVol", "Mute", "SoundInBackground",
        // The pad's: the deadzone is applied before the input is recorded, and the prompts' style and rumble never
        // reach the run.
        "PadStyle", "PadDeadzone", "PadRumble",
    ];

    [Fact]
    public void Every_stored_setting_of_the_game_is_either_carried_by_a_replay_or_left_to_the_player()
    {
        // A new setting must be decided on: one that reaches outside the game must never ride in a shared file.
        var keys = typeof(Hingeblade.Core.Main).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f.Name.EndsWith("_KEY", StringComparison.Ordinal) && f.FieldType == typeof(string))
            .Select(f => (string)f.GetValue(null)!)
            .Where(k => !k.Contains('.', StringComparison.Ordinal)) // text table references, not settings
            .Distinct()
            .ToList();
        Assert.Contains("MoveLeft", keys);

        var undecided = keys.Where(k => !ReplaySettings.Carries(k) && !PlayersOwn.Contains(k)).ToList();
        Assert.True(undecided.Count == 0, "undecided: " + string.Join(", ", undecided));
        Assert.All(PlayersOwn, k => Assert.False(ReplaySettings.Carries(k), k));
    }
}
