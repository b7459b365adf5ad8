/*
 * Checks what picking up money, recovery, stat and ability items does to the player, and when. The
 * constructor builds a world with a camera, a manager for floating texts and a player standing at
 * (0, 0.3); a test then puts an item on that spot to have it collected by touch, or far away to
 * keep it out of reach. Time moves only through the rig's Frames, at 60 frames a second, so a
 * frame count decides whether a pick-up animation is still running or has paid out. Floating texts
 * are read back from the static entity registry.
 */
using Hingeblade.Actors;
using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.UI;
using Hingeblade.Player;
using Hingeblade.Prefabs;
using Hingeblade.Presentation;
using Hingeblade.Scenes;

namespace Hingeblade.Game.Tests.Actors;

public sealed class CollectableTests : IDisposable
{
    private readonly ActorRig _rig = new();
    private readonly PlayerActor _player;
    private readonly PlayerController _controller;

    public CollectableTests()
    {
        CameraRigBuilder.Build(_rig.World);
        EffectsBuilder.BuildTextDooberManager(_rig.World);
        _player = _rig.Actor<PlayerActor>(new Vector2(0f, 0.3f));
        _controller = _rig.World.CreateObject("Player").AddComponent<PlayerController>(p =>
        {
            p._playerActor = _player;
            p._respawnPos = new Vector3(0f, 0.3f, 0f);
        });
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The trigger box reaches 0.2 to each side of its centre, so items placed 5 or more units away
    /// cannot touch the player at x = 0.
    /// </summary>
    private T Item<T>(Vector2 at, Action<T>? setup = null) where T : BaseCollectable, new()
    {
        var go = _rig.World.CreateObject(typeof(T).Name);
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(0.4f, 0.4f); c.IsTrigger = true; });
        return go.AddComponent<T>(setup);
    }

    /// <summary>
    /// Returns the raw label text, colour tags included. It reads the process-wide registry, so a
    /// text left by another world would show up here too.
    /// </summary>
    private static string[] Texts() => BaseEntity.s_allEntities.OfType<TextDoober>()
        .Select(d => d._text!.GetComponent<UILabel>()!.Text).ToArray();

    [Theory]
    [InlineData(2, 25f, 1, "<color=#00FF00>+2 HP</color>\n<color=#0000FF>+25 MP</color>\n<color=#FFFFFF>+1 potions</color>")]
    [InlineData(2, 0f, 0, "<color=#00FF00>+2 HP</color>\n\n")]
    [InlineData(0, 2.5f, 0, "<color=#0000FF>+2.5 MP</color>\n")]
    [InlineData(0, 0f, 3, "<color=#FFFFFF>+3 potions</color>")]
    [InlineData(0, 0f, 0, "")]
    public void The_recovery_text_has_a_coloured_line_per_kind_and_a_break_after_every_non_empty_text(int hp, float mp, int potions, string expected)
    {
        // The item is out of reach and BuildText is called directly, so no pick-up is involved. A
        // break follows the hit point and mana steps whenever the text so far is not empty, even
        // if the step added nothing: 2 HP alone therefore ends in two breaks, mana alone in one,
        // and potions alone in none.
        var item = Item<RecoveryItem>(new Vector2(20f, 5f), r => { r._hpRecoveryAmount = hp; r._mpRecoveryAmount = mp; r._potionsCount = potions; });
        Assert.Equal(expected, item.BuildText());
    }

    [Fact]
    public void Money_is_granted_once_when_the_pick_up_animation_ends_and_only_the_players_touch_collects()
    {
        int money = _controller._money;
        var coin = Item<MoneyItem>(new Vector2(0f, 0.3f), m => m._value = 5);
        // An actor that is not the player stands on the second coin, which must stay uncollected.
        var other = _rig.Actor<BaseActor>(new Vector2(5f, 0.3f));
        var untouched = Item<MoneyItem>(new Vector2(5f, 0.3f), m => m._value = 7);
        _rig.Frames(12); // 0.2 s
        Assert.True(coin.IsCollected);
        Assert.Equal(money, _controller._money);
        // A second Collect during the animation must not pay again; the exact money + 5 below
        // would show it.
        coin.Collect();

        _rig.Frames(12); // 0.4 s
        Assert.Equal(money + 5, _controller._money);
        Assert.False(coin.Exists());
        Assert.Equal(["+$5"], Texts());
        var doober = BaseEntity.s_allEntities.OfType<TextDoober>().Single();
        // Alpha is set to zero on both sides, so only red, green and blue are compared.
        Assert.Equal(MoneyItem.TEXT_COLOR with { A = 0f }, doober._text!.GetComponent<UILabel>()!.Color with { A = 0f });
        Assert.False(untouched.IsCollected);
        Assert.True(untouched.Exists());
    }

    [Fact]
    public void A_recovery_item_gives_potions_hit_points_and_mana_and_tells_all_three()
    {
        _rig.Frames(2);
        _controller._maxPotions = 3;
        // Three damage leaves 2 of 5 hit points, and the item brings them to 4. Mana goes from 100
        // to 10 and then to 35. Neither reaches its maximum, so the full amounts show.
        _player.TakeDamage(3, null, false);
        _player.ConsumeMp(90f);
        Item<RecoveryItem>(new Vector2(0f, 0.3f), r => { r._hpRecoveryAmount = 2; r._mpRecoveryAmount = 25f; r._potionsCount = 1; });
        _rig.Frames(25);

        Assert.Equal(4, _player._hp);
        Assert.Equal(35f, _player._mp, 0.01f);
        Assert.Equal(1, _controller._potionsCount);
        Assert.Equal(["<color=#00FF00>+2 HP</color>\n<color=#0000FF>+25 MP</color>\n<color=#FFFFFF>+1 potions</color>"], Texts());
    }

    [Fact]
    public void A_stat_item_raises_the_maxima_and_fills_hit_points_mana_and_potions()
    {
        _rig.Frames(2);
        _player.TakeDamage(3, null, false);
        _player.ConsumeMp(50f);
        // The maximum rises from 5 to 6 and the hit points go from 2 straight to 6, so the item
        // fills them up rather than adding its one point. Mana likewise returns from 50 to 100.
        Item<StatIncreaseItem>(new Vector2(0f, 0.3f), s => { s._maxHp = 1; s._baseAtk = 2; s._maxPotions = 2; });
        _rig.Frames(25);

        Assert.Equal(6, _player._maxHP);
        Assert.Equal(6, _player._hp);
        Assert.Equal(100f, _player._mp);
        Assert.Equal(2, _player._baseAtk);
        Assert.Equal(2, _controller._potionsCount);
        Assert.Empty(Texts());
    }

    [Fact]
    public void An_ability_pick_up_unlocks_once_and_a_copy_made_after_the_unlock_is_gone_at_once()
    {
        Item<AbilityUnlock>(new Vector2(0f, 0.3f), a => a._ability = AbilityId.Glide);
        _rig.Frames(25);
        Assert.Contains(AbilityId.Glide, _controller._unlockedAbilities);
        Assert.True(_player._canGlide);

        // Both new items are out of the player's reach, so the first can vanish only because its
        // ability is already unlocked; the second, for a locked ability, shows that other pick-ups
        // stay.
        var again = Item<AbilityUnlock>(new Vector2(8f, 0.3f), a => a._ability = AbilityId.Glide);
        var other = Item<AbilityUnlock>(new Vector2(9f, 0.3f), a => a._ability = AbilityId.DoubleJump);
        _rig.Frames(1);
        Assert.False(again.Exists());
        Assert.DoesNotContain(again, BaseEntity.s_allEntities);
        Assert.True(other.Exists());
    }

    [Fact]
    public void With_a_flight_target_for_its_kind_a_pick_up_flies_into_it_and_pays_on_arrival_and_without_one_it_rises()
    {
        var target = _rig.World.CreateObject("Money Value");
        target.Transform.Position = new Vector3(4f, 3f, 0f);
        target.AddComponent<CollectableFlightTarget>(f => f._kind = PickupKind.Money);
        // This target of another kind sits in the same world, so the coin has to choose by kind
        // and not take just any target.
        _rig.World.CreateObject("Hit Points").AddComponent<CollectableFlightTarget>(f => f._kind = PickupKind.Recovery);
        int money = _controller._money;
        var coin = Item<MoneyItem>(new Vector2(0f, 0.3f), m => m._value = 5);
        _rig.Frames(16); // about 0.27 s of the 0.33 s flight
        Assert.True(coin.Transform.Position.X > 2.5f, $"the coin flies toward the target, at {coin.Transform.Position}");
        Assert.Equal(money, _controller._money);
        _rig.Frames(8);
        Assert.Equal(money + 5, _controller._money);

        // An inactive target no longer counts, and the recovery target, still active, must not
        // stand in for it.
        target.SetActive(false);
        var other = Item<MoneyItem>(new Vector2(0f, 0.3f), m => m._value = 5);
        _rig.Frames(16);
        Assert.Equal(0f, other.Transform.Position.X, 0.05f);
        Assert.True(other.Transform.Position.Y > 1f, "no target left for money: it rises");
    }

    [Fact]
    public void A_pooled_coin_goes_back_to_the_pool_when_collected_and_comes_out_whole_and_collectable_again()
    {
        int money = _controller._money;
        var coin = (MoneyItem)EntityPool.Spawn(_rig.World, PickupPrefabs.CoinTemplate, new Vector3(0f, 0.3f, 0f), Quaternion.Identity, null);
        // Taken before the pick-up animation runs, to show below that a reused coin gets its scale
        // and body type back.
        var scale = coin.Transform.LocalScale;
        var bodyType = coin._rigidBody!.BodyType;
        _rig.Frames(30);
        Assert.True(coin.Exists(), "pooled: hidden, not destroyed");
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.False(coin._isAlive);
        // The coin's value comes from the template, so the test measures the first payment and
        // expects the second to match it.
        int paid = _controller._money - money;
        Assert.True(paid > 0);

        var again = EntityPool.Spawn(_rig.World, PickupPrefabs.CoinTemplate, new Vector3(0f, 0.3f, 0f), Quaternion.Identity, null);
        Assert.Same(coin, again);
        Assert.True(coin.GameObject.ActiveSelf);
        Assert.False(coin.IsCollected);
        Assert.Equal(scale, coin.Transform.LocalScale);
        Assert.Equal(bodyType, coin._rigidBody.BodyType);
        _rig.Frames(30);
        Assert.Equal(money + 2 * paid, _controller._money);
    }
}
