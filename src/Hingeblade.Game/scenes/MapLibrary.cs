using Hingeblade.Presentation.Art;
using Hingeblade.Presentation;

namespace Hingeblade.Scenes;

/// <summary>A map the Maps page offers: its name, its file, and its size in tiles or why it does not load.</summary>
public sealed record MapEntry(string Name, string Path, Vector2 Size, string? Error);

/// <summary>
/// The player's maps: the <c>maps</c> folder in the data folder (made, with the starter map in it, on the first
/// start) and the starter map the game ships. Each map on the list is built aside once when the list is made, so a
/// map that would not load says why before it is chosen.
/// </summary>
public static class MapLibrary
{
    public const string FolderName = "maps";

    /// <summary>Maps listed at most; a folder of thousands lists its first ones by name.</summary>
    public const int MaxEntries = 64;

    /// <summary>The starter map and what it needs, as shipped beside the game and embedded in it.</summary>
    private static readonly string[] StarterFiles = ["FirstMap.tmx", "cave.tsx", "cave.tsj", "cave.png"];

    /// <summary>The maps folder, or null when the settings live in memory only.</summary>
    public static string? Folder(GameWorld world) =>
        world.Settings.FilePath is { } settings ? Path.Combine(Path.GetDirectoryName(settings)!, FolderName) : null;

    /// <summary>Makes the maps folder with the starter map in it when there is none yet; a failure is one log line.</summary>
    public static void EnsureFolder(GameWorld world)
    {
        if (Folder(world) is not { } folder || Directory.Exists(folder) || File.Exists(folder)) return;
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var file in StarterFiles) File.WriteAllBytes(Path.Combine(folder, file), GameAssets.ReadBytes("levels/" + file));
            world.Log.Info($"Maps: made {folder} with the starter map in it; maps saved there are listed on the Maps page.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"Maps: cannot make {folder} ({e.Message}); the Maps page lists the starter map only.");
        }
    }

    /// <summary>The shipped starter map beside the game, if the game was installed with it.</summary>
    public static string? ShippedStarter()
    {
        var path = Path.Combine(AppContext.BaseDirectory, FolderName, StarterFiles[0]);
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// The maps to offer: the shipped starter first, then the maps folder's .tmx and .tmj files (and those one
    /// folder down) by name, each checked.
    /// </summary>
    public static List<MapEntry> List(GameWorld world)
    {
        var entries = new List<MapEntry>();
        if (ShippedStarter() is { } starter) entries.Add(Check(world, Texts.Get(StarterNameKey), starter));
        if (Folder(world) is { } folder && Directory.Exists(folder))
        {
            foreach (var path in Files(folder).Take(MaxEntries))
                entries.Add(Check(world, Path.GetRelativePath(folder, path).Replace('\\', '/'), path));
        }
        return entries;
    }

    public const string StarterNameKey = "maps.starter";

    private static IEnumerable<string> Files(string folder)
    {
        static bool IsMap(string path) =>
            path.EndsWith(".tmx", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase);
        var found = new List<string>();
        try
        {
            found.AddRange(Directory.EnumerateFiles(folder).Where(IsMap));
            foreach (var sub in Directory.EnumerateDirectories(folder)) found.AddRange(Directory.EnumerateFiles(sub).Where(IsMap));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What could be listed is listed.
        }
        return found.Order(StringComparer.OrdinalIgnoreCase);
    }

    private static MapEntry Check(GameWorld world, string name, string path)
    {
        var (size, error) = MapFile.Try(world.Scenes, path);
        return new MapEntry(name, path, size, error?.Message);
    }
}
