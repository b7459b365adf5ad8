/*
 * Rolls one drop table many times with a seeded generator and checks chance, independence and
 * order. The prefabs serve as identities to look for in the result; the test itself never
 * instantiates them.
 */
using Hingeblade.Actors;

namespace Hingeblade.Game.Tests.Actors;

public sealed class DropTableTests
{
    private static readonly Prefab Always = new("Always", w => w.CreateObject("a"));
    private static readonly Prefab Never = new("Never", w => w.CreateObject("n"));
    private static readonly Prefab HalfA = new("HalfA", w => w.CreateObject("ha"));
    private static readonly Prefab HalfB = new("HalfB", w => w.CreateObject("hb"));

    [Fact]
    public void Each_entry_rolls_on_its_own_chance_independently_and_drops_at_most_once_in_table_order()
    {
        // The entry without a template comes last at full chance, so if it were returned, HalfB
        // would no longer be the last drop.
        var table = new DropTable
        {
            _drops =
            [
                new() { _template = HalfA, _probability = 0.5f },
                new() { _template = Always, _probability = 1f },
                new() { _template = Never, _probability = 0f },
                new() { _template = HalfB, _probability = 0.5f },
                new() { _template = null, _probability = 1f },
            ],
        };
        // The fixed seed repeats the same rolls on every run, so the ranges below cannot fail by
        // chance.
        var random = new GameRandom(42);
        int a = 0, b = 0, both = 0;
        const int rolls = 20000;
        for (int i = 0; i < rolls; i++)
        {
            var drops = table.GetDrops(random);
            Assert.Contains(Always, drops);
            Assert.DoesNotContain(Never, drops);
            Assert.Equal(drops.Distinct().Count(), drops.Count);
            int ia = drops.IndexOf(HalfA), ib = drops.IndexOf(HalfB);
            if (ia >= 0) { a++; Assert.Equal(0, ia); }
            if (ib >= 0) { b++; Assert.Equal(drops.Count - 1, ib); }
            if (ia >= 0 && ib >= 0) both++;
        }
        Assert.InRange(a / (float)rolls, 0.48f, 0.52f);
        Assert.InRange(b / (float)rolls, 0.48f, 0.52f);
        // Independent halves meet in 0.5 * 0.5 = 0.25 of the rolls; a shared roll would give about
        // 0.5 or 0.
        Assert.InRange(both / (float)rolls, 0.23f, 0.27f);
        Assert.Empty(new DropTable().GetDrops(random));
    }
}
