namespace Hingeblade.Publishing;

/// <summary>The player's "delete my data" item: a click asks the host to clear the game's data.</summary>
public sealed class HWZhuXiao : ConfigurableButtonItem
{
    protected override string HostMethod => "SetZhuXiao";
    protected override string AnswerMethod => "setZhuXiao";

    protected override void AskHost() => SetZhuXiao(Name, AnswerMethod, TestValue);

    public void SetZhuXiao(string objectName, string answerMethod, string testValue) => Ask(objectName, answerMethod, testValue);

    public void setZhuXiao(string answer) => Answered(answer);

    protected override void Clicked() => ADSS.Ins(World).CleanPackageData();
}
