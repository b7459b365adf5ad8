namespace Hingeblade.Core;

/// <summary>Keeps one entity from a prefab alive at a spawn point, making a new one a while after the last one died.</summary>
public class EntitySpawner : BaseEntity
{
    public Prefab? _spawnTemplate;
    public float _spawnDelay = 2f;
    public Transform? _spawnPosition;
    public Vector3 _spawnOffset = new(0f, 0.5f, 0f);
    public float _spawnDelayTimer;
    public BaseEntity? _spawnedEntity;

    public override void Init()
    {
        base.Init();
        _spawnPosition ??= Transform;
    }

    public override void ControlledUpdate()
    {
        base.ControlledUpdate();
        if (_spawnedEntity.Exists() && _spawnedEntity._isAlive) return;
        _spawnDelayTimer -= Time.DeltaTime;
        if (_spawnDelayTimer > 0f || _spawnTemplate is null) return;
        var at = _spawnPosition ?? Transform;
        _spawnedEntity = EntityPool.Spawn(World, _spawnTemplate, at.Position + _spawnOffset, at.Rotation, at);
        _spawnDelayTimer = _spawnDelay;
    }
}
