using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Hingeblade.Leaderboard.Verification;

/// <summary>
/// The child side of <see cref="WorkerProcessVerifier"/>: reads runs from standard input (a line with the text's
/// length in characters, then the text) and answers each with one line of JSON, until the input closes.
/// </summary>
public static class VerifyWorker
{
    public static int Run()
    {
        using var input = new StreamReader(Console.OpenStandardInput(), new UTF8Encoding(false));
        using var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        // Standard output carries the answers alone: anything else the game prints goes to the error stream.
        Console.SetOut(Console.Error);
        while (input.ReadLine() is { } header)
        {
            if (!int.TryParse(header, NumberStyles.None, CultureInfo.InvariantCulture, out int length) || length > Api.Submission.MaxReplayChars)
                return 2;
            var buffer = new char[length];
            int read = 0;
            while (read < length)
            {
                int n = input.Read(buffer, read, length - read);
                if (n == 0) return 2;
                read += n;
            }
            RunCheck check;
            try
            {
                check = GameRunVerifier.Verify(new string(buffer));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A run that trips the simulation is refused with the reason, never a crash of the worker.
                check = RunCheck.Refused("Failed", "the simulation stopped: " + e.Message);
            }
            output.WriteLine(JsonSerializer.Serialize(check, LeaderboardJson.Default.RunCheck));
        }
        return 0;
    }
}
