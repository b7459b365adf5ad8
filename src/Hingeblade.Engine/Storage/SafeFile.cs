using System.Runtime.InteropServices;
using System.Text;

namespace Hingeblade.Engine.Storage;

/// <summary>
/// Reads the files the game opens (settings, records, the ghost, maps and tilesets, replays, the publisher
/// configuration), any of which a player or a downloaded folder may have replaced with something else. Only a regular
/// file is opened: a named pipe would block the game for good and a device such as /dev/zero never ends, so the kind
/// is checked first, without opening. Nothing larger than the caller's cap is read, and a file that grows while it is
/// read is cut off at the cap too. Every refusal is an <see cref="UnsafeFileException"/> with one line saying why.
/// </summary>
public static class SafeFile
{
    /// <summary>The whole file, at most <paramref name="maxBytes"/> long.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="UnsafeFileException">It is a folder, a pipe, a device, or larger than the cap.</exception>
    /// <exception cref="IOException">It cannot be read (permissions count as this too).</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        long size = CheckRegular(path, maxBytes);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            var buffer = new MemoryStream((int)Math.Min(size + 1, maxBytes + 1));
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > maxBytes) throw TooLarge(path, maxBytes);
            }
            return buffer.ToArray();
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"'{path}' may not be read ({e.Message})", e);
        }
    }

    /// <summary>Checks, without opening it, that the file is a regular one of at most <paramref name="maxBytes"/>.</summary>
    /// <inheritdoc cref="ReadAllBytes" path="/exception"/>
    public static void EnsureReadable(string path, long maxBytes) => CheckRegular(path, maxBytes);

    /// <summary>The whole file as UTF-8 text (a byte-order mark is dropped).</summary>
    /// <exception cref="InvalidDataException">The bytes are not UTF-8: the file is damaged, not unreadable.</exception>
    /// <inheritdoc cref="ReadAllBytes" path="/exception"/>
    public static string ReadAllText(string path, long maxBytes) => Utf8Text(ReadAllBytes(path, maxBytes), path);

    /// <summary>The text of UTF-8 bytes, refusing a bad byte rather than putting a replacement character in its place.</summary>
    /// <exception cref="InvalidDataException">The bytes are not UTF-8.</exception>
    public static string Utf8Text(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new InvalidDataException($"'{name}' is not UTF-8 text");
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// The path with every symbolic link in it followed, so a folder check sees where a file really is (a map's
    /// folder may hold a link that leads out of it, or a link to a folder elsewhere).
    /// </summary>
    /// <exception cref="UnsafeFileException">The links go round in circles, or the path cannot be a path.</exception>
    public static string ResolveLinks(string path)
    {
        string full = FullPath(path);
        for (int hops = 0; hops <= 40; hops++)
        {
            string? linked = FirstLink(full);
            if (linked is null) return full;
            full = linked;
        }
        throw new UnsafeFileException(path, "leads through too many symbolic links");
    }

    /// <summary>The path made absolute; a path no file can have (a NUL in it) is refused in words, not .NET's.</summary>
    /// <exception cref="UnsafeFileException">The path holds a NUL character.</exception>
    public static string FullPath(string path)
    {
        if (path.Contains('\0', StringComparison.Ordinal)) throw new UnsafeFileException(path.Replace("\0", "\\0", StringComparison.Ordinal), "holds a NUL character, which no file name can");
        return Path.GetFullPath(path);
    }

    // The path with its first link (from the root down) replaced by the link's target; null when it holds none.
    private static string? FirstLink(string full)
    {
        string root = Path.GetPathRoot(full) ?? "";
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        string current = root;
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (IOException)
            {
                target = null;
            }
            if (target is not null)
            {
                string resolved = Path.GetFullPath(Path.Combine(current, target));
                return parts.Length > i + 1 ? Path.Combine([resolved, .. parts[(i + 1)..]]) : resolved;
            }
            current = next;
        }
        return null;
    }

    // The file's size once it is known to be a regular file no larger than the cap.
    private static long CheckRegular(string path, long maxBytes)
    {
        string full = FullPath(path);
        if (Directory.Exists(full)) throw new UnsafeFileException(path, "is a folder, not a file");
        var kind = KindOf(full);
        if (kind is FileKind.Missing) throw new FileNotFoundException($"there is no file '{path}'", path);
        if (kind is not FileKind.Regular) throw new UnsafeFileException(path, $"is {Describe(kind)}, not a regular file");
        long size = new FileInfo(full).Length;
        if (size > maxBytes) throw TooLarge(path, maxBytes);
        return size;
    }

    private static UnsafeFileException TooLarge(string path, long maxBytes) =>
        new(path, $"is larger than {Megabytes(maxBytes)}, more than such a file can be") { IsTooLarge = true };

    private static string Megabytes(long bytes) =>
        bytes >= 1024 * 1024 ? $"{bytes / (1024.0 * 1024.0):0.#} MB" : $"{bytes / 1024.0:0.#} KB";

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Pipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "a special file",
    };

    private enum FileKind { Missing, Regular, Pipe, Device, Socket, Other }

    // Where the file points (links followed), told by stat, which never opens it: opening a pipe blocks.
    private static FileKind KindOf(string full)
    {
        if (OperatingSystem.IsWindows())
        {
            if (!File.Exists(full)) return FileKind.Missing;
            return (File.GetAttributes(full) & FileAttributes.Device) != 0 ? FileKind.Device : FileKind.Regular;
        }
        int mode;
        try
        {
            if (NativeStat(full, out var status) != 0) return File.Exists(full) ? FileKind.Other : FileKind.Missing;
            mode = status.Mode;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A runtime without its native helper: a pipe and a device both report no length, a regular file its own.
            if (!File.Exists(full)) return FileKind.Missing;
            return new FileInfo(full).Length > 0 ? FileKind.Regular : FileKind.Other;
        }
        return (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x1000 => FileKind.Pipe,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    // The runtime's own stat (every .NET on Linux and macOS ships it): one layout on every platform, unlike the C
    // library's. Only the fields at the front are read; the rest of the buffer leaves room for later fields.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct NativeFileStatus
    {
        [FieldOffset(4)] public int Mode;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int NativeStat(string path, out NativeFileStatus status);
}

/// <summary>A file the game will not read: the message names it and says why in one line.</summary>
public sealed class UnsafeFileException(string path, string reason) : IOException($"'{path}' {reason}")
{
    /// <summary>Why, without the file's name ("is a named pipe, not a regular file"), for a line that names it already.</summary>
    public string Reason { get; } = reason;

    /// <summary>A regular file, only longer than its kind can be: its contents are damaged rather than unreadable.</summary>
    public bool IsTooLarge { get; init; }
}
