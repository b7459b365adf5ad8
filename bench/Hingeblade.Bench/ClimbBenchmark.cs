using System.Diagnostics;
using System.Globalization;
using Hingeblade.Prefabs;
using Hingeblade.Probes;

namespace Hingeblade.Bench;

/// <summary>
/// The climb probe: for each sword length, the highest step the body gets onto with simple input patterns, as a
/// table for assets/levels/CLIMBING.md.
/// Usage: climb [tries per height] [step size] [seed] [-v] [--length N]
/// </summary>
public static class ClimbBenchmark
{
    public static void Run(string[] args)
    {
        int tries = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 120;
        float stepSize = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 0.25f;
        ulong seed = args.Length > 2 ? ulong.Parse(args[2], CultureInfo.InvariantCulture) : 1UL;
        bool verbose = args.Contains("-v");
        int only = Array.IndexOf(args, "--length") is var at and >= 0 ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : -1;
        Console.WriteLine("| Length | Blade | Highest step | Trials | Top speed | Body inside | Blade through | Pattern |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        for (int length = 0; length < PlayerBuilder.Tuning.FormCount; length++)
        {
            if (only >= 0 && length != only) continue;
            var clock = Stopwatch.StartNew();
            var (height, pattern, worst) = ClimbProbe.Search(length, tries, stepSize, seed, verbose ? Console.Error.WriteLine : null);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {length} | {ClimbProbe.BladeLength(length):0.00} | {height:0.00} | {worst.Trials} | {worst.TopSpeed:0.0} | {worst.EmbeddedSteps} | {worst.TipInsideRun} | `{pattern?.ToString() ?? "-"}` |"));
            if (verbose) Console.Error.WriteLine($"length {length}: {clock.Elapsed.TotalSeconds:0.0} s");
        }
    }
}
