/*
 * Checks what a shop does to the player's money, its own stock and the scene when something is
 * bought or refused. The constructor sets up camera, text manager and player, but the shop itself
 * exists after Build, which loads it in a scene of its own, so a test calls Build before it
 * touches _shop. Purchases then go through TryToPurchase, Interact or the interact key. Results
 * are read from the controller, from the shop's fields, and from the static entity list through
 * Texts and ItemsOut.
 */
using Hingeblade.Actors;
using Hingeblade.Core;
using Hingeblade.Engine.UI;
using Hingeblade.Game.Tests.Actors;
using Hingeblade.Player;
using Hingeblade.Prefabs;
using Hingeblade.Presentation;
using Hingeblade.Scenes;
using Hingeblade.World;

namespace Hingeblade.Game.Tests.World;

/// <summary>The shop as the arena builds it (keeper, preview, sign, bubble), with the player standing well away.</summary>
public sealed class ShopTests : IDisposable
{
    private readonly ActorRig _rig = new();
    private readonly PlayerController _controller;
    /// <summary>
    /// Null until Build has loaded the scene, because the scene's callback is what assigns it.
    /// </summary>
    private ShopPoint _shop = null!;

    /// <summary>A weightless-enough coin that waits where it is put until it is touched.</summary>
    private static readonly Prefab Sold = new("Sold Item", world =>
    {
        var go = world.CreateObject("Sold Item");
        // Without gravity, the item's height and upward speed after a sale come from the shop's
        // throw and not from falling.
        go.AddComponent<Engine.Physics.Rigidbody2D>(b => b.GravityScale = 0f);
        go.AddComponent<Engine.Physics.CircleCollider2D>(c => { c.Radius = 0.1f; c.IsTrigger = true; });
        go.AddComponent<MoneyItem>();
        return go;
    });

    public ShopTests()
    {
        // Camera and text manager stand before any purchase, since the tests read back the price
        // text that a sale throws over the player.
        CameraRigBuilder.Build(_rig.World);
        EffectsBuilder.BuildTextDooberManager(_rig.World);
        var player = _rig.Actor<PlayerActor>(new Vector2(-10f, 0.3f));
        _controller = _rig.World.CreateObject("Player").AddComponent<PlayerController>(p =>
        {
            p._playerActor = player;
            // The same point as the actor's start, ten units left of the shop at x = 0, so the
            // player begins outside the shop's area.
            p._respawnPos = new Vector3(-10f, 0.3f, 0f);
        });
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Puts a shop at the origin with the given offer and gives the player the money. Without an
    /// item it sells the plain coin, which ItemsOut can count.
    /// </summary>
    private void Build(int cost, int stock, int money, Prefab? item = null)
    {
        _rig.World.Scenes.Register("Shop Room", ctx =>
        {
            var room = ctx.CreateObject("Room");
            _shop = ShopPrefab.Shop(ctx, room.Transform, new Vector3(0f, 0f, 0f), new ShopOffer("Sword", null, cost, item ?? Sold, stock));
        });
        // Additive loading keeps the player and managers made in the constructor; two frames then
        // let the new scene's objects start before a test uses them.
        _rig.World.Scenes.LoadScene("Shop Room", Engine.SceneLoadMode.Additive);
        _rig.Frames(2);
        _controller._money = money;
    }

    /// <summary>
    /// Reads the label of each live price text from the static entity list. The alive check leaves
    /// out texts that are in the list but not in use.
    /// </summary>
    private static string[] Texts() => BaseEntity.s_allEntities.OfType<TextDoober>()
        .Where(d => d._isAlive).Select(d => d._text!.GetComponent<UILabel>()!.Text).ToArray();

    private static int ItemsOut() => BaseEntity.s_allEntities.OfType<MoneyItem>().Count(i => i._isAlive);

    /// <summary>
    /// Stock counts down even from a negative number, so -1 becomes -2 and moves away from 0, the
    /// value that means sold out. A shop starting at -1 therefore does not run out, while 3 becomes
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(25, -1, 25, true, 0, -2)]   // exactly the price: bought, nothing left
    [InlineData(25, -1, 24, false, 24, -1)] // one short: nothing happens
    [InlineData(25, 0, 100, false, 100, 0)] // no stock from the start
    [InlineData(25, 3, 100, true, 75, 2)]
    [InlineData(0, -1, 0, true, 0, -2)]     // free items need no money
    public void A_purchase_needs_the_money_and_stock_and_takes_exactly_the_price(int cost, int stock, int money, bool buys, int moneyAfter, int stockAfter)
    {
        Build(cost, stock, money);

        Assert.Equal(buys, _shop.CanInteract());
        Assert.Equal(buys, _shop.TryToPurchase());

        Assert.Equal(moneyAfter, _controller._money);
        Assert.Equal(stockAfter, _shop._stock);
        Assert.Equal(buys ? 1 : 0, ItemsOut());
        // A sale throws exactly one text, even at price 0, and a refusal throws none.
        Assert.Equal(buys ? [_shop.PriceText()] : [], Texts());
    }

