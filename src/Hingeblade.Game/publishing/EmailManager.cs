using Hingeblade.Engine.UI;
using Hingeblade.Presentation;

namespace Hingeblade.Publishing;

/// <summary>The service mailbox: the host gives the name before the at sign; the item is a label, never a button.</summary>
public sealed class EmailManager : ConfigurableItem
{
    /// <summary>The public mail domain the service mailbox lives at.</summary>
    public const string MAIL_DOMAIN_SUFFIX = "@gmail.com";

    public UILabel? EmailNum;

    protected override string HostMethod => "SetEmail";
    protected override string AnswerMethod => "setEmail";

    protected override void AskHost() => SetEmail(Name, AnswerMethod, TestValue);

    protected override void AfterAsking()
    {
        if (GetComponent<UIButton>() is { } button) button.Interactable = false;
    }

    public void SetEmail(string objectName, string answerMethod, string testValue) => Ask(objectName, answerMethod, testValue);

    public void setEmail(string answer) => Answered(answer);

    protected override void Shown(string answer)
    {
        if (EmailNum is not null) LocalizedText.SetFormatted(EmailNum, PublisherTexts.ServiceMailbox, answer + MAIL_DOMAIN_SUFFIX);
    }
}
