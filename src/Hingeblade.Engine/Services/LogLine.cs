using System.Globalization;

namespace Hingeblade.Engine;

/// <summary>How the console and the log file print a line: time, level, message, further lines indented.</summary>
internal static class LogLine
{
    public static string Format(in LogEntry entry, DateTimeOffset time)
    {
        string level = entry.Level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        string message = entry.Message.ReplaceLineEndings("\n    ");
        return string.Create(CultureInfo.InvariantCulture, $"{time:yyyy-MM-dd HH:mm:ss.fff} {level} {message}");
    }
}
