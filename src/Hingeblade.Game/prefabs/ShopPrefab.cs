using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;
using Hingeblade.World;

namespace Hingeblade.Prefabs;

/// <summary>What a shop sells: the item's name, picture, price, template and stock (negative: never runs out).</summary>
public sealed record ShopOffer(string Name, Sprite? Picture, int Cost, Prefab Item, int Stock = -1);

/// <summary>
/// A shop point: the hooded keeper, the item hopping on a stand beside them, the sold-out sign waiting in its place,
/// the speech bubble, and an interaction area on the player-only layer.
/// </summary>
public static class ShopPrefab
{
    public static readonly Vector2 InteractionSize = new(2.6f, 2f);

    public static ShopPoint Shop(SceneBuildContext ctx, Transform parent, Vector3 position, ShopOffer offer)
    {
        var go = ctx.CreateObject("Shop", parent);
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        // Only the player reaches the area: enemies, bolts and pick-ups passing by do not talk to the keeper.
        var area = PlayerTriggers.AddBox(go, InteractionSize, new Vector2(0f, InteractionSize.Y / 2f));

        var model = ctx.CreateObject("Keeper", go.Transform);
        var keeper = model.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Sprite("keeper_0"); r.SortingOrder = 6; });
        var idle = GameArt.Animation("KeeperIdle");
        var nod = GameArt.Animation("KeeperNod");
        var animator = model.AddComponent<SpriteAnimator>(a =>
        {
            a._renderer = keeper;
            a._animations = [idle, nod];
            a._defaultAnim = idle._name;
            a._handleMovement = false;
        });

        // The stand with the item on it, to the keeper's right; the sign takes its place when the stock is gone.
        var stand = new Vector3(0.85f, 0.35f, 0f);
        var preview = ctx.CreateObject("Preview", go.Transform);
        preview.Transform.LocalPosition = stand;
        var previewGroup = preview.AddComponent<ScaleInUI>(u => { u._transitionOutTime = 0.3f; u._transitionInTime = 0.3f; });
        var hop = ctx.CreateObject("Hop", preview.Transform);
        hop.AddComponent<Bobble>(b => { b._bobbleHeight = 0.12f; b._bobbleSpeed = 3f; });
        var previewRenderer = hop.AddComponent<SpriteRenderer>(r => r.SortingOrder = 7);

        var sign = ctx.CreateObject("Sold Out", go.Transform);
        sign.Transform.LocalPosition = new Vector3(stand.X, 0f, 0f);
        sign.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Sprite("sold_out"); r.SortingOrder = 7; });
        var soldOut = sign.AddComponent<ScaleInUI>(u => u._transitionInTime = 0.4f);
        sign.Transform.LocalScale = new Vector3(ScaleInUI.MIN_SCALE);
        sign.SetActive(false);

        var bubble = SpeechBubble.Build(ctx, go.Transform, new Vector3(-0.2f, 1.25f, 0f));

        return go.AddComponent<ShopPoint>(s =>
        {
            s._rigidBody = body;
            s._collider = area;
            s._sprite = keeper;
            s._animator = animator;
            s._model = model;
            s._interactAnims = [nod];
            s._dialogUI = bubble;
            s._itemName = offer.Name;
            s._itemSprite = offer.Picture;
            s._cost = offer.Cost;
            s._itemTemplate = offer.Item;
            s._stock = offer.Stock;
            s._itemPreviewGroup = previewGroup;
            s._itemPreviewRenderer = previewRenderer;
            s._soldOutIndicator = soldOut;
            // Toward the player's side of the stand, high enough to clear the keeper.
            s._itemSpawnOffset = new Vector3(0f, 0.5f, 0f);
            s._itemSpawnForce = new Vector3(1f, 3.5f, 0f);
            s._purchaseSfx = ActionPrefabs.One("purchase");
        });
    }
}
