using Hingeblade.Bench;

// Usage: dotnet run -c Release --project bench/Hingeblade.Bench -- [engine|tweens|audio|physics|render|all]
string which = args.Length > 0 ? args[0] : "all";
var rest = args.Skip(1).ToArray();
var benchmarks = new (string Name, Action<string[]> Run)[]
{
    ("engine", EngineBenchmark.Run),
    ("tweens", TweenBenchmark.Run),
    ("audio", AudioBenchmark.Run),
    ("physics", PhysicsBenchmark.Run),
    ("render", RenderBenchmark.Run),
};

bool ran = false;
foreach (var (name, run) in benchmarks)
{
    if (which != "all" && which != name) continue;
    run(rest);
    ran = true;
}
if (!ran)
{
    Console.Error.WriteLine($"Unknown benchmark '{which}'. Choose one of: all, {string.Join(", ", benchmarks.Select(b => b.Name))}.");
    return 2;
}
return 0;
