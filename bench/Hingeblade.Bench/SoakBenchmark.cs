using System.Diagnostics;
using System.Globalization;
using Hingeblade.Probes;

namespace Hingeblade.Bench;

/// <summary>
/// The random-input soak: an hour of simulated play by default over the base scene and every content scene,
/// every invariant checked after every frame. <c>minutes=N</c> sets the length, <c>seed=N</c> the seed, and
/// <c>seeds=1,2,3</c> runs several seeds at once, one process each (the game keeps static state). Prints frames,
/// frames per second, invariant checks, memory and every failure with its seed and frame. Not part of <c>all</c>.
/// </summary>
public static class SoakBenchmark
{
    public static int Run(string[] args)
    {
        double minutes = 60;
        ulong seed = 1;
        string? seeds = null;
        // A later argument overrides an earlier one of the same name, unknown ones are ignored,
        // and a malformed number throws. When seeds is given, seed has no effect.
        foreach (var a in args)
        {
            if (a.StartsWith("minutes=", StringComparison.Ordinal)) minutes = double.Parse(a[8..], CultureInfo.InvariantCulture);
            else if (a.StartsWith("seeds=", StringComparison.Ordinal)) seeds = a[6..];
            else if (a.StartsWith("seed=", StringComparison.Ordinal)) seed = ulong.Parse(a[5..], CultureInfo.InvariantCulture);
        }
        return seeds is null ? RunOne(seed, minutes) : RunMany(seeds.Split(','), minutes);
    }

    private static int RunOne(ulong seed, double minutes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "hingeblade-soak", $"{seed}-{Environment.ProcessId}");
        var options = new SoakOptions { Seed = seed, Frames = (long)(minutes * 60 * 60), DataFolder = folder };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak seed {seed}: {minutes:0.#} simulated minutes, {options.Frames} frames"));
        var clock = Stopwatch.StartNew();
        var run = new SoakRun(options)
        {
            OnMemorySample = (frame, heap) =>
            {
                if (frame % (60 * 60 * 5) == 0)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak seed {seed}: {frame / 3600.0:0} min, heap {heap / 1048576.0:0.0} MB, {frame / clock.Elapsed.TotalSeconds:0} frames/s"));
            },
        };
        var report = run.Run();
        clock.Stop();
        var process = Process.GetCurrentProcess();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak seed {seed}: {report.Frames} frames in {clock.Elapsed.TotalSeconds:0} s ({report.Frames / clock.Elapsed.TotalSeconds:0} frames/s), {report.InvariantChecks} invariant checks, {report.ScenesPlayed} scenes, {report.Pauses} pauses, {report.Restarts} restarts, {report.SettingsSaves} settings saves"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak seed {seed}: {report.FramesInPlay * 100.0 / Math.Max(1, report.Frames):0}% of frames in unpaused play, {report.RunsEnded} runs ended, the player's body moved {report.PlayerTravel:0} m"));
        // A soak shorter than the first round of scenes never gets past warm-up, so there is no level to compare with.
        string heap = report.MemoryAfterWarmup > 0
            ? string.Create(CultureInfo.InvariantCulture, $"heap {report.MemoryAfterWarmup / 1048576.0:0.0} MB after warm-up, peak {report.MemoryPeak / 1048576.0:0.0} MB, end")
            : "heap not judged (the soak ended during warm-up), end";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak seed {seed}: {heap} {report.MemoryEnd / 1048576.0:0.0} MB; process peak working set {process.PeakWorkingSet64 / 1048576.0:0} MB"));
        foreach (var warning in report.Warnings) Console.WriteLine($"soak seed {seed}: warning seen: {warning}");
        foreach (var failure in report.Failures) Console.WriteLine($"soak FAILED: {failure}");
        Console.WriteLine(report.Passed ? $"soak seed {seed}: passed" : $"soak seed {seed}: {report.Failures.Count} failures");
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        return report.Passed ? 0 : 1;
    }

    private static int RunMany(string[] seeds, double minutes)
    {
        var children = seeds.Select(s =>
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // Started as "dotnet Hingeblade.Bench.dll", the process is the dotnet host: the children need the dll too.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(SoakBenchmark).Assembly.Location);
            foreach (var a in new[] { "soak", $"seed={s.Trim()}", string.Create(CultureInfo.InvariantCulture, $"minutes={minutes}") }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null) Console.WriteLine(e.Data);
            };
            p.BeginOutputReadLine();
            return p;
        }).ToList();
        int failed = 0;
        foreach (var p in children)
        {
            p.WaitForExit();
            if (p.ExitCode != 0) failed++;
        }
        Console.WriteLine($"soak: {seeds.Length - failed} of {seeds.Length} seeds passed");
        return failed == 0 ? 0 : 1;
    }
}
