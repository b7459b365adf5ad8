using Hingeblade.Player;
using Hingeblade.Presentation;

namespace Hingeblade.Core;

/// <summary>A numbered place in a content scene where the player arrives.</summary>
public sealed class AreaEntryPoint : Behaviour
{
    public int _id;

    protected override void OnCreate() => EventManager.RespawnPlayer.Register(RespawnPlayer);

    protected override void OnDestroy() => EventManager.RespawnPlayer.Unregister(RespawnPlayer);

    protected override void OnStart()
    {
        // Only when the content scene sits on top of the base scene; opened alone, the base scene boots first.
        if (World.Scenes.ActiveScene.BuildIndex == 0 && Main.Instance is { } main) RespawnPlayer(main._entryPointId);
    }

    /// <summary>Places the player here when <paramref name="targetId"/> is this entry point's number.</summary>
    public void RespawnPlayer(int targetId)
    {
        if (targetId != _id) return;
        var actor = PlayerController.Instance?._playerActor;
        if (actor is null) return;
        var camera = Main.Instance?._camController;
        if (camera is not null) camera.Enabled = false;
        var moved = Transform.Position - actor.Transform.Position;
        actor.Transform.Position = Transform.Position;
        // The blade is a body of its own on a hinge: it comes along, or it would stay behind where the player was.
        var sword = PlayerController.Instance?._sword;
        if (sword.Exists()) sword.Transform.Position += moved;
        camera?.SnapToTarget();
        if (camera is not null) camera.Enabled = true;
    }
}
