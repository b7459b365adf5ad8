namespace Hingeblade.Engine;

/// <summary>
/// A piece of data or behaviour on a game object. Plain components (renderers, colliders, audio sources) only hold
/// state that an engine system reads; <see cref="Behaviour"/> adds the per-frame hooks.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public GameWorld World => GameObject.World;
    public FrameTime Time => GameObject.World.Time;
    public InputState Input => GameObject.World.Input;
    public Tweening.TweenRunner Tweens => GameObject.World.Tweens;
    public string Name => GameObject.Name;

    /// <summary>The creation hook has run.</summary>
    internal bool IsCreated { get; set; }

    /// <summary>Created, enabled and on an active object: the state in which engine systems and frame hooks see it.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>
    /// A behaviour whose type overrides a trigger or contact callback (set once when it is made); pairs nobody hears
    /// cost no call. Kept here so the contact pass over an object's components needs no type test.
    /// </summary>
    internal bool _hearsContacts;

    /// <summary>A disabled component keeps its state but gets no frame calls and is skipped by engine systems.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject is not null) World.Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    internal void Attach(GameObject gameObject) => GameObject = gameObject;

    /// <summary>Asks the world to remove this component at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // Engine-side hooks: systems register and unregister their components here, before the game's own hooks see them.
    internal virtual void EngineCreate() { }
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
    internal virtual void EngineDestroy() { }

    // Lifecycle entry points for Behaviour; plain components ignore them.
    internal virtual void InvokeCreate() { }
    internal virtual void InvokeEnable() { }
    internal virtual void InvokeDisable() { }
    internal virtual void InvokeDestroy() { }

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}
