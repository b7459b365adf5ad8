using System.Globalization;
using System.Runtime.InteropServices;

namespace Hingeblade.Engine.Storage;

/// <summary>
/// The persistent key-value store of integers, floats and strings. Each key holds one value of one type: setting it
/// with another type replaces it, and reading it as another type gives the default, the same as a missing key.
/// Reads and writes touch only memory; the file is read once when the store opens and written by <see cref="Save"/>.
/// Main thread only.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "settings.json";

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private readonly Log? _log;
    private readonly Func<string, Stream> _openWrite;
    private readonly Action<string, string> _moveAside;
    private readonly Func<string, Stream>? _openRead;

    // Set when saving would destroy or could never replace what is there (a file we cannot read, a folder in the
    // file's place); said once at start, and every save is refused without another word.
    private string? _saveRefused;

    private SettingsStore(string? filePath, Log? log, Func<string, Stream>? openWrite, Action<string, string>? moveAside, Func<string, Stream>? openRead = null)
    {
        _openRead = openRead;
        FilePath = filePath;
        _log = log;
        _openWrite = openWrite ?? OpenFileForWrite;
        _moveAside = moveAside ?? ((from, to) => File.Move(from, to, overwrite: false));
    }

    /// <summary>A store that lives only in memory (tests, benchmarks).</summary>
    public static SettingsStore InMemory() => new(null, null, null, null);

    /// <summary>
    /// Opens the store kept in <see cref="FileName"/> inside <paramref name="dataFolder"/>. Never throws: a missing
    /// file gives an empty store, and a file that cannot be read is moved aside with a warning.
    /// </summary>
    public static SettingsStore Open(string dataFolder, Log log) =>
        OpenFile(Path.Combine(dataFolder, FileName), log, null, null);

    // openWrite opens the temporary file (tests make it fail half way); clock stamps the name of a corrupt file.
    // moveAside renames a corrupt file (tests make it leave a copy behind, as a move across devices does); openRead
    // opens the file (tests refuse it, as missing permissions do even for root).
    internal static SettingsStore OpenFile(string filePath, Log log, Func<string, Stream>? openWrite, TimeProvider? clock,
        Action<string, string>? moveAside = null, Func<string, Stream>? openRead = null)
    {
        var store = new SettingsStore(Path.GetFullPath(filePath), log, openWrite, moveAside, openRead);
        store.Load(clock ?? TimeProvider.System);
        return store;
    }

    /// <summary>The file this store saves to; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Something changed since the last load or save. The host saves a dirty store on a clean exit.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Why this run's settings cannot be saved, or null when they can.</summary>
    public string? SaveRefusedReason => _saveRefused;

    public int Count => _values.Count;

    // Beside the file a link points to, so the save replaces the target and the link stays.
    internal string TempPath => SaveTarget + ".tmp";

    /// <summary>Where a save goes: the settings file, or the file it links to.</summary>
    private string SaveTarget
    {
        get
        {
            try
            {
                return SafeFile.ResolveLinks(FilePath!);
            }
            catch (IOException)
            {
                return FilePath!;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoredValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, StoredValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoredValue.Of(value));
    }

    /// <summary>An in-memory store holding the same values: what a replay runs over, so it never writes the player's.</summary>
    public SettingsStore Copy()
    {
        var copy = InMemory();
        foreach (var (key, value) in _values) copy._values[key] = value;
        return copy;
    }

    /// <summary>Every key with its value, in key order.</summary>
    internal IEnumerable<KeyValuePair<string, StoredValue>> Entries => _values.OrderBy(e => e.Key, StringComparer.Ordinal);

    /// <summary>Whether the key holds a value of any type.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes the store to its file if anything changed (nothing for an in-memory store). The write goes to a
    /// temporary file that replaces the old one only once it is complete and on disk, so a crash at any point leaves
    /// either the old file or the new one. Failures are logged, never thrown; the store stays dirty for a later try.
    /// </summary>
    /// <returns>False when the file could not be written.</returns>
    public bool Save()
    {
        if (!IsDirty) return true;
        if (FilePath is null)
        {
            IsDirty = false;
            return true;
        }
        if (_saveRefused is not null) return false;

        string target = SaveTarget;
        string temp = target + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using (var stream = _openWrite(temp))
            {
                SettingsFormat.Write(stream, _values);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temp, target, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log?.Error($"Settings not saved to '{FilePath}': {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    internal void SetValue(string key, StoredValue value) => Set(key, value);

    private void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.Equals(value)) return;
        slot = value;
        IsDirty = true;
    }

    private void Load(TimeProvider clock)
    {
        string path = FilePath!;
        if (Directory.Exists(TempPath))
        {
            Refuse($"'{TempPath}' is a folder, where the game writes its settings before renaming them; remove it to keep settings");
            return;
        }
        // A temporary file is only ever left by a save that died before its rename; the real file is still whole.
        if (File.Exists(TempPath))
        {
            _log?.Info($"Removing '{TempPath}' left by an interrupted save.");
            TryDelete(TempPath);
        }
        if (Directory.Exists(path))
        {
            Refuse($"'{path}' is a folder, not a settings file; remove it to keep settings");
            return;
        }
        if (!File.Exists(path))
        {
            _log?.Info($"No settings file at '{path}'; starting from defaults.");
            return;
        }

        byte[] bytes;
        bool tooLarge = false;
        try
        {
            bytes = ReadCapped(path);
        }
        catch (UnsafeFileException e) when (e.IsTooLarge)
        {
            bytes = [];
            tooLarge = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt (nor is a pipe or a device in its place): the file may be fine for its
            // owner, so it stays where it is.
            _values.Clear();
            Refuse($"'{path}' cannot be read ({(e as UnsafeFileException)?.Reason ?? e.Message}); starting from defaults and leaving the file as it is");
            return;
        }

        string reason;
        if (tooLarge || bytes.Length > SettingsFormat.MaxFileBytes) reason = $"it is over {SettingsFormat.MaxFileBytes} bytes long";
        else if (SettingsFormat.TryRead(bytes, _values, out reason)) return;

        _values.Clear();
        string? aside = MoveAside(path, clock, bytes);
        if (aside is not null)
        {
            _log?.Warning($"Settings file '{path}' could not be read ({reason}); moved it to '{aside}' and starting from defaults.");
        }
        else
        {
            Refuse($"settings file '{path}' could not be read ({reason}) nor moved aside; starting from defaults and leaving the file as it is");
        }
    }

    private void Refuse(string why)
    {
        _saveRefused = why;
        _log?.Error($"Settings will not be saved this run: {why}.");
    }

    // Reads at most one byte past the limit, so a device or a runaway file in the settings' place never fills memory.
    private byte[] ReadCapped(string path)
    {
        if (_openRead is null) return SafeFile.ReadAllBytes(path, SettingsFormat.MaxFileBytes);
        using var stream = _openRead(path);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while (buffer.Length <= SettingsFormat.MaxFileBytes && (read = stream.Read(chunk, 0, chunk.Length)) > 0) buffer.Write(chunk, 0, read);
        return buffer.ToArray();
    }

    // A file that a move could copy but not remove (another device, a locked folder) is found again at the next
    // start; one copy of it aside is enough.
    private static string? FindCopyAside(string path, byte[] bytes, string except)
    {
        try
        {
            string folder = Path.GetDirectoryName(path)!;
            foreach (var candidate in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".corrupt-*"))
            {
                if (string.Equals(Path.GetFullPath(candidate), except, StringComparison.Ordinal)) continue;
                var info = new FileInfo(candidate);
                if (info.Length == bytes.Length && SafeFile.ReadAllBytes(candidate, SettingsFormat.MaxFileBytes).AsSpan().SequenceEqual(bytes)) return candidate;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>Renames a bad file to <c>settings.json.corrupt-YYYYMMDD-HHMMSS</c>, with a counter if that name is taken.</summary>
    private string? MoveAside(string path, TimeProvider clock, byte[] bytes)
    {
        string stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseName = $"{path}.corrupt-{stamp}";
        for (int attempt = 0; attempt < 100; attempt++)
        {
            string target = attempt == 0 ? baseName : $"{baseName}-{attempt.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(target)) continue;
            try
            {
                _moveAside(path, target);
                return target;
            }
            catch (IOException) when (File.Exists(target) && File.Exists(path))
            {
                // The move copied the file but could not remove it. The copy stays as the one kept aside, unless an
                // earlier start kept the same bytes already.
                if (FindCopyAside(path, bytes, Path.GetFullPath(target)) is { } earlier)
                {
                    TryDelete(target);
                    target = earlier;
                }
                _log?.Error($"Could not move '{path}' aside; a copy of it is at '{target}'.");
                return null;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move; try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Error($"Could not move '{path}' aside: {e.Message}");
                return null;
            }
        }
        return null;
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Could not delete '{path}': {e.Message}");
        }
    }

    private static Stream OpenFileForWrite(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 4096);

    public override string ToString() => FilePath is null ? $"SettingsStore (memory, {Count} keys)" : $"SettingsStore '{FilePath}' ({Count} keys)";
}
