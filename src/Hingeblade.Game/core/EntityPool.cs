namespace Hingeblade.Core;

/// <summary>Hands out entities made from a prefab, reusing a dead one when there is one.</summary>
public static class EntityPool
{
    /// <summary>For each prefab, the entities made from it that still exist, in order of creation.</summary>
    public static readonly Dictionary<Prefab, List<BaseEntity>> _entityMapping = new();

    /// <summary>
    /// A live entity from <paramref name="template"/>: the first dead one made earlier, revived, or a new instance.
    /// Entries whose objects went away (with their scene) are dropped as they are met, never handed out.
    /// </summary>
    public static BaseEntity Spawn(GameWorld world, Prefab template)
    {
        if (!_entityMapping.TryGetValue(template, out var list))
        {
            list = new List<BaseEntity>();
            _entityMapping[template] = list;
        }

        BaseEntity? entity = null;
        for (int i = 0; i < list.Count; i++)
        {
            var candidate = list[i];
            if (IsGoing(candidate))
            {
                list.RemoveAt(i--);
                continue;
            }
            if (!candidate._isAlive)
            {
                entity = candidate;
                break;
            }
        }

        if (entity is null)
        {
            var instance = world.Instantiate(template);
            entity = instance.GetComponent<BaseEntity>();
            if (entity is null)
            {
                // Nothing may stay in the scene from a template the pool cannot use.
                instance.SetActive(false);
                world.Destroy(instance);
                throw new InvalidOperationException($"{template} has no entity on its root object '{instance.Name}'.");
            }
            entity._template = template;
            list.Add(entity);
        }

        if (!entity._isAlive) entity.Revive();
        return entity;
    }

    /// <summary>As <see cref="Spawn(GameWorld, Prefab, Vector3, Quaternion, Transform?)"/>, but a template without an entity is logged and gives null.</summary>
    public static BaseEntity? TrySpawn(GameWorld world, Prefab template, Vector3 pos, Quaternion rot, Transform? parent)
    {
        try
        {
            return Spawn(world, template, pos, rot, parent);
        }
        catch (InvalidOperationException e)
        {
            world.Log.Warning(e.Message);
            return null;
        }
    }

    // Destroyed, or asked to be at the end of this frame (itself or any object above it): not to be handed out.
    private static bool IsGoing(BaseEntity entity)
    {
        if (!entity.Exists() || entity.IsDestroyPending) return true;
        for (var t = entity.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.IsDestroyed || t.GameObject.IsDestroyPending) return true;
        }
        return false;
    }

    /// <summary>As <see cref="Spawn(GameWorld, Prefab)"/>, then placed in world space and attached under <paramref name="parent"/>.</summary>
    public static BaseEntity Spawn(GameWorld world, Prefab template, Vector3 pos, Quaternion rot, Transform? parent)
    {
        var entity = Spawn(world, template);
        entity.Transform.Position = pos;
        entity.Transform.Rotation = rot;
        entity.Transform.SetParent(parent, keepWorld: true);
        return entity;
    }
}
