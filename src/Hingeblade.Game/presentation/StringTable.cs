using System.Text;

namespace Hingeblade.Presentation;

/// <summary>
/// One language's texts, read from a table in <c>assets/texts</c>: <c>key = value</c> lines (see the README there).
/// Reading never throws; lines it cannot use are reported with the file and line number.
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);

    public StringTable(string name) => Name = name;

    /// <summary>The table's file name, for messages.</summary>
    public string Name { get; }

    public IReadOnlyDictionary<string, string> Entries => _entries;

    public bool TryGet(string key, out string text) => _entries.TryGetValue(key, out text!);

    internal bool Remove(string key) => _entries.Remove(key);

    public static StringTable Parse(string name, string source, List<string> problems)
    {
        var table = new StringTable(name);
        int lineNumber = 0;
        foreach (var raw in source.Split('\n'))
        {
            lineNumber++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                problems.Add($"{name}:{lineNumber}: expected 'key = text', found \"{Shorten(line)}\".");
                continue;
            }
            string key = line[..eq].Trim();
            if (key.Contains(' ', StringComparison.Ordinal))
            {
                problems.Add($"{name}:{lineNumber}: the key \"{key}\" has a space in it.");
                continue;
            }
            if (!table._entries.TryAdd(key, Unescape(line[(eq + 1)..].Trim())))
                problems.Add($"{name}:{lineNumber}: \"{key}\" is given twice; the first one is used.");
        }
        return table;
    }

    // \n is a line break, \s a space (for a text that starts or ends with one), \\ a backslash.
    private static string Unescape(string value)
    {
        if (!value.Contains('\\', StringComparison.Ordinal)) return value;
        var sb = new StringBuilder(value.Length);
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c == '\\' && i + 1 < value.Length)
            {
                char n = value[++i];
                sb.Append(n switch { 'n' => '\n', 's' => ' ', 't' => '\t', _ => n });
            }
            else
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The placeholders ("{0}", "{1:D2}", "{MoveLeft}") and rich-text tags ("&lt;size=70%&gt;", "&lt;br&gt;") of a text,
    /// sorted: two texts must agree on these for one to stand in for the other.
    /// </summary>
    public static List<string> Markers(string text)
    {
        var found = new List<string>();
        for (int i = 0; i < text.Length; i++)
        {
            char open = text[i];
            if (open is not ('{' or '<')) continue;
            char close = open == '{' ? '}' : '>';
            int end = text.IndexOf(close, i + 1);
            if (end < 0) break;
            found.Add(text[i..(end + 1)]);
            i = end;
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..57] + "...";
}
