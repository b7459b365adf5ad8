/*
 * Connects the class names used in level files to the prefabs that make pick-ups, enemies and
 * shops. Register must run before a map using these classes is built; it only stores builders,
 * which run later, once per placed object. Pick-ups and enemies go through Place, while shops go
 * through BuildShop, which reads and checks their properties first. Both insist on a point object
 * and build the prefab beneath it.
 */
using Hingeblade.Actors;
using Hingeblade.Prefabs;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Levels;

/// <summary>
/// The action framework's classes in level files: pick-ups, shops and enemies, each placed as a point where it
/// stands (or lies).
/// </summary>
internal static class ActionLevelClasses
{
    /// <summary>What a shop in a level file can sell, by the name its "_itemTemplate" property gives.</summary>
    private static readonly Dictionary<string, (Prefab Item, string Picture)> ShopItems = new(StringComparer.Ordinal)
    {
        ["Potion"] = (PickupPrefabs.PotionTemplate, "potion"),
        ["HeartGem"] = (PickupPrefabs.HeartGemTemplate, "heart_gem_0"),
        ["Coin"] = (PickupPrefabs.CoinTemplate, "coin_0"),
    };

    public static void Register()
    {
        LevelObjects.Register("MoneyItem", o => Place(o, (ctx, parent, p) => PickupPrefabs.Coin(ctx, parent, p)));
        LevelObjects.Register("RecoveryItem", o => Place(o, (ctx, parent, p) => PickupPrefabs.Potion(ctx, parent, p)));
        LevelObjects.Register("StatIncreaseItem", o => Place(o, (ctx, parent, p) => PickupPrefabs.HeartGem(ctx, parent, p)));
        // Enemy builders return a component, so its GameObject is taken to fit the delegate Place
        // expects.
        LevelObjects.Register("Patroller", o => Place(o, (ctx, parent, p) => EnemyPrefabs.Patroller(ctx, parent, p).GameObject));
        LevelObjects.Register("Raider", o => Place(o, (ctx, parent, p) => EnemyPrefabs.Raider(ctx, parent, p).GameObject));
        LevelObjects.Register("Turret", o => Place(o, (ctx, parent, p) => EnemyPrefabs.Turret(ctx, parent, p, ActionPrefabs.DeflectableBolt).GameObject));
        LevelObjects.Register("ShopPoint", BuildShop);
    }

    private static void Place(LevelObject o, Func<SceneBuildContext, Transform, Vector3, GameObject> build)
    {
        o.RequirePoint();
        // Parenting under the map object matters: LevelBuild searches its children when another
        // object's reference asks for a component.
        build(o.Context, o.GameObject.Transform, new Vector3(o.Position, 0f));
    }

    private static void BuildShop(LevelObject o)
    {
        o.RequirePoint();
        string name = o.String("_itemName");
        int cost = o.Int("_cost");
        int stock = o.Int("_stock", -1);
        string item = o.String("_itemTemplate");
        // Matching is case-sensitive: "Potion" is found, "potion" throws and lists the valid
        // names.
        if (!ShopItems.TryGetValue(item, out var sold))
            throw o.Error("_itemTemplate", $"names '{item}'; a shop sells one of: {string.Join(", ", ShopItems.Keys)}.");
        // A cost of 0 passes; -1 stops the load.
        if (cost < 0) throw o.Error("_cost", "is below 0.");
        ShopPrefab.Shop(o.Context, o.GameObject.Transform, new Vector3(o.Position, 0f), new ShopOffer(name, GameArt.Sprite(sold.Picture), cost, sold.Item, stock));
    }
}
