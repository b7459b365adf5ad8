using Hingeblade.Core;
using Hingeblade.Player;
using Hingeblade.Probes;
using Hingeblade.Scenes;

namespace Hingeblade.Game.Tests.Scenes;

public sealed class PracticeRoomTests : IDisposable
{
    private readonly TestGame _game = new();

    public PracticeRoomTests() => GameScenes.Register(_game.World.Scenes);

    public void Dispose()
    {
        Main.s_sceneToLoad = 0;
        _game.Dispose();
        CheckPointTrigger.s_activeCheckPoint = null;
    }

    [Fact]
    public void Opened_on_its_own_the_room_boots_the_game_with_the_player_at_the_lit_start_checkpoint_and_the_keys_walk_it()
    {
        _game.World.Scenes.LoadScene(PracticeRoom.Name);
        _game.Runner.RunSeconds(1.5f);
        var main = Main.Instance!;
        var player = PlayerController.Instance!;
        Assert.Equal(PracticeRoom.Name, main.LoadedScene!.Name);
        Assert.Equal("Start Checkpoint", CheckPointTrigger.s_activeCheckPoint!.Name);
        Assert.True(CheckPointTrigger.s_activeCheckPoint._particleSystem!.Emitting);
        Assert.Equal(0f, player._playerActor!.Transform.Position.X, 0.1f);
        Assert.True(player._playerActor._isGrounded);
        Assert.NotNull(MobileControlsUI.Instance);

        // Keys do nothing on the title screen; any key starts the run, then D walks.
        var input = _game.Runner.Input;
        input.Press(_game.Runner.NextFrame, KeyCode.Space);
        _game.Runner.RunFrames(3);
        Assert.Equal(Main.GameState.Game, main._state);
        input.Press(_game.Runner.NextFrame, KeyCode.D, 30);
        _game.Runner.RunFrames(30);
        Assert.InRange(player._playerActor.Transform.Position.X, 1f, PracticeRoom.Walls[0].X);

        // The mouse turns the sword over the level (the on-screen buttons are hidden on the keyboard).
        var joint = player._sword!._swordJoint!;
        input.MovePointer(_game.Runner.NextFrame, new Vector2(640f, 200f));
        input.Press(_game.Runner.NextFrame, KeyCode.Mouse0, 3);
        _game.Runner.RunFrames(3);
        Assert.True(joint.UseMotor);
        Assert.Equal(-500f, joint.Motor.MotorSpeed);
        _game.Runner.RunFrames(2);
        Assert.False(joint.UseMotor);
        Assert.False(MobileControlsUI.Instance._buttons!.ActiveSelf);

        // With the buttons up, the press on the right sword button turns the sword through the button, and a click
        // elsewhere is no turn.
        input.Press(_game.Runner.NextFrame, KeyCode.H);
        _game.Runner.RunFrames(2);
        input.MovePointer(_game.Runner.NextFrame, new Vector2(1130f, 571f)); // the right sword button, bottom right
        input.Press(_game.Runner.NextFrame, KeyCode.Mouse0, 3);
        _game.Runner.RunFrames(3);
        Assert.True(joint.UseMotor);
        Assert.Equal(500f, joint.Motor.MotorSpeed);
        _game.Runner.RunFrames(2);
        input.MovePointer(_game.Runner.NextFrame, new Vector2(640f, 200f));
        input.Press(_game.Runner.NextFrame, KeyCode.Mouse0, 3);
        _game.Runner.RunFrames(3);
        Assert.False(joint.UseMotor);
    }

    [Fact]
    public void The_walls_rise_from_easy_to_hard_and_the_first_blade_s_walls_get_harder_one_by_one_by_the_climb_probe()
    {
        var heights = PracticeRoom.Walls.Select(w => w.Height).ToArray();
        Assert.Equal(heights.Order(), heights);
        // A newcomer's try: walk up to the wall and hold the turn key about a second, from a few places.
        var shares = heights.Take(PracticeRoom.FirstBladeWalls).Select(h =>
        {
            int climbed = 0, tries = 0;
            foreach (float distance in new[] { 1f, 1.5f, 2f, 2.5f })
                foreach (float hold in new[] { 0.8f, 1f, 1.2f })
                {
                    tries++;
                    var pattern = new ClimbProbe.Pattern(distance, 0.2f, 1, hold, 0, 0.05f, 0, 0.05f, 0, 0.05f, Walk: true);
                    if (ClimbProbe.Run(0, h, pattern).OnTop) climbed++;
                }
            return climbed / (float)tries;
        }).ToArray();
        Assert.True(shares[0] >= 0.66f, $"the first wall climbs in only {shares[0]:P0} of plain tries");
        for (int i = 1; i < shares.Length; i++) Assert.True(shares[i] <= shares[i - 1], $"wall {i + 1} ({shares[i]:P0}) is easier than wall {i} ({shares[i - 1]:P0})");
        Assert.True(shares[^1] > 0f, "the first blade's last wall is out of reach");
    }
}
