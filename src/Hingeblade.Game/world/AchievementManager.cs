using Hingeblade.Core;

namespace Hingeblade.World;

/// <summary>
/// Takes achievement reports from trigger areas and the game loop, outside practice runs. The desktop has no
/// achievement service: an accepted report is written to the log under the achievement's name and kept for the
/// process, so the session knows what it has earned.
/// </summary>
public sealed class AchievementManager : Behaviour
{
    private static readonly HashSet<AchievementId> s_unlocked = new();

    private static readonly Singleton<AchievementManager> s_one = new();
    public static AchievementManager? Instance => s_one.Current;

    /// <summary>The achievements accepted since the program started.</summary>
    public static IReadOnlyCollection<AchievementId> Unlocked => s_unlocked;

    protected override void OnCreate()
    {
        if (!s_one.Claim(this)) return;
    }

    /// <summary>Accepts the report unless the id is undefined or the run is a practice run; true when accepted.</summary>
    public bool UnlockAchievement(AchievementId id)
    {
        if (id == AchievementId.UNDEFINED || !StageManager.s_keepsRecords || Main.Instance is { IsPracticeRun: true }) return false;
        // Areas report on every entry and runs repeat: only the first unlock is news.
        if (s_unlocked.Add(id)) World.Log.Info($"Achievement unlocked: {id}");
        return true;
    }

    public static bool IsUnlocked(AchievementId id) => s_unlocked.Contains(id);

    public void ClearAllAchievements() => s_unlocked.Clear();
}
