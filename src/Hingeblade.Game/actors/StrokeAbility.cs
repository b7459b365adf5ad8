using Hingeblade.Core;

namespace Hingeblade.Actors;

/// <summary>An ability that places a still platform (a projectile with no velocity); placing the next removes the last.</summary>
public class StrokeAbility : BaseAbility
{
    public Prefab? _platformTemplate;
    public Transform? _platformSpawnPoint;

    /// <summary>The platform placed last.</summary>
    protected BaseProjectile? _platform;

    public BaseProjectile? Platform => _platform;

    public override void Use()
    {
        base.Use();
        // Only a platform that is still ours: once it died the pool may have handed it to someone else.
        if (_platform.Exists() && _platform._isAlive && _platform._owner == _owner) _platform.TriggerKill();
        _platform = null;
        if (_platformTemplate is null) return;
        var at = (_platformSpawnPoint ?? Transform).Position;
        _platform = LaunchProjectile(_platformTemplate, Vector3.Zero, at, changeLayer: false);
    }
}
