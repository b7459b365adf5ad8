namespace Hingeblade.Engine;

/// <summary>Prints the log: information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly LogLevel _minimum;

    public ConsoleLogSink(LogLevel minimum = LogLevel.Info)
    {
        _minimum = minimum;
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level < _minimum) return;
        var target = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        try
        {
            target.WriteLine(LogLine.Format(entry, DateTimeOffset.Now));
        }
        catch (IOException)
        {
            // A closed console (for example a detached terminal) is no reason to stop.
        }
    }
}
