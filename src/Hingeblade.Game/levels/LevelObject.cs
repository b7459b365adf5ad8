using Hingeblade.Engine.Physics;

namespace Hingeblade.Levels;

/// <summary>
/// One object of a map's object layer, handed to the builder registered for its class. Its scene object already
/// exists, named after it and standing at its position; the builder adds the components and reads the custom
/// properties (named as the component's fields) through the typed getters. Any property left unread afterwards is
/// an error.
/// </summary>
public sealed class LevelObject
{
    private readonly TiledObject _source;
    private readonly LevelProperties _properties;

    internal LevelObject(LevelBuild level, TiledObject source, GameObject gameObject, LevelGroup? group, Vector2 position, Vector2 size, Vector2[] polygon)
    {
        Level = level;
        _source = source;
        GameObject = gameObject;
        Group = group;
        Position = position;
        Size = size;
        Polygon = polygon;
        _properties = new LevelProperties(level.File, Describe(source), source.Properties);
    }

    public LevelBuild Level { get; }
    public SceneBuildContext Context => Level.Context;
    public int Id => _source.Id;

    /// <summary>The name given in Tiled; may be empty.</summary>
    public string Name => _source.Name;
    public string ClassName => _source.Class;

    /// <summary>The scene object made for this map object.</summary>
    public GameObject GameObject { get; }

    /// <summary>Where the object sits in the scene: its group's object, or the level's root.</summary>
    public Transform Parent => GameObject.Transform.Parent!;

    /// <summary>The group layer the object is in, if any.</summary>
    public LevelGroup? Group { get; }

    /// <summary>World position: a rectangle's centre, a point, or a polygon's anchor.</summary>
    public Vector2 Position { get; }

    /// <summary>World size of a rectangle; zero for points and polygons.</summary>
    public Vector2 Size { get; }

    /// <summary>World outline of a polygon; empty for other shapes.</summary>
    public IReadOnlyList<Vector2> Polygon { get; }

    public bool IsPoint => _source.Shape == TiledShape.Point;
    public bool IsRectangle => _source.Shape == TiledShape.Rectangle;
    public bool IsPolygon => _source.Shape == TiledShape.Polygon;

    public LevelProperties Properties => _properties;

    public int Int(string name) => _properties.Int(name);
    public int Int(string name, int fallback) => _properties.Int(name, fallback);
    public float Float(string name) => _properties.Float(name);
    public float Float(string name, float fallback) => _properties.Float(name, fallback);
    public bool Bool(string name) => _properties.Bool(name);
    public bool Bool(string name, bool fallback) => _properties.Bool(name, fallback);
    public string String(string name) => _properties.String(name);
    public string String(string name, string fallback) => _properties.String(name, fallback);
    public string[] Lines(string name) => _properties.Lines(name);
    public T Enum<T>(string name) where T : struct, System.Enum => _properties.Enum<T>(name);
    public T Enum<T>(string name, T fallback) where T : struct, System.Enum => _properties.Enum<T>(name, fallback);

    /// <summary>
    /// An <c>object</c> property: once every object of the map is built, <paramref name="assign"/> gets the object it
    /// points at (its scene object, or a component of type <typeparamref name="T"/> on it).
    /// </summary>
    public void Reference<T>(string name, Action<T> assign, bool required = true) where T : class
    {
        int id = _properties.ObjectId(name, required);
        if (id != 0) Level.DeferReference(this, name, id, typeof(T), target => assign((T)target));
    }

    /// <summary>Runs <paramref name="step"/> after the whole map is built and every reference is resolved.</summary>
    public void AfterBuild(Action step) => Level.AfterBuild(step);

    /// <summary>Makes the object a trigger area of its rectangle (or polygon) and adds <typeparamref name="T"/> to it.</summary>
    public T Trigger<T>(Action<T>? configure = null) where T : Component, new()
    {
        if (IsRectangle)
        {
            if (Size.X <= 0f || Size.Y <= 0f) throw Error("a trigger area needs a rectangle with a size.");
            GameObject.AddComponent<BoxCollider2D>(c => { c.Size = Size; c.IsTrigger = true; });
        }
        else if (IsPolygon)
        {
            var local = Polygon.Select(p => p - Position).ToArray();
            GameObject.AddComponent<PolygonCollider2D>(c => { c.SetPoints(local); c.IsTrigger = true; });
        }
        else throw Error("a trigger area needs a rectangle or a polygon, not a point.");
        return GameObject.AddComponent(configure);
    }

    /// <summary>Fails unless the object is a rectangle with a size.</summary>
    public void RequireRectangle()
    {
        if (!IsRectangle || Size.X <= 0f || Size.Y <= 0f) throw Error("draw it as a rectangle with a size.");
    }

    public void RequirePoint()
    {
        if (!IsPoint) throw Error("place it as a point (Insert Point), where the player stands.");
    }

    public LevelLoadException Error(string message) => _properties.Error(message);

    public LevelLoadException Error(string property, string message) => _properties.Error(property, message);

    internal void CheckAllRead() => _properties.CheckAllRead();

    internal static string Describe(TiledObject o) => o.Class.Length > 0 ? $"{o.Where}, class {o.Class}" : o.Where;

    public override string ToString() => Describe(_source);
}
