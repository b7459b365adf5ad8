/*
 * Checks how StageManager clamps and shows stages, and where it places the dragon room. Make
 * builds a manager with empty stage objects. The starting stage comes from the static
 * s_resetStage, which has to be set before Make and is put back to 0 in Dispose so that it does
 * not leak into other tests.
 */
using Hingeblade.Core;

namespace Hingeblade.Game.Tests.Core;

public sealed class StageManagerTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose()
    {
        StageManager.s_resetStage = 0;
        _game.Dispose();
    }

    private StageManager Make(int stages)
    {
        var world = _game.World;
        var list = Enumerable.Range(0, stages).Select(i => world.CreateObject($"Stage {i}")).ToArray();
        var room = world.CreateObject("Dragon Room");
        // The fields are filled in the setup callback because the manager has already chosen its
        // stage by the time AddComponent returns.
        return world.CreateObject("Stages").AddComponent<StageManager>(m => { m._stages = list; m._dragonRoom = room; });
    }

    /// <summary>
    /// The room stands at 30 * (active + 1). With five stages, 2 gives 90, -3 is clamped to 0 and
    /// gives 30, and 9 is clamped to 4 and gives 150.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 90f)]
    [InlineData(-3, 0, 30f)]
    [InlineData(9, 4, 150f)]
    public void Set_stage_shows_the_stages_up_to_the_active_one_and_puts_the_dragon_room_after_it(int asked, int active, float roomX)
    {
        var stages = Make(5);
        stages.SetStage(asked);
        Assert.Equal(active, stages._activeStage);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i <= active), stages._stages.Select(s => s.ActiveSelf));
        Assert.Equal(new Vector3(roomX, 0, 0), stages._dragonRoom!.Transform.Position);
    }

    [Fact]
    public void A_new_stage_manager_starts_at_the_practice_stage()
    {
        StageManager.s_resetStage = 3;
        var stages = Make(5);
        Assert.True(StageManager.s_isPractice);
        Assert.Equal(3, stages._activeStage);
        Assert.Same(stages, StageManager.Instance);
    }

    [Fact]
    public void The_next_stage_advances_to_the_last_and_stays_there()
    {
        var stages = Make(3);
        var last = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            // Read before each step, so the four samples belong to stages 0, 1, 2 and 2.
            last.Add(stages.isLastStage);
            stages.TransitionToNextStage();
        }
        Assert.Equal([false, false, true, true], last);
        Assert.Equal(2, stages._activeStage);
        Assert.Equal(new Vector3(90f, 0f, 0f), stages._dragonRoom!.Transform.Position);
    }
}
