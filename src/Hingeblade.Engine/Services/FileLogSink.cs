using System.Text;

namespace Hingeblade.Engine;

/// <summary>
/// Writes the log to <c>hingeblade.log</c> in the data folder, keeping the previous run's as
/// <c>hingeblade.1.log</c> (an empty one, from a start that wrote nothing, does not push out the one before it). Warnings and errors reach the disk at once (with everything before them), so a
/// crash right after one still leaves it in the file; other lines follow within a second, from a timer rather than
/// on any frame, so a killed game leaves its log behind. Writing never throws; a file that fails stops being written.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "hingeblade.log";
    public const string PreviousFileName = "hingeblade.1.log";

    /// <summary>A runaway log stops here rather than filling the disk.</summary>
    public const long MaxChars = 16L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly TimeProvider _clock;
    private readonly ITimer _flushTimer;
    private StreamWriter? _writer;
    private long _written;
    private bool _unflushed;

    /// <summary>The longest an info line waits in memory before it is written out.</summary>
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    private FileLogSink(StreamWriter writer, string path, TimeProvider clock)
    {
        _writer = writer;
        Path = path;
        _clock = clock;
        _flushTimer = clock.CreateTimer(_ => FlushIfNeeded(), null, FlushInterval, FlushInterval);
    }

    private void FlushIfNeeded()
    {
        lock (_gate)
        {
            if (!_unflushed) return;
        }
        Flush();
    }

    /// <summary>The log file's full path.</summary>
    public string Path { get; }

    /// <summary>Moves last run's log aside and starts a new one.</summary>
    /// <exception cref="IOException">The file cannot be created; the game can go on with the console alone.</exception>
    public static FileLogSink Open(string dataFolder) => Open(dataFolder, TimeProvider.System);

    internal static FileLogSink Open(string dataFolder, TimeProvider clock)
    {
        string path = System.IO.Path.Combine(dataFolder, FileName);
        string previous = System.IO.Path.Combine(dataFolder, PreviousFileName);
        try
        {
            // Opening a pipe in the log's place for writing would wait for a reader for good.
            if (File.Exists(path)) Storage.SafeFile.EnsureReadable(path, long.MaxValue);
            if (File.Exists(path) && new FileInfo(path).Length > 0) File.Move(path, previous, overwrite: true);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new FileLogSink(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false }, path, clock);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"Cannot write the log file '{path}': {e.Message}", e);
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                if (_written >= MaxChars) return;
                string line = LogLine.Format(entry, _clock.GetLocalNow());
                _written += line.Length + 1;
                _writer.WriteLine(_written < MaxChars ? line : "Log file full; later lines go to the console only.");
                if (entry.Level != LogLevel.Info || _written >= MaxChars)
                {
                    _writer.Flush();
                    _unflushed = false;
                }
                else
                {
                    _unflushed = true;
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A log that cannot be written must not take the game down with it.
                Close();
            }
        }
    }

    /// <summary>Writes out what is buffered.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            try
            {
                _writer?.Flush();
                _unflushed = false;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                Close();
            }
        }
    }

    public void Dispose()
    {
        _flushTimer.Dispose();
        lock (_gate)
        {
            try
            {
                _writer?.Flush();
            }
            catch (IOException)
            {
            }
            Close();
        }
    }

    private void Close()
    {
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
        }
        _writer = null;
    }
}
