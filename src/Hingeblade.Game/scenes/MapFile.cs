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

    /// <summary>
    /// A tileset named from the map, only when it lies in the map's folder or a folder inside it. Links are followed
    /// first, on both sides: a link in a downloaded folder may lead anywhere.
    /// </summary>
    private string? ReadTileset(string source)
    {
        string full;
        try
        {
            full = SafeFile.ResolveLinks(System.IO.Path.Combine(Folder, source));
            if (!Inside(full, SafeFile.ResolveLinks(Folder)))
                throw new LevelLoadException(Name, $"the tileset '{Printable(source)}' lies outside the map's folder (it links to '{full}'); keep tilesets next to the map, or in a folder inside its folder.");
            return Read(full);
        }
        catch (UnsafeFileException e)
        {
            throw new LevelLoadException(Name, $"the tileset '{Printable(source)}' cannot be read: {e.Message}.");
        }
    }

    private static bool Inside(string full, string folder)
    {
        if (!folder.EndsWith(System.IO.Path.DirectorySeparatorChar)) folder += System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(folder, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }

    private static string Printable(string text) => text.Replace("\0", "\\0", StringComparison.Ordinal);

    /// <summary>The longest map or tileset read, in bytes: the loader's limit in characters, each at most four bytes.</summary>
    public const long MaxFileBytes = LevelLimits.FileChars * 4L;

    private string? Read(string full)
    {
        try
        {
            return SafeFile.ReadAllText(full, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (UnsafeFileException e) when (e.IsTooLarge)
        {
            throw new LevelLoadException(Name, $"'{System.IO.Path.GetFileName(full)}' is larger than {MaxFileBytes:N0} bytes; level files may be at most {LevelLimits.FileChars:N0} characters.");
        }
        catch (InvalidDataException)
        {
            throw new LevelLoadException(Name, $"'{System.IO.Path.GetFileName(full)}' is not UTF-8 text.");
        }
        catch (UnsafeFileException e)
        {
            throw new LevelLoadException(Name, e.Message + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelLoadException(Name, $"'{System.IO.Path.GetFileName(full)}' cannot be read ({e.Message}).");
        }
    }
}
