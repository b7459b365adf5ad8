namespace Hingeblade.Actors;

/// <summary>The items an actor may drop when it dies, each with its own chance.</summary>
public sealed class DropTable
{
    public sealed class DropData
    {
        public Prefab? _template;

        /// <summary>Chance per roll, 0..1.</summary>
        public float _probability = 1f;
    }

    /// <summary>Rolled in order, each on its own.</summary>
    public List<DropData> _drops = new();

    /// <summary>
    /// One roll: each entry independently, in order, drops when a uniform draw in [0, 1] is at most its chance; a
    /// chance of 0 never drops, although the draw can be exactly 0. The caller passes its seeded source so replays
    /// drop the same items.
    /// </summary>
    public List<Prefab> GetDrops(GameRandom random)
    {
        var result = new List<Prefab>();
        GetDrops(random, result);
        return result;
    }

    /// <summary>As <see cref="GetDrops(GameRandom)"/>, adding to <paramref name="into"/>: a death in play makes no list.</summary>
    public void GetDrops(GameRandom random, List<Prefab> into)
    {
        for (int i = 0; i < _drops.Count; i++)
        {
            var drop = _drops[i];
            float draw = random.Value;
            if (drop._probability > 0f && draw <= drop._probability && drop._template is not null) into.Add(drop._template);
        }
    }
}
