using System.Collections.Concurrent;

namespace Hingeblade.Engine;

/// <summary>Calls into a host application by method name; answers come back through <see cref="HostMessageRouter"/>.</summary>
public interface IHostBridge
{
    void Call(string method);
    void Call(string method, string arg1, string arg2, string arg3);

    /// <summary>Called once by the world that uses this bridge, so the host can answer through its messages.</summary>
    void Attach(GameWorld world)
    {
    }
}

/// <summary>A bridge with no host behind it (headless runs, tests): every call does nothing.</summary>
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

/// <summary>
/// Messages from the host to named scene objects. The host may post from any thread; messages are delivered on the
/// main thread between frames, in the order they were posted, to the <see cref="IHostMessageReceiver"/> components
/// of the first active object with that name that list the method.
/// </summary>
public sealed class HostMessageRouter
{
    private readonly GameWorld _world;
    private readonly ConcurrentQueue<HostMessage> _queue = new();
    private readonly List<IHostMessageReceiver> _receivers = new();

    internal HostMessageRouter(GameWorld world)
    {
        _world = world;
    }

    internal GameWorld World => _world;

    /// <summary>Messages waiting for the next frame.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>
    /// Queues a message for the next frame. Safe to call from any thread. The payload is the message's one string;
    /// null or empty for a message without argument.
    /// </summary>
    public void Post(string objectName, string method, string? payload = null)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        _queue.Enqueue(new HostMessage(objectName, method, payload ?? ""));
    }

    /// <summary>Hands queued messages to their receivers (HostMessages phase).</summary>
    internal void DeliverQueued()
    {
        if (_queue.IsEmpty) return;
        // Messages posted while these are delivered wait for the next frame.
        for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var message); n--) Deliver(message);
    }

    private void Deliver(in HostMessage message)
    {
        var target = FindLiveObject(message.ObjectName);
        if (target is null)
        {
            _world.Log.Warning($"Host message '{message.Method}' dropped: no active object named '{message.ObjectName}'.");
            return;
        }

        _receivers.Clear();
        target.GetComponents(_receivers);
        bool delivered = false;
        foreach (var receiver in _receivers)
        {
            if (receiver is Component { IsLive: false }) continue;
            try
            {
                if (!receiver.HostMessageNames.Contains(message.Method)) continue;
                delivered = true;
                receiver.ReceiveHostMessage(message.Method, message.Payload);
            }
            catch (Exception e) when (!_world.StrictErrors)
            {
                _world.Log.Exception(e, $"host message '{message.Method}' to {receiver}");
            }
        }
        _receivers.Clear();
        if (!delivered)
            _world.Log.Warning($"Host message '{message.Method}' dropped: nothing on '{message.ObjectName}' takes it.");
    }

    /// <summary>Objects kept across loads first, then the loaded scenes in load order; roots before their children.</summary>
    private GameObject? FindLiveObject(string name)
    {
        var found = FindIn(_world.Scenes.KeptScene, name);
        var loaded = _world.Scenes.LoadedScenes;
        for (int i = 0; found is null && i < loaded.Count; i++) found = FindIn(loaded[i], name);
        return found;
    }

    private static GameObject? FindIn(Scene scene, string name)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindIn(roots[i], name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return null;
        if (string.Equals(go.Name, name, StringComparison.Ordinal)) return go;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    private readonly record struct HostMessage(string ObjectName, string Method, string Payload);
}
