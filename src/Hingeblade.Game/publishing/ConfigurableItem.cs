namespace Hingeblade.Publishing;

/// <summary>
/// An item of a publisher screen that the host configures: on every enabling it asks the host with its own object's
/// name, its answer method and <see cref="TestValue"/>; the host answers that method with one string, "-1" meaning
/// the item is not offered.
/// </summary>
public abstract class ConfigurableItem : Behaviour, IHostMessageReceiver
{
    public string TestValue = "-1";

    private string[]? _messageNames;

    /// <summary>The host method that asks, such as "SetPolicy".</summary>
    protected abstract string HostMethod { get; }

    /// <summary>The method of this item the host answers, such as "setPolicy".</summary>
    protected abstract string AnswerMethod { get; }

    public IReadOnlyCollection<string> HostMessageNames => _messageNames ??= [AnswerMethod];

    public void ReceiveHostMessage(string method, string payload) => Answered(payload);

    protected override void OnEnable()
    {
        base.OnEnable();
        AskHost();
        AfterAsking();
    }

    /// <summary>Calls the item's setter with its own name, its answer method and <see cref="TestValue"/>.</summary>
    protected abstract void AskHost();

    /// <summary>The item's own button handling, after every enabling.</summary>
    protected virtual void AfterAsking()
    {
    }

    /// <summary>An answer other than "-1".</summary>
    protected virtual void Shown(string answer)
    {
    }

    protected void Ask(string name, string answerMethod, string testValue) => HostCalls.Call(World, HostMethod, name, answerMethod, testValue);

    protected void Answered(string answer)
    {
        if (answer == "-1")
        {
            World.Log.Info("隐藏" + Name);
            GameObject.SetActive(false);
            return;
        }
        Shown(answer);
    }
}
