namespace Hingeblade.Publishing;

/// <summary>The privacy policy item: a click asks the host to show the policy.</summary>
public sealed class PolicyManager : ConfigurableButtonItem
{
    protected override string HostMethod => "SetPolicy";
    protected override string AnswerMethod => "setPolicy";

    protected override void AskHost() => SetPolicy(Name, AnswerMethod, TestValue);

    public void SetPolicy(string objectName, string answerMethod, string testValue) => Ask(objectName, answerMethod, testValue);

    public void setPolicy(string answer) => Answered(answer);

    public void Policy() => HostCalls.Call(World, "Policy");

    protected override void Clicked() => Policy();
}
