using Hingeblade.Core;
using Hingeblade.Game.Tests.Screens;
using Hingeblade.Player;
using Hingeblade.World;

namespace Hingeblade.Game.Tests.World;

/// <summary>Stage 2's first step is the first one too tall to vault from against its wall; a hint there says what to do.</summary>
public sealed class TallStepHintTests : IDisposable
{
    private readonly PauseRig _rig;

    public TallStepHintTests()
    {
        // Later stages stand only once reached: start the game at stage 2, as its practice does.
        StageManager.s_resetStage = 1;
        _rig = new PauseRig();
    }

    public void Dispose()
    {
        StageManager.s_resetStage = 0;
        _rig.Dispose();
    }

    [Fact]
    public void Standing_at_the_foot_of_stage_twos_tall_step_shows_the_hint_and_climbing_it_puts_the_hint_away()
    {
        _rig.StartRun();
        var hints = new List<TutorialTrigger>();
        foreach (var root in _rig.World.Scenes.LoadedScenes.SelectMany(s => s.RootObjects)) root.GetComponentsInChildren(hints, includeInactive: true);
        var hint = hints.Single(h => h._text!._text!.Text.Contains("back off a pace", StringComparison.Ordinal));
        Assert.EndsWith("hold Right", hint._text!._text!.Text, StringComparison.Ordinal); // the bound key, by name

        // Pressed against the step's wall, then a pace back from it: the hint stays while the player tries.
        PlayerController.Instance!.TeleportPlayer(new Vector3(32.4f, 0.5f, 0f));
        _rig.Frames(60);
        Assert.True(hint.IsShown);
        PlayerController.Instance.TeleportPlayer(new Vector3(29.5f, 0.5f, 0f));
        _rig.Frames(60);
        Assert.False(hint.IsCompleted);

        // On top of the step.
        PlayerController.Instance.TeleportPlayer(new Vector3(36f, 2.2f, 0f));
        _rig.Frames(60);
        Assert.True(hint.IsCompleted);
    }
}
