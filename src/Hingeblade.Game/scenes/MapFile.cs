using Hingeblade.Core;
using Hingeblade.Engine.Storage;
using Hingeblade.Levels;

namespace Hingeblade.Scenes;

/// <summary>
/// A map played from disk (<c>--map</c>): the content scene is built from the file as it is on disk, with its tilesets
/// read from its own folder and never from outside it. Runs on it keep no records.
/// </summary>
public sealed class MapFile
{
    /// <summary>The scene that plays the map; the base scene loads it as the run's level.</summary>
    public const string SceneName = "MapFile";

    private string? _checkedText;
    private string? _builtText;
    private bool _failedSince;

    // The tilesets, templates and pictures the level in play was built from, as they were (null: missing).
    private Dictionary<string, (bool Picture, byte[]? Bytes)> _builtFrom = new();
    private readonly Dictionary<string, (bool Picture, byte[]? Bytes)> _reading = new();

    private MapFile(string path)
    {
        FullPath = System.IO.Path.GetFullPath(path);
        Folder = System.IO.Path.GetDirectoryName(FullPath)!;
        Name = System.IO.Path.GetFileName(FullPath);
    }

    /// <summary>The map open in this process, if any.</summary>
    public static MapFile? Current { get; private set; }

    public string FullPath { get; }
    public string Folder { get; }

    /// <summary>The file's name, as messages name it.</summary>
    public string Name { get; }

    /// <summary>Registers the map's scene and makes it the level every run starts in.</summary>
    public static MapFile Open(SceneManager scenes, string path)
    {
        var map = new MapFile(path);
        // One scene for whichever map is open: the Maps page opens another in the same process.
        if (scenes.IndexOf(SceneName) < 0) scenes.Register(SceneName, ctx => (Current ?? throw new InvalidOperationException("No map is open.")).Build(ctx));
        BaseScene.StartingScene = SceneName;
        StageManager.s_isMapFile = true;
        Current = map;
        return map;
    }

    /// <summary>Undoes <see cref="Open"/> for the rest of the process (tests).</summary>
    public static void Close()
    {
        Current = null;
        StageManager.s_isMapFile = false;
        BaseScene.StartingScene = $"Scenes/{GameScenes.LevelName}";
    }

    /// <summary>
    /// Builds the map at <paramref name="path"/> aside, as <see cref="Check"/> does, for a list of maps: its size in
    /// tiles when it loads, or the reason it does not. Nothing is opened and nothing is logged.
    /// </summary>
    public static (Vector2 Size, Exception? Error) Try(SceneManager scenes, string path)
    {
        var map = new MapFile(path);
        Vector2 size = Vector2.Zero;
        Exception? error;
        try
        {
            string text = map.ReadText();
            error = scenes.CheckBuild(SceneName, ctx =>
            {
                var level = LevelFile.Build(ctx, map.Name, text, LevelObjects.Default, map.ReadRelative, map.ReadPicture, note: _ => { });
                size = level.MapMax - level.MapMin;
            });
        }
        catch (LevelLoadException e)
        {
            error = e;
        }
        return (size, error);
    }

    /// <summary>
    /// Reads the file and builds it aside: the reason it would not load, or null once it would, in which case the
    /// next build of the scene uses exactly the text checked.
    /// </summary>
    public Exception? Check(SceneManager scenes, out bool unchanged)
    {
        string text;
        unchanged = false;
        try
        {
            text = ReadText();
            // The level in play was built from this very text and the files it uses (and no save in between failed).
            unchanged = text == _builtText && !_failedSince && _builtFrom.All(f => SameAsBuilt(f.Key, f.Value.Picture, f.Value.Bytes));
        }
        catch (LevelLoadException e)
        {
            return e;
        }
        if (unchanged) return null;
        var error = scenes.CheckBuild(SceneName, ctx => LevelFile.Build(ctx, Name, text, LevelObjects.Default, ReadRelative, ReadPicture, note: _ => { }));
        if (error is null) _checkedText = text;
        _failedSince = error is not null;
        return error;
    }

    private void Build(SceneBuildContext ctx)
    {
        string text = _checkedText ?? ReadText();
        _checkedText = null;
        _reading.Clear();
        LevelFile.Build(ctx, Name, text, LevelObjects.Default, ReadRelative, ReadPicture);
        _builtText = text;
        _builtFrom = new Dictionary<string, (bool, byte[]?)>(_reading);
    }

    private string ReadText() => LevelDisk.ReadText(FullPath, Name) ?? throw new LevelLoadException(Name, $"there is no such file ({FullPath}).");

    /// <summary>A tileset or template named from the map, only when it lies in the map's folder or a folder inside it.</summary>
    private string? ReadRelative(string source)
    {
        var full = Resolve(source);
        if (full is null) return null;
        var text = LevelDisk.ReadText(full, Name);
        _reading[full] = (false, text is null ? null : System.Text.Encoding.UTF8.GetBytes(text));
        return text;
    }

    private byte[]? ReadPicture(string source)
    {
        var full = Resolve(source);
        if (full is null) return null;
        var bytes = LevelDisk.ReadPicture(full, Name);
        _reading[full] = (true, bytes);
        return bytes;
    }

    private bool SameAsBuilt(string full, bool picture, byte[]? built)
    {
        var now = picture
            ? LevelDisk.ReadPicture(full, Name)
            : LevelDisk.ReadText(full, Name) is { } text ? System.Text.Encoding.UTF8.GetBytes(text) : null;
        return now is null ? built is null : built is not null && now.AsSpan().SequenceEqual(built);
    }

    /// <summary>
    /// The full path of a file named from the map, only when it lies in the map's folder or a folder inside it. Links
    /// are followed first, on both sides: a link in a downloaded folder may lead anywhere.
    /// </summary>
    private string? Resolve(string source)
    {
        try
        {
            string full = SafeFile.ResolveLinks(System.IO.Path.Combine(Folder, source));
            if (!Inside(full, SafeFile.ResolveLinks(Folder)))
                throw new LevelLoadException(Name, $"'{Printable(source)}' lies outside the map's folder (it links to '{full}'); keep what the map uses next to it, or in a folder inside its folder.");
            return full;
        }
        catch (UnsafeFileException e)
        {
            throw new LevelLoadException(Name, $"'{Printable(source)}' cannot be read: {e.Message}.");
        }
    }

    private static bool Inside(string full, string folder)
    {
        if (!folder.EndsWith(System.IO.Path.DirectorySeparatorChar)) folder += System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(folder, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The longest map or tileset read, in bytes: the loader's limit in characters, each at most four bytes.</summary>
    public const long MaxFileBytes = LevelDisk.MaxTextBytes;

    private static string Printable(string text) => text.Replace("\0", "\\0", StringComparison.Ordinal);
}
