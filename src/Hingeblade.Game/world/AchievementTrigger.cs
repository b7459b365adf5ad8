using Hingeblade.Core;
using Hingeblade.Engine.Physics;

namespace Hingeblade.World;

/// <summary>An area that reports an achievement on every entry, on one stage or on any.</summary>
public sealed class AchievementTrigger : Behaviour
{
    public AchievementId _id = AchievementId.COMPLETE_STAGE_1;

    /// <summary>The stage index at which the area counts; negative for any stage.</summary>
    public int _requiredSwordLength = -1;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (_requiredSwordLength >= 0 && _requiredSwordLength != (StageManager.Instance?._activeStage ?? 0)) return;
        AchievementManager.Instance?.UnlockAchievement(_id);
    }
}
