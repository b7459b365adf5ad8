namespace Hingeblade.Engine;

/// <summary>Calls into a host application by method name. On the desktop there is no host.</summary>
public interface IHostBridge
{
    void Call(string method);
    void Call(string method, string arg1, string arg2, string arg3);
}

/// <summary>The desktop's bridge: every call does nothing.</summary>
public sealed class NullHostBridge : IHostBridge
{
    public static readonly NullHostBridge Instance = new();

    public void Call(string method)
    {
    }

    public void Call(string method, string arg1, string arg2, string arg3)
    {
    }
}

/// <summary>Messages from the host to named scene objects, delivered between frames.</summary>
public sealed class HostMessageRouter
{
    private readonly World _world;

    internal HostMessageRouter(World world)
    {
        _world = world;
    }

    internal World World => _world;

    /// <summary>Hands queued messages to their receivers (HostMessages phase).</summary>
    internal void DeliverQueued()
    {
    }
}
