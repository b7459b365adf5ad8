/*
 * Pins the range of the view's centre: half a view in from each map edge, or the map's middle on
 * an axis where the map is smaller.
 */
using Hingeblade.Levels;

namespace Hingeblade.Game.Tests.Levels;

public class DefaultCameraRangeTests
{
    /// <summary>
    /// In the "wide but low" row, x runs from −20 + 8 to 20 − 8, while the height of 6 is under 10,
    /// so y stays at (2 + 8) / 2 = 5.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2> Maps() => new()
    {
        // Map corners, then where the view's centre may go, for a view 16 × 10 (half 8 × 5).
        { "larger than the view", new(0, 0), new(40, 20), new(8, 5), new(32, 15) },
        { "smaller: centred", new(0, 0), new(10, 6), new(5, 3), new(5, 3) },
        { "wide but low", new(-20, 2), new(20, 8), new(-12, 5), new(12, 5) },
        { "exactly the view", new(0, 0), new(16, 10), new(8, 5), new(8, 5) },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_view_stays_on_the_map_and_is_centred_where_the_map_is_smaller(string _, Vector2 mapMin, Vector2 mapMax, Vector2 min, Vector2 max)
    {
        Assert.Equal((min, max), DefaultCameraRange.For(mapMin, mapMax, new Vector2(8, 5)));
    }
}
