/*
 * Turns an exception into a saved text report and a process exit code. Handle calls Write first,
 * because the message for standard error and the dialog needs the report's path. A failure to
 * write the report or to show the dialog is caught, and ExitCode is returned all the same.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Hingeblade.Desktop;

/// <summary>Writes what is known about a crash into the data folder and tells the player where it is.</summary>
public static class CrashReport
{
    public const int ExitCode = 3;

    /// <summary>
    /// Keeps any source revision after the plus sign, which CommandLine.VersionLine cuts off.
    /// </summary>
    public static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Writes the report and returns its path.</summary>
    public static string Write(Exception error, Log log, string dataDir)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Hingeblade crash report");
        sb.AppendLine(CultureInfo.InvariantCulture, $"Version: {Version}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"Time: {DateTime.Now.ToString("u", CultureInfo.InvariantCulture)}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription}");
        sb.AppendLine();
        sb.AppendLine(CultureInfo.InvariantCulture, $"Error: {error.GetType().FullName}: {error.Message}");
        sb.AppendLine();
        sb.AppendLine("Stack:");
        // ToString also gives the inner exceptions with their stacks, which the Error line leaves
        // out.
        sb.AppendLine(error.ToString());
        sb.AppendLine();
        sb.AppendLine("Last log lines:");
        foreach (var e in log.Recent()) sb.AppendLine(CultureInfo.InvariantCulture, $"[{e.Level}] {e.Message}");
        // Does nothing if the folder exists; it has to come before the file is written.
        Directory.CreateDirectory(dataDir);
        string path = TimestampedFiles.Next(dataDir, "crash", ".txt");
        File.WriteAllText(path, sb.ToString());
        return path;
    }

    /// <summary>Reports a crash: the file, a line on standard error and, with a desktop, a message box.</summary>
    public static int Handle(Exception error, Log log, string dataDir, bool showDialog)
    {
        string where;
        try
        {
            where = Write(error, log, dataDir);
        }
        catch (Exception writeError)
        {
            // With no file to point to, the whole exception goes to standard error instead and no
            // dialog is shown.
            Console.Error.WriteLine($"Hingeblade crashed ({error.Message}) and could not write a crash report: {writeError.Message}");
            Console.Error.WriteLine(error);
            return ExitCode;
        }
        string message = $"Hingeblade ran into a problem and has to close.\n\nA report was saved to:\n{where}";
        // Flattens the message to one line; the double break is replaced first, or it would leave
        // two spaces.
        Console.Error.WriteLine(message.Replace("\n\n", " ", StringComparison.Ordinal).Replace('\n', ' '));
        if (showDialog)
        {
            try
            {
                // Registers the library ahead of the native call that needs it.
                SdlLibrary.Register();
                SdlShowSimpleMessageBox(0x10, "Hingeblade", message, IntPtr.Zero);
            }
            catch (Exception)
            {
                // No desktop to show it on; the line on standard error has to do.
            }
        }
        return ExitCode;
    }

    /// <summary>
    /// SDL takes UTF-8, so both strings are marshalled that way; a report path with non-ASCII
    /// letters depends on it.
    /// </summary>
    [DllImport("SDL2", EntryPoint = "SDL_ShowSimpleMessageBox", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SdlShowSimpleMessageBox(uint flags, [MarshalAs(UnmanagedType.LPUTF8Str)] string title, [MarshalAs(UnmanagedType.LPUTF8Str)] string message, IntPtr window);
}
