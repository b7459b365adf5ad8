namespace Hingeblade.Levels;

/// <summary>
/// The one place a map and what it brings along (tilesets, templates, pictures) are read from disk, so every read
/// has the same checks: the size before anything is read, and a clear message naming the map when it fails.
/// </summary>
public static class LevelDisk
{
    /// <summary>Bytes a map's text files may take on disk: four per character at most.</summary>
    public const long MaxTextBytes = LevelLimits.FileChars * 4L;

    /// <summary>Bytes of one tileset picture.</summary>
    public const long MaxPictureBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The file's bytes, through the engine's one safe reader (regular files only, so a pipe or a device in place of a
    /// map is a message, never a hang; the size checked before reading); null when there is no such file.
    /// <paramref name="mapName"/> names the map in messages.
    /// </summary>
    public static byte[]? Read(string fullPath, string mapName, long maxBytes, string limit)
    {
        try
        {
            return Engine.Storage.SafeFile.ReadAllBytes(fullPath, maxBytes);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Engine.Storage.UnsafeFileException e) when (e.IsTooLarge)
        {
            throw new LevelLoadException(mapName, $"'{Path.GetFileName(fullPath)}' is larger than {maxBytes:N0} bytes; {limit}.");
        }
        catch (Engine.Storage.UnsafeFileException e)
        {
            throw new LevelLoadException(mapName, e.Message + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelLoadException(mapName, $"'{Path.GetFileName(fullPath)}' cannot be read ({e.Message}).");
        }
    }

    /// <summary>A tileset's picture; null when missing.</summary>
    public static byte[]? ReadPicture(string fullPath, string mapName) =>
        Read(fullPath, mapName, MaxPictureBytes, $"a picture may be at most {MaxPictureBytes:N0} bytes");

    /// <summary>A text file (UTF-8) as the loader reads it; null when missing.</summary>
    public static string? ReadText(string fullPath, string mapName)
    {
        var bytes = Read(fullPath, mapName, MaxTextBytes, $"level files may be at most {LevelLimits.FileChars:N0} characters");
        if (bytes is null) return null;
        try
        {
            return Engine.Storage.SafeFile.Utf8Text(bytes, fullPath);
        }
        catch (InvalidDataException)
        {
            throw new LevelLoadException(mapName, $"'{Path.GetFileName(fullPath)}' is not UTF-8 text.");
        }
    }
}
