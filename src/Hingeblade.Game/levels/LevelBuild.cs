namespace Hingeblade.Levels;

/// <summary>A group layer of a map: its scene object holds everything drawn inside it.</summary>
public sealed record LevelGroup(int Id, string Name, string Class, GameObject GameObject, LevelGroup? Parent);

/// <summary>
/// A map being built, and the result once built: the level's root object, its groups and its objects in map order.
/// Object builders reach it through <see cref="LevelObject.Level"/>.
/// </summary>
public sealed class LevelBuild
{
    private readonly List<LevelGroup> _groups = new();
    private readonly List<LevelObject> _objects = new();
    private readonly Dictionary<int, LevelObject> _byId = new();
    private readonly List<(LevelObject Owner, string Property, int Id, Type Type, Action<object> Assign)> _references = new();
    private readonly List<Action> _afterBuild = new();

    internal LevelBuild(string file, SceneBuildContext context, GameObject root)
    {
        File = file;
        Context = context;
        Root = root;
    }

    /// <summary>The level file, as named in messages ("levels/LowerCave.tmj").</summary>
    public string File { get; }
    public SceneBuildContext Context { get; }
    public GameObject Root { get; }

    /// <summary>The world rectangle the map's tiles cover: its bottom-left and top-right corners.</summary>
    public Vector2 MapMin { get; internal set; }

    public Vector2 MapMax { get; internal set; }

    /// <summary>Group layers in map order (a group before the groups inside it), with their class and object.</summary>
    public IReadOnlyList<LevelGroup> Groups => _groups;

    /// <summary>The game objects of the map (not its geometry) in map order.</summary>
    public IReadOnlyList<LevelObject> Objects => _objects;

    public IEnumerable<LevelObject> OfClass(string className) => _objects.Where(o => o.ClassName == className);

    public IEnumerable<LevelGroup> GroupsOfClass(string className) => _groups.Where(g => g.Class == className);

    public LevelObject? Find(int id) => _byId.GetValueOrDefault(id);

    /// <summary>Runs <paramref name="step"/> after the whole map is built and every reference is resolved.</summary>
    public void AfterBuild(Action step) => _afterBuild.Add(step);

    public LevelLoadException Error(string message) => new(File, message);

    private int _pieces;
    private readonly List<string> _notes = new();
    private readonly Dictionary<string, (int Count, string Reason, string First)> _skipped = new(StringComparer.Ordinal);

    /// <summary>The map as read, with its tilesets.</summary>
    internal TiledMap? Map { get; init; }

    /// <summary>The tileset pictures of this build, each read and decoded once.</summary>
    internal LevelPictures? Pictures { get; init; }

    /// <summary>The map has no Solid layer: its tile layers without a class are its ground.</summary>
    internal bool TileLayersAreGround { get; init; }

    internal int GroundLayers { get; set; }

    /// <summary>Whether a tile layer is ground for want of a Solid layer.</summary>
    internal bool IsGround(TiledLayer layer) =>
        TileLayersAreGround && layer.Kind == "tilelayer" && layer.Class.Length == 0 && !LevelGeometry.IsGeometryClass(layer.Role);

    /// <summary>A line for the log about how the map was read (once per line).</summary>
    internal void Note(string message)
    {
        string line = $"{File}: {message}";
        if (!_notes.Contains(line)) _notes.Add(line);
    }

    /// <summary>Leaves out something of the map the game has no use for; the log gets one line per kind.</summary>
    internal void Skip(string kind, string reason, string where)
    {
        _skipped[kind] = _skipped.TryGetValue(kind, out var seen) ? seen with { Count = seen.Count + 1 } : (1, reason, where);
    }

    /// <summary>What the build noted, the skipped kinds last, each with its count and the first of them.</summary>
    internal IEnumerable<string> Notes()
    {
        foreach (var line in _notes) yield return line;
        foreach (var (kind, (count, reason, first)) in _skipped)
            yield return $"{File}: left out {kind}, {count} in all ({reason}); the first is {first}.";
    }

    /// <summary>
    /// Counts colliders and drawn grids before they are made: tiles that merge badly (a checkerboard) would otherwise
    /// make one of each per tile.
    /// </summary>
    internal void CountPieces(int count, string where)
    {
        _pieces += count;
        if (_pieces > LevelLimits.Pieces)
            throw Error($"{where}: the map's geometry breaks into more than {LevelLimits.Pieces:N0} separate pieces (colliders and drawn boxes of tiles); paint larger solid areas, fewer lone tiles.");
    }

    internal void AddGroup(LevelGroup group) => _groups.Add(group);

    internal void AddObject(LevelObject o)
    {
        _objects.Add(o);
        _byId[o.Id] = o;
    }

    internal void DeferReference(LevelObject owner, string property, int id, Type type, Action<object> assign) =>
        _references.Add((owner, property, id, type, assign));

    /// <summary>On the map object itself, or on what a class builder put under it (prefabs build their own root there).</summary>
    private static Component? ComponentOf(GameObject go, Type type)
    {
        var all = new List<Component>();
        go.GetComponents(all);
        var found = all.Find(type.IsInstanceOfType);
        var children = go.Transform.Children;
        for (int i = 0; found is null && i < children.Count; i++) found = ComponentOf(children[i].GameObject, type);
        return found;
    }

    internal void Finish()
    {
        foreach (var (owner, property, id, type, assign) in _references)
        {
            if (!_byId.TryGetValue(id, out var target))
                throw owner.Error(property, $"points at object id {id}, which is not a game object of this map.");
            object? value = type == typeof(GameObject) ? target.GameObject : ComponentOf(target.GameObject, type);
            if (value is null) throw owner.Error(property, $"points at {target}, which has no {type.Name}.");
            assign(value);
        }
        // Steps may add steps (a link that needs another link done first).
        for (int i = 0; i < _afterBuild.Count; i++) _afterBuild[i]();
    }
}
