/*
 * Replays the climbing table's recorded patterns through ClimbProbe, one test case per table row.
 * Rows finds and parses the table, the first test checks the table itself, and the second runs
 * each pattern and falls back to a seeded search if the exact replay no longer reaches the top.
 */
using System.Globalization;
using Hingeblade.Core;
using Hingeblade.Prefabs;
using Hingeblade.Probes;

namespace Hingeblade.Game.Tests.Probes;

/// <summary>The level design is built from assets/levels/CLIMBING.md; the probe must still climb what it promises.</summary>
public sealed class ClimbTableTests
{
    /// <summary>
    /// Height the fallback search may give up, in the table's units.
    /// </summary>
    private const float Tolerance = 0.25f;

    public static IEnumerable<object[]> Rows()
    {
        // Tests run from a build output folder, so the search climbs parent folders until one
        // contains the table.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "assets", "levels", "CLIMBING.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        foreach (var line in File.ReadLines(Path.Combine(dir!.FullName, "assets", "levels", "CLIMBING.md")))
        {
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            // A row's leading '|' makes cells[0] empty, so columns count from 1. Headings,
            // separators and prose fail the cell count or the integer parse and are skipped.
            if (cells.Length < 9 || !int.TryParse(cells[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int length)) continue;
            yield return new object[] { length, float.Parse(cells[3], CultureInfo.InvariantCulture), cells[8].Trim('`') };
        }
    }

    [Fact]
    public void The_table_has_every_form_and_each_longer_one_climbs_higher()
    {
        var heights = Rows().OrderBy(r => (int)r[0]).Select(r => (float)r[1]).ToList();
        Assert.Equal(PlayerBuilder.Tuning.FormCount, heights.Count);
        for (int i = 1; i < heights.Count; i++) Assert.True(heights[i] > heights[i - 1], $"length {i} climbs no higher than {i - 1}");
        Assert.True(heights[0] >= 2f * PlayerBuilder.Tuning.BodyRadius, "the first blade vaults one body height");
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_probe_still_climbs_each_row_within_the_tolerance(int length, float height, string pattern)
    {
        var recorded = ClimbProbe.Run(length, height, ClimbProbe.Pattern.Parse(pattern));
        // Embedding and excess speed fail the row at once, even if the climb succeeds; the search
        // below excuses only a missed top.
        Assert.Equal(0, recorded.EmbeddedSteps);
        Assert.True(recorded.TopSpeed <= PlayerBuilder.Tuning.MaxBodySpeed + 1f, $"top speed {recorded.TopSpeed}");
        if (recorded.OnTop) return;

        // The exact pattern may drift with the physics; a short search must still manage a step a little lower.
        var random = new GameRandom(11UL + (ulong)length);
        // The seed depends only on the length, so a row's search repeats exactly from run to run.
        var start = ClimbProbe.Pattern.Parse(pattern);
        for (int i = 0; i < 150; i++)
        {
            // Two tries in three vary the recorded pattern, each time from the original; every
            // third is wholly random, in case the recorded one no longer leads anywhere.
            var p = i % 3 == 2 ? ClimbProbe.RandomPattern(random) : ClimbProbe.Mutate(start, random);
            if (ClimbProbe.Run(length, height - Tolerance, p).OnTop) return;
        }
        Assert.Fail($"length {length}: nothing climbed {height - Tolerance}");
    }
}
