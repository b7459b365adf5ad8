namespace Hingeblade.Engine;

/// <summary>
/// A thing in a scene: a name, a layer, an active flag, a transform and a list of components.
/// Create one with <see cref="GameWorld.CreateObject"/> (or inside a scene or prefab builder); destroy it with
/// <see cref="Destroy"/>, which takes effect at the end of the frame.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new();
    private Scene? _scene;
    private bool _activeSelf = true;

    internal GameObject(GameWorld world, string name, Scene scene)
    {
        World = world;
        Name = name;
        _scene = scene;
        Transform = new Transform(this);
    }

    public GameWorld World { get; }
    public string Name { get; set; }

    /// <summary>Physics and query layer, 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            World._placementEdits++;
        }
    }

    private int _layer;

    public Transform Transform { get; }

    /// <summary>The scene this object belongs to (that of its root object).</summary>
    public Scene Scene => Transform.Parent is null ? _scene! : Transform.Root.GameObject._scene!;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active: only then do its behaviours get calls.</summary>
    public bool ActiveInHierarchy { get; internal set; } = true;

    /// <summary>Created by a scene or prefab builder that has not finished yet; its components wait for it.</summary>
    internal bool IsBuilding { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        World.Lifecycle.OnHierarchyActivityMayHaveChanged(this, wasActive);
    }

    /// <summary>Asks the world to destroy this object and its children at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>
    /// Adds a component. <paramref name="configure"/> runs before the component's creation hook, so the fields it sets
    /// are in place when the component wakes up (the way a scene editor's values would be).
    /// </summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        configure?.Invoke(component);
        World.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed) return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed) results.Add(match);
        }
    }

    /// <summary>The first component of this kind on this object or a descendant (depth first, in child order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform._children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of this kind on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is not null) throw new InvalidOperationException($"Only root objects can change scene; '{Name}' has a parent.");
        if (_scene == scene) return;
        _scene?.RemoveRoot(this);
        _scene = scene;
        scene.AddRoot(this);
    }

    internal void OnParentChanged(Scene oldScene)
    {
        if (Transform.Parent is null)
        {
            _scene = oldScene;
            oldScene.AddRoot(this);
        }
        else
        {
            oldScene.RemoveRoot(this);
            _scene = null;
        }
    }

    public override string ToString() => $"GameObject '{Name}'";
}
