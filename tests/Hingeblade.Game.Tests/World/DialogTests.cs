/*
 * Checks how DialogData chooses a line under each scheme and how actors pass it to their speech
 * bubbles. The position in a sequence lives in the data object, not in the actor, so actors that
 * share one asset advance it together.
 */
using Hingeblade.Actors;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.World;

namespace Hingeblade.Game.Tests.World;

public sealed class DialogTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private static DialogData Data(DialogScheme scheme, params string[] lines) => new() { _dialogScheme = scheme, _dialog = [.. lines] };

    /// <summary>
    /// Five calls on three lines: repeating wraps round after "c", while once stays on it. The
    /// stage index is clamped, so 5 gives "c" and -1 gives "a". An unknown scheme yields five empty
    /// strings, which join into four spaces.
    /// </summary>
    [Theory]
    [InlineData(DialogScheme.SequenceRepeat, 0, "a b c a b")]
    [InlineData(DialogScheme.SequenceOnce, 0, "a b c c c")]
    [InlineData(DialogScheme.StageIndex, 5, "c c c c c")]
    [InlineData(DialogScheme.StageIndex, -1, "a a a a a")]
    [InlineData((DialogScheme)9, 0, "    ")]
    public void Each_scheme_picks_its_lines(DialogScheme scheme, int stage, string expected)
    {
        var data = Data(scheme, "a", "b", "c");
        // The query is lazy: the five calls happen in order while string.Join walks it.
        var got = Enumerable.Range(0, 5).Select(_ => data.GetDialog(_game.World.Random, stage));
        Assert.Equal(expected, string.Join(' ', got));
    }

    [Fact]
    public void Actors_sharing_one_asset_share_its_sequence_and_an_empty_line_keeps_the_bubble()
    {
        var data = Data(DialogScheme.SequenceRepeat, "first", "second", "third");
        DialogUI Bubble(string name)
        {
            var go = _game.World.CreateObject(name);
            go.AddComponent<UILabel>();
            var text = go.AddComponent<TextUI>();
            return _game.World.CreateObject(name + " Speaker").AddComponent<DialogUI>(d => d._text = text);
        }
        var smith = _game.World.CreateObject("Smith").AddComponent<BaseNpcActor>(a => { a._dialogData = data; a._dialogUI = Bubble("a"); });
        var shop = _game.World.CreateObject("Shop").AddComponent<BaseNpcActor>(a => { a._dialogData = data; a._dialogUI = Bubble("b"); });
        smith.ShowDialog();
        shop.ShowDialog();
        // This is the third call on the shared data, so the smith skips "second", which the shop
        // has already taken.
        smith.ShowDialog();
        Assert.Equal("third", smith._dialogUI!._dialog);
        Assert.Equal("second", shop._dialogUI!._dialog);

        // An asset without lines gives an empty line; the bubble must then keep its old text and
        // stay visible.
        shop._dialogData = Data(DialogScheme.Random);
        shop.ShowDialog();
        Assert.Equal("second", shop._dialogUI._dialog);
        Assert.True(shop._dialogUI._text!.GameObject.ActiveSelf);
    }
}
