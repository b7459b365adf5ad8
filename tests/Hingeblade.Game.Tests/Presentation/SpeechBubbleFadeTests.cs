/*
 * Runs a speech bubble in a small test scene and reads its alpha as the speaker moves in and out
 * of the camera's view. The constructor builds the scene, shows one line and lets it settle, so
 * each test starts with the bubble up. The tests then move only the speaker and let simulated time
 * pass, checking the background and the line of text.
 */
using Hingeblade.Engine.UI;
using Hingeblade.Prefabs;
using Hingeblade.Presentation;
using Hingeblade.Scenes;
using Hingeblade.World;

namespace Hingeblade.Game.Tests.Presentation;

/// <summary>A speaker's bubble while the camera looks at the speaker, and after the speaker has gone out of view.</summary>
public sealed class SpeechBubbleFadeTests : IDisposable
{
    private readonly TestGame _game = new();
    private GameObject _speaker = null!;
    private DialogUI _dialog = null!;

    public SpeechBubbleFadeTests()
    {
        // The callback fills both fields, so they stay null until the scene has loaded; ShowDialog
        // has to come after that.
        _game.World.Scenes.Register("Room", ctx =>
        {
            CameraRigBuilder.Build(ctx.World);
            _speaker = ctx.CreateObject("Speaker");
            _dialog = SpeechBubble.Build(ctx, _speaker.Transform, new Vector3(0f, 1.5f, 0f));
        });
        _game.World.Scenes.LoadScene("Room");
        _game.Frames(2);
        _dialog.ShowDialog("Smoked already? Here, I added a length.");
        _game.Frames(30);
    }

    public void Dispose() => _game.Dispose();

    private float Shown => _dialog._text!.GetComponent<UIImage>()!.Alpha;

    private float LineShown => _dialog._text!.GameObject.Transform.Children[0].GameObject.GetComponent<UILabel>()!.Alpha;

    [Fact]
    public void The_bubble_stays_while_its_speaker_is_in_view_fades_a_few_seconds_after_it_leaves_and_returns_with_it()
    {
        _game.Runner.RunSeconds(10f);
        Assert.Equal((1f, 1f), (Shown, LineShown));

        // Off to the side, far out of the view: the bubble is pushed along the edge for a while, then fades.
        _speaker.Transform.Position = new Vector3(40f, 0f, 0f);
        _game.Runner.RunSeconds(2f);
        Assert.Equal(1f, Shown);
        // Four seconds out of view by now: the alpha was still full at two, so the whole fade
        // falls between the two checks.
        _game.Runner.RunSeconds(2f);
        Assert.Equal((0f, 0f), (Shown, LineShown));
        Assert.True(_dialog._text!.GameObject.ActiveSelf, "the line is still said, only not shown");

        _speaker.Transform.Position = Vector3.Zero;
        _game.Runner.RunSeconds(1f);
        Assert.Equal((1f, 1f), (Shown, LineShown));
    }

    [Fact]
    public void A_speaker_that_only_passes_out_of_view_keeps_its_bubble()
    {
        // Eight seconds out of view in all but only two at a stretch, so the wait must start again
        // at each return.
        for (int i = 0; i < 4; i++)
        {
            _speaker.Transform.Position = new Vector3(40f, 0f, 0f);
            _game.Runner.RunSeconds(2f);
            _speaker.Transform.Position = Vector3.Zero;
            _game.Runner.RunSeconds(0.5f);
        }
        Assert.Equal(1f, Shown);
    }
}
