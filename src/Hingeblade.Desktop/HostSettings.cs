using System.Globalization;

namespace Hingeblade.Desktop;

/// <summary>
/// The integer settings the host keeps (fullscreen, vsync). Shaped like the engine's settings store so the host
/// can move onto it once that store persists to disk.
/// </summary>
public interface IHostSettings
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    void Save();
}

/// <summary>A small key=value file in the data folder.</summary>
public sealed class FileHostSettings : IHostSettings
{
    private readonly string _path;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public FileHostSettings(string path)
    {
        _path = path;
        if (!File.Exists(path)) return;
        foreach (var line in File.ReadAllLines(path))
        {
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            if (int.TryParse(line.AsSpan(eq + 1).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) _values[line[..eq].Trim()] = v;
        }
    }

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void Save()
    {
        var tmp = _path + ".tmp";
        File.WriteAllLines(tmp, _values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key}={p.Value}")));
        File.Move(tmp, _path, overwrite: true);
    }
}
