using Hingeblade.Core;

namespace Hingeblade.Actors;

/// <summary>
/// Something an actor triggers: a weapon swing, a launcher, an ability. The owner never calls it directly; it queues
/// a request, which the usable serves once its cooldown allows.
/// </summary>
public class BaseUsable : BaseEntity
{
    /// <summary>The actor that uses it; set by the owner's initialisation or by <see cref="SetOwner"/>.</summary>
    public BaseActor? _owner;

    /// <summary>How long a request waits for the usable to become usable.</summary>
    public float _queueCancelTime = 0.1f;

    protected bool _queued;
    protected float _queueCancelTimer;

    public bool IsQueued => _queued;

    public void SetOwner(BaseActor? actor) => _owner = actor;

    /// <summary>Asks for one use; the request lives <see cref="_queueCancelTime"/> seconds.</summary>
    public void QueueUsage()
    {
        _queued = true;
        _queueCancelTimer = _queueCancelTime;
    }
}
