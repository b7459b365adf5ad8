namespace Hingeblade.Levels;

/// <summary>
/// Typed reads of the custom properties of one map, group, layer or object. Every read marks the property as used;
/// <see cref="CheckAllRead()"/> then turns a property nobody asked for (a misspelt name) into an error.
/// </summary>
public sealed class LevelProperties
{
    private readonly string _file;
    private readonly string _owner;
    private readonly List<TiledProperty> _properties;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);

    internal LevelProperties(string file, string owner, List<TiledProperty> properties)
    {
        _file = file;
        _owner = owner;
        _properties = properties;
    }

    /// <summary>Whether the property is set (does not count as reading it).</summary>
    public bool Has(string name) => _properties.Exists(p => p.Name == name);

    public int Int(string name) => Int(name, null, required: true);
    public int Int(string name, int fallback) => Int(name, fallback, required: false);

    public float Float(string name) => Float(name, null, required: true);
    public float Float(string name, float fallback) => Float(name, fallback, required: false);

    public bool Bool(string name) => Bool(name, null, required: true);
    public bool Bool(string name, bool fallback) => Bool(name, fallback, required: false);

    public string String(string name) => String(name, null, required: true)!;
    public string String(string name, string fallback) => String(name, fallback, required: false)!;

    /// <summary>A text property split into its lines (one per stage, say); blank lines count.</summary>
    public string[] Lines(string name) => String(name).Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');

    public T Enum<T>(string name) where T : struct, System.Enum => Enum<T>(name, null, required: true);
    public T Enum<T>(string name, T fallback) where T : struct, System.Enum => Enum<T>(name, fallback, required: false);

    /// <summary>The id of the object an <c>object</c> property points at; 0 when unset.</summary>
    internal int ObjectId(string name, bool required)
    {
        var p = Find(name, "object", required);
        if (p is null) return 0;
        if (p.Type != "object" || p.Kind != System.Text.Json.JsonValueKind.Number || p.Number != Math.Floor(p.Number)) throw Mismatch(p, "object");
        int id = (int)p.Number;
        if (id == 0 && required) throw Error(name, "is required but points at no object.");
        return id;
    }

    public LevelLoadException Error(string message) => new(_file, $"{_owner}: {message}");

    public LevelLoadException Error(string property, string message) => new(_file, $"{_owner}, property '{property}' {message}");

    /// <summary>Fails on the first property that no read asked for.</summary>
    public void CheckAllRead()
    {
        foreach (var p in _properties)
        {
            if (!_read.Contains(p.Name)) throw Error(p.Name, "is not used here (misspelt, or on the wrong object?).");
        }
    }

    /// <summary>
    /// For the map, its groups and object layers, which a map made for another game fills with that game's
    /// properties: a name close to one the game reads is still a mistake and fails, any other is left alone with a
    /// note.
    /// </summary>
    internal void CheckAllRead(Action<string> note)
    {
        foreach (var p in _properties)
        {
            if (_read.Contains(p.Name)) continue;
            var meant = _read.FirstOrDefault(known => NearMiss(p.Name, known));
            if (meant is not null) throw Error(p.Name, $"is not used here (misspelt, or on the wrong object?); did you mean '{meant}'?");
            note($"{_owner}, property '{p.Name}' is not one the game uses; it is left alone.");
        }
    }

    /// <summary>Another case, or at most two letters changed, added or dropped (for names of four letters or more).</summary>
    private static bool NearMiss(string name, string known)
    {
        if (string.Equals(name, known, StringComparison.OrdinalIgnoreCase)) return true;
        if (known.Length < 4 || Math.Abs(name.Length - known.Length) > 2) return false;
        var previous = new int[known.Length + 1];
        var current = new int[known.Length + 1];
        for (int j = 0; j <= known.Length; j++) previous[j] = j;
        for (int i = 1; i <= name.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= known.Length; j++)
            {
                int change = char.ToLowerInvariant(name[i - 1]) == char.ToLowerInvariant(known[j - 1]) ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + change);
            }
            (previous, current) = (current, previous);
        }
        return previous[known.Length] <= 2;
    }

    private TiledProperty? Find(string name, string expected, bool required)
    {
        _read.Add(name);
        var p = _properties.Find(x => x.Name == name);
        if (p is null && required) throw Error(name, $"is missing ({expected}, required).");
        return p;
    }

    private int Int(string name, int? fallback, bool required)
    {
        var p = Find(name, "int", required);
        if (p is null) return fallback!.Value;
        if (p.Type != "int" || p.Kind != System.Text.Json.JsonValueKind.Number || p.Number != Math.Floor(p.Number) || Math.Abs(p.Number) > int.MaxValue)
            throw Mismatch(p, "int");
        return (int)p.Number;
    }

    private float Float(string name, float? fallback, bool required)
    {
        var p = Find(name, "float", required);
        if (p is null) return fallback!.Value;
        // A whole number where a fraction is allowed is fine; never the other way round.
        if (p.Type is not ("float" or "int") || p.Kind != System.Text.Json.JsonValueKind.Number) throw Mismatch(p, "float");
        return (float)p.Number;
    }

    private bool Bool(string name, bool? fallback, bool required)
    {
        var p = Find(name, "bool", required);
        if (p is null) return fallback!.Value;
        if (p.Type != "bool" || p.Kind is not (System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False)) throw Mismatch(p, "bool");
        return p.Flag;
    }

    private string? String(string name, string? fallback, bool required)
    {
        var p = Find(name, "string", required);
        if (p is null) return fallback;
        if (p.Type != "string" || p.Text is null) throw Mismatch(p, "string");
        return p.Text;
    }

    private T Enum<T>(string name, T? fallback, bool required) where T : struct, System.Enum
    {
        var p = Find(name, $"string naming a {typeof(T).Name}", required);
        if (p is null) return fallback!.Value;
        if (p.Type != "string" || p.Text is null) throw Mismatch(p, $"string naming a {typeof(T).Name}");
        // By name only: a number in the text would slip past Enum.TryParse.
        if (System.Enum.GetNames<T>().Contains(p.Text, StringComparer.Ordinal)) return System.Enum.Parse<T>(p.Text, ignoreCase: false);
        throw Error(name, $"is '{p.Text}', which is not a {typeof(T).Name} (one of {string.Join(", ", System.Enum.GetNames<T>())}).");
    }

    private LevelLoadException Mismatch(TiledProperty p, string expected)
    {
        string found = p.Kind switch
        {
            System.Text.Json.JsonValueKind.String => $"{p.Type} \"{p.Text}\"",
            System.Text.Json.JsonValueKind.Number => $"{p.Type} {p.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            System.Text.Json.JsonValueKind.True => $"{p.Type} true",
            System.Text.Json.JsonValueKind.False => $"{p.Type} false",
            _ => p.Type,
        };
        return Error(p.Name, $"should be {expected}, but is {found}.");
    }
}
