using System.Globalization;
using Hingeblade.Actors;
using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Player;
using Hingeblade.Presentation;

namespace Hingeblade.World;

/// <summary>
/// A shopkeeper selling one item. Near it the bubble shows the item's name and price; an interaction the player can
/// pay for takes the money, throws the price in red over the player and pops the item out above the preview. A
/// limited stock runs out and swaps the preview for the sold-out indicator, for the rest of the scene's life.
/// </summary>
public class ShopPoint : BaseNpcActor
{
    public const string SOLD_OUT = "SOLD OUT";

    public static readonly Color PRICE_COLOR = new(1f, 0f, 0f, 1f);

    private const float SOLD_OUT_PAUSE = 0.25f;

    public string? _itemName;
    public Sprite? _itemSprite;

    /// <summary>Price in money units.</summary>
    public int _cost;

    /// <summary>The item spawned on purchase; an entity template.</summary>
    public Prefab? _itemTemplate;

    /// <summary>Spawn point relative to the preview group's position.</summary>
    public Vector3 _itemSpawnOffset = new(0f, 0.5f, 0f);

    /// <summary>Impulse given to the spawned item (x and y).</summary>
    public Vector3 _itemSpawnForce = new(0f, 10f, 0f);

    public BaseUI? _itemPreviewGroup;
    public SpriteRenderer? _itemPreviewRenderer;
    public BaseUI? _soldOutIndicator;

    /// <summary>Items left; a negative stock never runs out.</summary>
    public int _stock = -1;

    /// <summary>Played on every purchase.</summary>
    public List<AudioClip>? _purchaseSfx;

    public float _purchaseVolume = 0.6f;

    public override void Init()
    {
        base.Init();
        if (_itemPreviewRenderer is not null) _itemPreviewRenderer.Sprite = _itemSprite;
    }

    /// <summary>The player has the money and there is stock left.</summary>
    public bool CanPurchase()
    {
        var controller = PlayerController.Instance;
        return controller is not null && controller._money >= _cost && _stock != 0;
    }

    public override bool CanInteract() => base.CanInteract() && CanPurchase();

    /// <summary>A keeper is no target: blades passing through the shop's area neither hit nor push them.</summary>
    public override bool CanTakeDamage() => false;

    /// <summary>The keeper's animation and the price, then the purchase: the only way to buy.</summary>
    public override void Interact()
    {
        base.Interact();
        TryToPurchase();
    }

    /// <summary>The item's name on the first line, a dollar sign and the price on the second.</summary>
    public override void ShowDialog() => ShowDialog(DialogText());

    /// <summary>The item's name over its price ("{0}\n${1}"); a name such as "@item.potion" is the string tables' entry.</summary>
    public string DialogText() => string.Format(CultureInfo.InvariantCulture, Texts.Get("shop.offer"), Texts.Resolve(_itemName), _cost);

    public string PriceText() => string.Format(CultureInfo.InvariantCulture, Texts.Get("shop.price"), _cost);

    /// <summary>Whether a purchase happened. Nothing changes when the player cannot pay or the stock is gone.</summary>
    public bool TryToPurchase()
    {
        if (!CanPurchase()) return false;
        // Taking the money for an item that cannot be made would lose it.
        if (_itemTemplate is null)
        {
            World.Log.Warning($"Shop '{GameObject.Name}' has no item to sell.");
            return false;
        }
        var preview = _itemPreviewGroup.Exists() ? _itemPreviewGroup.Transform : Transform;
        var parent = SceneHelper._activeSceneHelper.Exists() ? SceneHelper._activeSceneHelper.Transform : null;
        var item = EntityPool.Spawn(World, _itemTemplate, preview.Position + _itemSpawnOffset, preview.Rotation, parent);
        // An item that removes itself at once (an ability the player already has) is not sold.
        if (item.GameObject.IsDestroyPending) return false;

        var controller = PlayerController.Instance!;
        controller.AddMoney(-_cost);
        var buyer = controller._playerActor;
        var textAt = buyer.Exists() ? buyer.Transform.Position : Transform.Position;
        TextDooberManager.Instance?.ThrowDoober(PriceText(), textAt, PRICE_COLOR, 0.5f, 0.5f);
        AudioManager.Instance?.PlayOneShot(_purchaseSfx, _purchaseVolume);
        item._rigidBody?.AddForce(new Vector2(_itemSpawnForce.X, _itemSpawnForce.Y), ForceMode2D.Impulse);

        int before = _stock;
        _stock--;
        if (before == 1) ShowSoldOut();
        return true;
    }

    /// <summary>The preview goes; the indicator follows a moment after the preview has finished leaving.</summary>
    protected virtual void ShowSoldOut()
    {
        float outTime = 0f;
        if (_itemPreviewGroup.Exists())
        {
            _itemPreviewGroup.Hide(false);
            outTime = _itemPreviewGroup._transitionOutTime;
        }
        DelayCall(() =>
        {
            if (_soldOutIndicator.Exists()) _soldOutIndicator.Show(false);
        }, outTime + SOLD_OUT_PAUSE);
    }
}
