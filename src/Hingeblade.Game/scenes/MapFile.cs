using Hingeblade.Core;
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
        if (scenes.IndexOf(SceneName) < 0) scenes.Register(SceneName, map.Build);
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
        }
        catch (LevelLoadException e)
        {
            return e;
        }
        // The level in play was built from this very text (and no save in between failed).
        unchanged = text == _builtText && !_failedSince;
        if (unchanged) return null;
        var error = scenes.CheckBuild(SceneName, ctx => LevelFile.Build(ctx, Name, text, LevelObjects.Default, ReadTileset));
        if (error is null) _checkedText = text;
        _failedSince = error is not null;
        return error;
    }

    private void Build(SceneBuildContext ctx)
    {
        string text = _checkedText ?? ReadText();
        _checkedText = null;
        LevelFile.Build(ctx, Name, text, LevelObjects.Default, ReadTileset);
        _builtText = text;
    }

    private string ReadText() => Read(FullPath) ?? throw new LevelLoadException(Name, $"there is no such file ({FullPath}).");

    /// <summary>A tileset named from the map, only when it lies in the map's folder or a folder inside it.</summary>
    private string? ReadTileset(string source)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Folder, source));
        return Inside(full) ? Read(full) : null;
    }

    private bool Inside(string full)
    {
        var folder = Folder.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Folder : Folder + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(folder, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }

    private string? Read(string full)
    {
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists) return null;
            // Checked before reading, so a huge file is never pulled into memory; the loader checks characters too.
            if (info.Length > LevelLimits.FileChars * 4L)
                throw new LevelLoadException(Name, $"'{info.Name}' is {info.Length:N0} bytes; level files may be at most {LevelLimits.FileChars:N0} characters.");
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelLoadException(Name, $"'{System.IO.Path.GetFileName(full)}' cannot be read ({e.Message}).");
        }
    }
}
