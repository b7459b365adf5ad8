namespace Hingeblade.Levels;

/// <summary>
/// The classes a map's objects can have, each with the code that builds it. A content file registers its own with
/// one line, for example
/// <c>LevelObjects.Register("SwordTrigger", o => { var t = o.Trigger&lt;SwordTrigger&gt;(); t._dialog = o.String("_dialog"); });</c>
/// from a method listed in <see cref="LevelClasses.RegisterAll"/>.
/// </summary>
public static class LevelObjects
{
    private static readonly LevelClassRegistry s_default = new();

    // Field initialisers run first, so the registrations below see the registry.
    static LevelObjects() => LevelClasses.RegisterAll();

    public static LevelClassRegistry Default => s_default;

    /// <summary>
    /// Registers a class. <paramref name="afterMap"/>, if given, runs once per map after everything is built, whether
    /// or not the map holds an object of the class (for rules such as "exactly one per map").
    /// </summary>
    public static void Register(string className, Action<LevelObject> build, Action<LevelBuild>? afterMap = null) =>
        s_default.Register(className, build, afterMap);
}

/// <summary>A set of object classes; the game uses <see cref="LevelObjects.Default"/>, tests may make their own.</summary>
public sealed class LevelClassRegistry
{
    private readonly Dictionary<string, Entry> _classes = new(StringComparer.Ordinal);
    private readonly List<Entry> _order = new();

    public LevelClassRegistry()
    {
    }

    /// <summary>A registry that starts with every class of <paramref name="start"/>.</summary>
    public LevelClassRegistry(LevelClassRegistry start)
    {
        foreach (var e in start._order) Register(e.Name, e.Build, e.AfterMap);
    }

    public IEnumerable<string> Names => _order.Select(e => e.Name);

    public void Register(string className, Action<LevelObject> build, Action<LevelBuild>? afterMap = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ArgumentNullException.ThrowIfNull(build);
        var entry = new Entry(className, build, afterMap);
        if (!_classes.TryAdd(className, entry)) throw new ArgumentException($"The level object class '{className}' is registered twice.", nameof(className));
        _order.Add(entry);
    }

    internal bool TryGet(string className, out Action<LevelObject> build)
    {
        bool found = _classes.TryGetValue(className, out var entry);
        build = entry?.Build!;
        return found;
    }

    internal IEnumerable<Action<LevelBuild>> MapChecks => _order.Where(e => e.AfterMap is not null).Select(e => e.AfterMap!);

    private sealed record Entry(string Name, Action<LevelObject> Build, Action<LevelBuild>? AfterMap);
}
