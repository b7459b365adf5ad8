/*
 * Plays the arena headless and checks its fights, abilities and hazards through the game's own
 * state. The constructor loads the scene and starts the run with a key press, so each test begins
 * with a live player and sword. Tests then place the player or an object, run a number of frames
 * and compare health, mana, positions or owners with values read beforehand. Entities are found
 * through static lists and instances that the whole process shares, so Dispose must clean up
 * before another test builds its world.
 */
using Hingeblade.Actors;
using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Player;
using Hingeblade.Prefabs;
using Hingeblade.Scenes;

namespace Hingeblade.Game.Tests.Scenes;

/// <summary>The arena opened on its own, as the desktop does with --scene Arena, and played headless.</summary>
public sealed class ArenaTests : IDisposable
{
    private readonly TestGame _game = new();

    public ArenaTests()
    {
        GameScenes.Register(_game.World.Scenes);
        _game.World.Scenes.LoadScene(ArenaScene.Name);
        // The scene needs time to reach the point where Space starts the run. The press is queued
        // for the next frame, and the three frames after it let the game act on it.
        _game.Runner.RunSeconds(1.5f);
        _game.Runner.Input.Press(_game.Runner.NextFrame, KeyCode.Space);
        _game.Runner.RunFrames(3);
    }

    public void Dispose()
    {
        // These static fields outlive the world: a scene choice or checkpoint left here would leak
        // into the next test.
        Main.s_sceneToLoad = 0;
        _game.Dispose();
        CheckPointTrigger.s_activeCheckPoint = null;
    }

    private PlayerController Controller => PlayerController.Instance!;

    /// <summary>
    /// Clears the speed as well, or a player moved in mid-fall would carry its old motion away from
    /// the chosen spot.
    /// </summary>
    private void Place(Vector3 at)
    {
        Controller.TeleportPlayer(at);
        Controller._playerActor!._rigidBody!.Velocity = Vector2.Zero;
    }

    [Fact]
    public void A_raider_that_sees_the_player_gives_chase_and_strikes_to_its_side_and_near_the_posts_the_player_is_shot_at()
    {
        Assert.Equal(ArenaScene.Name, Main.Instance!.LoadedScene!.Name);
        var player = Controller._playerActor!;
        // The actor is a child of the object named "Raider", which also carries the controller;
        // hence the steps through Parent.
        var raider = BaseEnemyActor._enemyActors.First(e => e.GameObject.Transform.Parent!.GameObject.Name == "Raider");
        var controller = raider.Transform.Parent!.GameObject.GetComponent<BaseEnemyController>()!;
        Place(raider.Transform.Position + new Vector3(-4f, 0.5f, 0f));
        _game.Runner.RunSeconds(1f);
        Assert.NotEqual(BaseEnemyController.EnemyState.Idle, controller._state);
        Assert.NotEqual(BaseEnemyController.EnemyState.Wander, controller._state);

        // Close up, on its left: the raider turns, announces and strikes that way, its blade with it.
        var blade = raider._weapon!;
        Place(raider.Transform.Position + new Vector3(-1.2f, 0.5f, 0f));
        // Waits at most 300 frames, 5 s at 60 frames a second, and looks after each one so that it
        // stops in the attack that hit.
        for (int i = 0; i < 300 && !blade._hitsThisAttack.Contains(player); i++) _game.Runner.RunFrames(1);
        Assert.Contains(player, blade._hitsThisAttack);
        Assert.True(Vector3.Distance(blade.Transform.Position, raider.Transform.Position) < 1f, "the blade goes where the raider goes");

        // Healed first, so that the raider's damage does not weigh on the next check.
        player.Heal(player._maxHP);
        int hp = player._hp;
        Place(new Vector3(32f, 0.5f, 0f));
        _game.Runner.RunSeconds(4f);
        // A shot may still be in the air when the 4 s end, so a live deflectable projectile counts
        // as well as lost health.
        Assert.True(player._hp < hp || BaseEntity.s_allEntities.OfType<BaseProjectile>().Any(p => p._isAlive && p._canBeDeflected),
            "a post fires at a player in range");
    }

    [Fact]
    public void The_blades_edge_rides_on_the_sword_at_its_length_and_breaks_a_crate_only_after_the_cutting_orb()
    {
        var sword = Controller._sword!;
        var edge = BaseEntity.s_allEntities.OfType<CutAbility>().Single();
        var trigger = edge.GetComponent<BoxCollider2D>()!;
        float shortest = trigger.Size.Y;
        sword.Grow();
        _game.Runner.RunFrames(3);
        Assert.True(trigger.Size.Y > shortest * 1.5f, "the edge grows with the blade");
        Assert.True(Vector3.Distance(sword._model!.Position, edge.Transform.Position) < 0.05f);

        var crate = BaseEntity.s_allEntities.OfType<BaseActor>().First(a => a.GameObject.Name == "Crate");
        // Parks the crate far away for two frames to end any overlap, then sets it on the edge.
        // Each call thus makes a fresh contact, which the second call needs because the ability
        // was unlocked in between.
        void Touch()
        {
            crate.Transform.Position = new Vector3(100f, 0f, 0f);
            _game.Runner.RunFrames(2);
            crate.Transform.Position = edge.Transform.Position + new Vector3(0f, -0.4f, 0f);
            _game.Runner.RunFrames(2);
        }
        Touch();
        Assert.True(crate._isAlive);

        // Counted before the crate breaks, since the arena may already hold coins; only the rise
        // matters.
        int coins = BaseEntity.s_allEntities.OfType<MoneyItem>().Count();
        Controller.UnlockAbility(AbilityId.Cut1);
        _game.Runner.RunFrames(1);
        Touch();
        Assert.False(crate._isAlive);
        _game.Runner.RunSeconds(0.7f);
        Assert.True(BaseEntity.s_allEntities.OfType<MoneyItem>().Count() > coins, "a broken crate drops coins");
    }

