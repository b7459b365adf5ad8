/*
 * Starts the running program again as a child with the "learn" command and collects its two output
 * streams in the background: standard output holds the plan, standard error the log. Callers poll
 * Done, then look at Found and PlanLines, or end the child with Stop.
 */
using System.Diagnostics;
using System.Globalization;

namespace Hingeblade.RunMaker;

/// <summary>One "learn" of a stage in a process of its own.</summary>
internal sealed class LearnRun
{
    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly System.Text.StringBuilder _log = new();

    public LearnRun(int stage, ulong seed, string level)
    {
        Stage = stage;
        Seed = seed;
        string self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Started through "dotnet": hand it the tool's assembly.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(LearnRun).Assembly.Location);
        foreach (var a in new[] { "learn", level, Text(stage), Text(stage), "3000", seed.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        _process = Process.Start(info)!;
        // Called on another thread, hence the lock; null data marks the end of the stream.
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_log) _log.AppendLine(e.Data); };
        _process.BeginErrorReadLine();
        // Both pipes must be drained while the child runs, or it would block on a full buffer.
        _output = _process.StandardOutput.ReadToEndAsync();
    }

    public int Stage { get; }
    public ulong Seed { get; }
    public bool Done => _process.HasExited && _output.IsCompleted;

    public bool Found
    {
        // Depends on the wording Learner logs on success.
        get { lock (_log) return Done && _log.ToString().Contains("route found", StringComparison.Ordinal); }
    }

    /// <summary>
    /// Blocks until the child closes its standard output.
    /// </summary>
    public IEnumerable<string> PlanLines => _output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public void Stop()
    {
        if (!_process.HasExited) _process.Kill();
    }

    private static string Text(int i) => i.ToString(CultureInfo.InvariantCulture);
}
