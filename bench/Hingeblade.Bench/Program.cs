using Hingeblade.Bench;

// Usage: dotnet run -c Release --project bench/Hingeblade.Bench -- [engine|tweens|audio|physics|sleeping|render|map|game|arena|startup|latency|play|playtypes|climb|leaderboard|soak|verify|all]
string which = args.Length > 0 ? args[0] : "all";
var rest = args.Skip(1).ToArray();
// The soak is a long check of the game, with its own exit status, not a speed benchmark.
if (which == "soak") return SoakBenchmark.Run(rest);
var benchmarks = new (string Name, Action<string[]> Run)[]
{
    ("engine", EngineBenchmark.Run),
    ("tweens", TweenBenchmark.Run),
    ("audio", AudioBenchmark.Run),
    ("physics", PhysicsBenchmark.Run),
    ("sleeping", SleepingBodiesBenchmark.Run),
    ("render", RenderBenchmark.Run),
    ("map", MapBenchmark.Run),
    ("game", GameBenchmark.Run),
    ("arena", ArenaBenchmark.Run),
    ("startup", StartupBenchmark.Run),
    ("latency", LatencyBenchmark.Run),
    ("play", PlayBenchmark.Run),
    ("playtypes", PlayAllocationsBenchmark.Run),
    ("climb", ClimbBenchmark.Run),
    ("verify", VerifyBenchmark.Run),
    ("leaderboard", LeaderboardBenchmark.Run),
};

bool ran = false;
bool hasDisplay = !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
foreach (var (name, run) in benchmarks)
{
    if (which != "all" && which != name) continue;
    // The climb probe is a measurement for the level design, minutes long, not a speed benchmark; play takes
    // minutes too (the whole recorded run, twice).
    if (name is "climb" or "play" or "playtypes" or "leaderboard" or "latency" && which == "all") continue;
    // Drawing needs a window; "all" on a headless box skips it rather than failing.
    if (name is "render" or "map" && which == "all" && !hasDisplay)
    {
        Console.WriteLine($"{name}: skipped, no display (run it under xvfb-run -a)");
        continue;
    }
    run(rest);
    ran = true;
}
if (!ran)
{
    Console.Error.WriteLine($"Unknown benchmark '{which}'. Choose one of: all, {string.Join(", ", benchmarks.Select(b => b.Name))}.");
    return 2;
}
return 0;
