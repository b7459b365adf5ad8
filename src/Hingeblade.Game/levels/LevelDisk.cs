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

    /// <summary>The file's bytes; null when there is no such file. <paramref name="mapName"/> names the map in messages.</summary>
    public static byte[]? Read(string fullPath, string mapName, long maxBytes, string limit)
    {
        try
        {
            var info = new FileInfo(fullPath);
            if (!info.Exists) return null;
            // Checked before reading, so a huge file is never pulled into memory.
            if (info.Length > maxBytes)
                throw new LevelLoadException(mapName, $"'{info.Name}' is {info.Length:N0} bytes; {limit}.");
            return File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelLoadException(mapName, $"'{Path.GetFileName(fullPath)}' cannot be read ({e.Message}).");
        }
    }

    /// <summary>A tileset's picture; null when missing.</summary>
    public static byte[]? ReadPicture(string fullPath, string mapName) =>
        Read(fullPath, mapName, MaxPictureBytes, $"a picture may be at most {MaxPictureBytes:N0} bytes");

    /// <summary>A text file (UTF-8, or UTF-16 with its byte order mark) as the loader reads it; null when missing.</summary>
    public static string? ReadText(string fullPath, string mapName)
    {
        var bytes = Read(fullPath, mapName, MaxTextBytes, $"level files may be at most {LevelLimits.FileChars:N0} characters");
        if (bytes is null) return null;
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
