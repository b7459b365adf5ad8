/*
 * Supplies the host-facing names to the base class and turns a click into a host call.
 */
namespace Hingeblade.Publishing;

/// <summary>The publisher's other games: a click asks the host to show them.</summary>
public sealed class MoreGameManager : ConfigurableButtonItem
{
    protected override string HostMethod => "SetMoreGame";
    /// <summary>
    /// Differs from HostMethod only in the case of its first letter.
    /// </summary>
    protected override string AnswerMethod => "setMoreGame";

    protected override void AskHost() => SetMoreGame(Name, AnswerMethod, TestValue);

    public void SetMoreGame(string objectName, string answerMethod, string testValue) => Ask(objectName, answerMethod, testValue);

    public void setMoreGame(string answer) => Answered(answer);

    /// <summary>
    /// If the host call throws, HostCalls swallows it and the click does nothing.
    /// </summary>
    public void MoreGame() => HostCalls.Call(World, "MoreGame");

    protected override void Clicked() => MoreGame();
}
