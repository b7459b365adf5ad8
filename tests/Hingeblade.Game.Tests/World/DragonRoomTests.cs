/*
 * Plays the fourth stage's dragon sequence in the full base scene, with a raider placed just
 * outside the dragon room and set to chase. It starts a run, jumps to stage index 3, teleports the
 * player onto that stage's sword trigger, and then steps frame by frame until the player dies.
 * Along the way it tracks how far the raider gets and checks that the player's health stays
 * untouched, and finally that normal damage returns together with control.
 */
using Hingeblade.Actors;
using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Player;
using Hingeblade.Prefabs;
using Hingeblade.Scenes;
using Hingeblade.World;

namespace Hingeblade.Game.Tests.World;

/// <summary>The run's own level at the fourth stage, where the bridge's raider can follow the player down to the dragon.</summary>
public sealed class DragonRoomTests : IDisposable
{
    private readonly TestGame _game = new();

    public DragonRoomTests() => GameScenes.Register(_game.World.Scenes);

    public void Dispose()
    {
        // The launch state is static, so it is reset for the next test and does not go away with
        // the world.
        GameplayUtils.ResetLaunchState();
        _game.Dispose();
    }

    [Fact]
    public void A_raider_following_the_player_waits_outside_the_room_and_nothing_but_the_fire_touches_the_player_in_the_sequence()
    {
        _game.World.Scenes.LoadScene(BaseScene.Name);
        Assert.True(_game.Runner.RunUntil(() => Main.Instance?._state == Main.GameState.Title, 300));
        Main.Instance!.StartGame();
        _game.Frames(10);
        var stages = StageManager.Instance!;
        stages.SetStage(3);
        _game.Frames(2);

        var colliders = new List<BoxCollider2D>();
        stages._dragonRoom!.GetComponentsInChildren(colliders, includeInactive: true);
        // Single throws unless exactly one collider in the room, inactive ones included, is on the
        // barrier layer.
        float barrierX = colliders.Single(c => c.GameObject.Layer == DragonRoomBuilder.BarrierLayer).Transform.Position.X;
        var dragon = Dragon.Instance!;
        Assert.InRange(barrierX, dragon.Transform.Position.X - 12f, dragon.Transform.Position.X - 4f);

        // The bridge's raider, already down on the floor just outside and keen to chase.
        var raider = stages._stages[3].GetComponentInChildren<BaseEnemyController>()!;
        var body = raider._enemyActor!;
        body.Transform.Position = new Vector3(barrierX - 1f, 0.05f, 0f);

        var player = PlayerController.Instance!;
        var actor = player._playerActor!;
        int hp = actor._hp;
        player.TeleportPlayer(dragon._swordTriggers[3].Transform.Position);
        _game.Frames(1);
        Assert.True(stages._stageComplete);
        raider.SetState(BaseEnemyController.EnemyState.Chase);
        // What the barrier does not stop cannot hurt the player either, nor can a hazard send it off.
        Assert.False(actor.CanTakeDamage());
        actor.TakeDamage(1, body, true);
        Assert.Equal(hp, actor._hp);

        float furthest = float.MinValue;
        int frames = 0;
        while (actor._isAlive)
        {
            // Stops a sequence that never burns the player after 600 frames, which would otherwise
            // loop forever.
            Assert.True(frames++ < 600, "the dragon never burned the player");
            _game.Frames(1);
            // Follows the leading right edge, since the raider starts at a lower X than the
            // barrier and would cross it moving right.
            furthest = MathF.Max(furthest, body._collider!.Bounds.Max.X);
            Assert.Equal(hp, actor._hp);
        }
        Assert.True(furthest <= barrierX, $"the raider reached {furthest}, past the barrier at {barrierX}");

        Assert.True(_game.Runner.RunUntil(() => player._allowControl, 600));
        Assert.False(actor._sparedBySequence);
        Assert.True(actor.CanTakeDamage());
    }
}
