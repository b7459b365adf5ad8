namespace Hingeblade.Engine.Storage;

/// <summary>
/// Writes a file whole or not at all: into a temporary file beside it, flushed to disk, then renamed over the old
/// one. A crash at any point leaves either the old file or the new one.
/// </summary>
public static class AtomicFile
{
    /// <returns>False (with one logged error) when the file could not be written.</returns>
    public static bool Write(string path, ReadOnlySpan<byte> contents, Log? log)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Could not write '{path}': {e.Message}");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The half-written temporary file is harmless: the next write replaces it.
            }
            return false;
        }
    }
}
