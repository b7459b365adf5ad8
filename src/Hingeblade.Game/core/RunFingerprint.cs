using System.Globalization;
using Hingeblade.Engine.Hosting;
using Hingeblade.Player;

namespace Hingeblade.Core;

/// <summary>
/// What a run looks like after a frame, as recorded replays store it every second: a hash of every moving body and
/// a short readable summary (game state, stage, the player's place), so a replay that stops matching says where.
/// </summary>
public static class RunFingerprint
{
    public static ReplayCheck Capture(GameWorld world)
    {
        var main = Main.Instance;
        var actor = PlayerController.Instance?._playerActor;
        var p = actor is not null && actor.GameObject.Exists() ? actor.Transform.Position : Vector3.Zero;
        string summary = string.Create(CultureInfo.InvariantCulture,
            $"state={main?._state} stage={StageManager.Instance?._activeStage ?? -1} player={p.X:0.0000},{p.Y:0.0000}");
        return new ReplayCheck(world.Time.FrameCount, world.Physics.StateHash().ToString("x8", CultureInfo.InvariantCulture), summary);
    }
}
