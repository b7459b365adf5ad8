namespace Hingeblade.Engine;

/// <summary>
/// A component that takes messages from the host application. Only the methods it lists are ever delivered to it;
/// the router never looks methods up by reflection.
/// </summary>
public interface IHostMessageReceiver
{
    /// <summary>The method names this receiver answers to, compared exactly.</summary>
    IReadOnlyCollection<string> HostMessageNames { get; }

    /// <summary>Handles one listed message. <paramref name="payload"/> is empty for a message without argument.</summary>
    void ReceiveHostMessage(string method, string payload);
}