    [Fact]
    public void Once_the_stroke_orb_is_collected_Q_places_a_platform_under_the_player_for_mana_and_the_next_replaces_it()
    {
        var player = Controller._playerActor!;
        var input = _game.Runner.Input;
        // The same key without the ability must do nothing, which shows that the later platform
        // comes from the unlock.
        input.Press(_game.Runner.NextFrame, ArenaAbilities.STROKE_KEY);
        _game.Runner.RunFrames(3);
        Assert.DoesNotContain(BaseEntity.s_allEntities.OfType<BaseProjectile>(), p => p._isAlive && p._template == ActionPrefabs.StrokePlatform);

        Controller.UnlockAbility(AbilityId.Stroke1);
        _game.Runner.RunFrames(1);
        float mana = player._mp;
        input.Press(_game.Runner.NextFrame, ArenaAbilities.STROKE_KEY);
        _game.Runner.RunFrames(3);
        var first = BaseEntity.s_allEntities.OfType<BaseProjectile>().Single(p => p._isAlive && p._template == ActionPrefabs.StrokePlatform);
        // The cost is 25 with half a point of slack: from 100 mana, anything from 74.5 to 75.5
        // passes.
        Assert.Equal(mana - 25f, player._mp, 0.5f);
        Assert.InRange(player.Transform.Position.Y - first.Transform.Position.Y, 0.2f, 0.5f);

        _game.Runner.RunSeconds(0.5f);
        input.Press(_game.Runner.NextFrame, ArenaAbilities.STROKE_KEY);
        _game.Runner.RunFrames(3);
        // Exactly one may be alive after the second use, so the earlier platform has to be gone.
        Assert.Single(BaseEntity.s_allEntities.OfType<BaseProjectile>(), p => p._isAlive && p._template == ActionPrefabs.StrokePlatform);
    }

    [Fact]
    public void A_purple_bolt_meeting_the_blade_turns_back_and_hurts_the_post_that_fired_it_and_a_red_one_flies_on()
    {
        Place(new Vector3(32f, 0.5f, 0f));
        _game.Runner.RunSeconds(0.5f);
        var edge = BaseEntity.s_allEntities.OfType<CutAbility>().Single();
        var posts = BaseEnemyActor._enemyActors.Where(e => e.Transform.Parent!.GameObject.Name == "Bolt Post").ToList();
        // Several posts share the name, so the right one is picked by the projectile its launcher
        // carries. Single throws if none or more than one matches.
        var post = posts.Single(p => p._weapon is BaseProjectileLauncher { _projectileTemplate: var t } && t == ActionPrefabs.DeflectableBolt);
        var launcher = (BaseProjectileLauncher)post._weapon!;
        int hp = post._hp;

        // Fires from the post's launcher, so the bolt belongs to the post, but starts it 1.2 above
        // the middle of the edge and sends it down. The meeting then does not hang on the post's
        // aim or timing. The middle is read on each call because the sword moves.
        BaseProjectile Shoot(Prefab bolt)
        {
            var mid = edge.GetComponent<BoxCollider2D>()!.Bounds.Center;
            return launcher.LaunchProjectile(bolt, new Vector3(0f, -8f, 0f), new Vector3(mid.X, mid.Y + 1.2f, 0f), changeLayer: true)!;
        }

        var purple = Shoot(ActionPrefabs.DeflectableBolt);
        _game.Runner.RunFrames(20);
        // Turning back also changes the owner to the player; the red bolt below must still belong
        // to the post after the same 20 frames.
        Assert.Same(Controller._playerActor, purple._owner);
        Assert.True(purple._rigidBody!.Velocity.X > 5f, "sent back toward the post on the right");
        _game.Runner.RunSeconds(1f);
        Assert.True(post._hp < hp, "the returned bolt hurts its shooter");

        var red = Shoot(ActionPrefabs.Bolt);
        _game.Runner.RunFrames(20);
        Assert.Same(post, red._owner);
    }

    [Fact]
    public void The_spikes_hurt_the_player_and_send_it_back_to_the_entry_with_its_sword()
    {
        var player = Controller._playerActor!;
        var sword = Controller._sword!;
        int hp = player._hp;
        Place(new Vector3(28.5f, 1f, 0f));
        _game.Runner.RunSeconds(1.2f);

        // Exactly one point: a second hit within the 1.2 s, before or after the return, would fail
        // here.
        Assert.Equal(hp - 1, player._hp);
        Assert.InRange(player.Transform.Position.X, 0.5f, 2.5f);
        Assert.True(Vector3.Distance(sword.Transform.Position, player.Transform.Position) < 1f, $"the sword came along: {sword.Transform.Position}");
    }
}
