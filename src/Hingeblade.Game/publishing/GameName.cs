/*
 * Asks the host for the game's name on every enabling and writes the answer to a label, while "-1"
 * deactivates the object instead.
 */
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;

namespace Hingeblade.Publishing;

/// <summary>The game's display name, as the host gives it.</summary>
public sealed class GameName : ConfigurableItem
{
    public UILabel? EmailNum;

    protected override string HostMethod => "SetGameName";
    /// <summary>
    /// Goes out with each request and is the name listed in HostMessageNames; EmailManager uses the
    /// same string, so only the object name sent along differs.
    /// </summary>
    protected override string AnswerMethod => "setEmail";

    protected override void AskHost() => SetEmail(Name, AnswerMethod, TestValue);

    public void SetEmail(string objectName, string answerMethod, string testValue) => Ask(objectName, answerMethod, testValue);

    public void setEmail(string answer) => Answered(answer);

    protected override void Shown(string answer)
    {
        // Without a label the answer is dropped silently.
        if (EmailNum is not null) LocalizedText.Set(EmailNum, answer);
    }
}
