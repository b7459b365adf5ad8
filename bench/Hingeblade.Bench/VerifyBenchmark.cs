using System.Diagnostics;
using System.Globalization;
using Hingeblade.Core;

namespace Hingeblade.Bench;

/// <summary>
/// The recorded full run verified as <c>--verify</c> does it: played headless from the title to the completion
/// screen, every check compared. Prints the time of a cold first verification (the code still being compiled, the
/// art and music being made) and of warm ones (<c>rounds=N</c>, 5 by default), against the seconds of play. Run it
/// under <c>taskset -c 0</c> for the figure on one core.
/// </summary>
public static class VerifyBenchmark
{
    public static void Run(string[] args)
    {
        string path = args.FirstOrDefault(a => a.EndsWith(".replay", StringComparison.Ordinal)) ?? FindReplay();
        string text = File.ReadAllText(path);
        // The runtime compiles the hot code again, optimised, while the first rounds run: warm rounds go on until it has.
        int rounds = args.Select(a => a.StartsWith("rounds=", StringComparison.Ordinal) ? int.Parse(a[7..], CultureInfo.InvariantCulture) : 0).Max() is > 0 and var r ? r : 5;
        double best = double.MaxValue;
        for (int round = 0; round <= rounds; round++)
        {
            var clock = Stopwatch.StartNew();
            var result = RunVerifier.Verify(text, Path.GetFileName(path));
            clock.Stop();
            if (result.Verdict != RunVerdict.Verified) throw new InvalidOperationException(result.Message);
            double played = result.RunSeconds!.Value;
            if (round > 0) best = Math.Min(best, clock.Elapsed.TotalSeconds);
            long frames = result.ChecksMatched * 60L;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"verify ({(round == 0 ? "cold" : "warm")}): {result.ChecksMatched} checks, {played:0.0} s of play in {clock.Elapsed.TotalSeconds:0.000} s ({frames / clock.Elapsed.TotalSeconds:F0} frames/s, {played / clock.Elapsed.TotalSeconds:F0}x real time)"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"verify: best warm {best:0.000} s for the whole run"));
    }

    private static string FindReplay()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets", "replays", "full-run.replay");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("assets/replays/full-run.replay not found above " + AppContext.BaseDirectory);
    }
}
