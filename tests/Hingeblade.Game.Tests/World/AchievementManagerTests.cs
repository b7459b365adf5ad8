/*
 * Checks when AchievementManager accepts an unlock and that only one manager survives. The
 * constructor adds a manager to a fresh world with a capturing log sink and clears earlier
 * unlocks; the tests then read both the return value and the log.
 */
using Hingeblade.Core;
using Hingeblade.Engine;
using Hingeblade.World;

namespace Hingeblade.Game.Tests.World;

public sealed class AchievementManagerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly CapturingLogSink _log = new();
    private readonly AchievementManager _achievements;

    public AchievementManagerTests()
    {
        _game.World.Log.AddSink(_log);
        _achievements = _game.World.CreateObject("Achievements").AddComponent<AchievementManager>();
        // Unlocks are kept for the process and only the first is logged: start each case from none.
        _achievements.ClearAllAchievements();
    }

    public void Dispose()
    {
        // The practice stage is static, so a case that sets it to 2 must not leave it for other
        // tests.
        StageManager.s_resetStage = 0;
        _game.Dispose();
    }

    [Theory]
    [InlineData(AchievementId.COMPLETE_STAGE_1, 0, true)]
    [InlineData(AchievementId.TIME_SUB_3_30, 0, true)]
    [InlineData(AchievementId.UNDEFINED, 0, false)]
    [InlineData(AchievementId.COMPLETE_STAGE_1, 2, false)]
    public void Reports_are_accepted_outside_practice_runs_under_their_name(AchievementId id, int resetStage, bool accepted)
    {
        // Any stage but 0 marks a practice run: the same id that is accepted at 0 is refused at 2.
        StageManager.s_resetStage = resetStage;
        Assert.Equal(accepted, _achievements.UnlockAchievement(id));
        Assert.Equal(accepted, _log.Contains(LogLevel.Info, id.ToString()));
    }

    [Fact]
    public void A_second_manager_destroys_itself()
    {
        var second = _game.World.CreateObject("Again").AddComponent<AchievementManager>();
        // One frame lets the duplicate's destruction take effect.
        _game.Frames(1);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(_achievements, AchievementManager.Instance);
    }
}