    [Fact]
    public void The_bubble_names_the_item_with_its_price_and_a_purchase_throws_the_price_in_red_and_pops_the_item_above_the_stand()
    {
        Build(cost: 25, stock: -1, money: 100);
        // Entering the range is what fills the bubble, so it is called by hand here while the
        // player still stands far away.
        _shop.OnInteractionRangeEntered();
        _rig.Frames(1);
        Assert.Equal("Sword\n$25", _shop._dialogUI!._dialog);

        _shop.Interact();
        _rig.Frames(1);

        var doober = BaseEntity.s_allEntities.OfType<TextDoober>().Single(d => d._isAlive);
        Assert.Equal("-$25", doober._text!.GetComponent<UILabel>()!.Text);
        // Alpha is set to 0 on both sides so that a fade in progress cannot affect the comparison,
        // which is about the red, green and blue parts.
        Assert.Equal(ShopPoint.PRICE_COLOR with { A = 0f }, doober._text.GetComponent<UILabel>()!.Color with { A = 0f });
        // Over the player, not over the shop.
        Assert.InRange(doober.Transform.Position.X, -11f, -9f);

        var item = BaseEntity.s_allEntities.OfType<MoneyItem>().Single(i => i._isAlive);
        var stand = _shop._itemPreviewGroup!.Transform.Position;
        Assert.InRange(item.Transform.Position.Y, stand.Y + 0.4f, stand.Y + 1.5f);
        Assert.True(item._rigidBody!.Velocity.Y > 0f, "the item pops upward");
        Assert.Equal(75, _controller._money);
    }

    [Fact]
    public void The_last_item_hides_the_preview_and_shows_the_sign_only_after_the_preview_has_left_and_a_pause()
    {
        Build(cost: 10, stock: 1, money: 100);
        var preview = _shop._itemPreviewGroup!;
        var sign = _shop._soldOutIndicator!;
        // The sign is due once the preview's exit time and a quarter second have passed. With an
        // exit time of 0.5, that would be 0.75 s or 45 frames, and the checks would fall on frames
        // 42 and 48.
        float showAt = preview._transitionOutTime + 0.25f;

        Assert.True(_shop.TryToPurchase());
        _rig.Frames((int)(showAt * 60f) - 3);
        // Three frames before the sign is due, the preview is already gone and the sign still
        // hidden, which shows that the two do not overlap.
        Assert.False(preview.GameObject.ActiveSelf);
        Assert.False(sign.GameObject.ActiveSelf);

        _rig.Frames(6);
        Assert.True(sign.GameObject.ActiveSelf);
        Assert.False(_shop.TryToPurchase());
        Assert.False(_shop.CanInteract());
        Assert.Equal(90, _controller._money);
        Assert.Equal(1, ItemsOut());
    }

    [Fact]
    public void A_shop_stocked_empty_never_shows_its_sign_and_one_without_an_item_takes_no_money()
    {
        // An empty stock at the start leaves the preview up and the sign hidden for a whole
        // second: the swap follows from selling the last item, not from the stock being 0.
        Build(cost: 10, stock: 0, money: 100);
        _rig.Frames(60);
        Assert.False(_shop._soldOutIndicator!.GameObject.ActiveSelf);
        Assert.True(_shop._itemPreviewGroup!.GameObject.ActiveSelf);

        // Stock and money would now allow a sale, so the missing item is the one reason left for
        // the refusal.
        _shop._stock = -1;
        _shop._itemTemplate = null;
        Assert.False(_shop.TryToPurchase());
        Assert.Equal(100, _controller._money);
    }

    [Fact]
    public void The_interact_key_buys_only_while_the_player_stands_in_the_shops_area_even_though_the_target_stays_set()
    {
        Build(cost: 10, stock: -1, money: 100);
        var input = _rig.Game.Runner.Input;
        void PressE()
        {
            // The press is scheduled for the coming frame, so frames must run before its effect
            // can be read.
            input.Press(_rig.Game.Runner.NextFrame, KeyCode.E);
            _rig.Frames(2);
        }

        _controller.SetInteractionTarget(_shop); // as if the player had walked through and on
        PressE();
        Assert.Equal(100, _controller._money);

        // Frames run after the move so that physics can notice the player inside the shop's area
        // before the key is pressed.
        _controller.TeleportPlayer(new Vector3(0f, 0.3f, 0f));
        _rig.Frames(2);
        PressE();
        Assert.Equal(90, _controller._money);
        // The target is the same before and after, so the different outcomes come from where the
        // player stands.
        Assert.Same(_shop, _controller._interactionTarget);
    }

    [Fact]
    public void An_ability_the_player_already_has_is_not_sold()
    {
        // The ability is unlocked before the attempt, with enough money and one orb in stock, so
        // that owning it is what stops the sale.
        _controller.UnlockAbility(AbilityId.Glide);
        Build(cost: 10, stock: 1, money: 100, item: PickupPrefabs.AbilityOrbTemplate(AbilityId.Glide));
        Assert.False(_shop.TryToPurchase());
        Assert.Equal(100, _controller._money);
        Assert.Equal(1, _shop._stock);
        Assert.Empty(Texts());
    }
}
