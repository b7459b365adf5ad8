using System.Diagnostics;
using System.Globalization;
using Hingeblade.RunMaker;

// Makes the recorded full run that the tests play (assets/replays/full-run.replay).
//
//   learn-all                 learn a motor pattern for every step of every stage (each stage in its own process),
//                             writing route-plan.txt next to this file
//   record                    play the real game headless with the learned patterns and write the replay
//   learn LEVEL STAGE SWORD [TRIES] [SEED]   learn one stage with one sword length (prints "plan" lines)
//   draft LEVEL STAGE SWORD [-v] [-t]       run the bot once over the level's solid shapes
string root = FindRoot();
string level = Path.Combine(root, "assets", "levels", "Level.tmj");
string planFile = Path.Combine(root, "tools", "Hingeblade.RunMaker", "route-plan.txt");
string replayFile = Path.Combine(root, "assets", "replays", "full-run.replay");
string command = args.Length > 0 ? args[0] : "help";

switch (command)
{
    case "learn-all":
        LearnAll();
        return 0;
    case "record":
    {
        var plan = RoutePlan.Read(File.ReadAllLines(planFile));
        var replay = GameRun.Record(plan, Console.WriteLine);
        File.WriteAllText(replayFile, replay.Write());
        Console.WriteLine($"wrote {replayFile}: {replay.Events.Count} input changes, {replay.Checks.Count} checks, a time of {replay.RunTime?.ToString("R", CultureInfo.InvariantCulture)} s");
        WriteSimulationVersion(replay.Simulation!);
        return 0;
    }
    case "learn":
    {
        int stage = Int(args[2]), length = Int(args[3]);
        int tries = args.Length > 4 ? Int(args[4]) : 1500;
        ulong seed = args.Length > 5 ? ulong.Parse(args[5], CultureInfo.InvariantCulture) : 11;
        var plan = Learner.Learn(args[1], stage, length, seed, tries, Console.Error.WriteLine);
        foreach (var ((sword, face), patterns) in plan)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"plan {sword} {face} {patterns[0]}"));
        return 0;
    }
    case "draft":
    {
        int stage = Int(args[2]), length = Int(args[3]);
        var bot = new RouteBot(7) { Log = args.Contains("-v") ? Console.WriteLine : null, Trace = args.Contains("-t") };
        var (s, a, f) = DraftLevel.Run(args[1], stage, length, bot);
        Console.WriteLine($"stage {stage} sword {length}: {s:0.0} s, {a} attempts, {f} failures");
        return 0;
    }
    default:
        Console.Error.WriteLine("usage: Hingeblade.RunMaker learn-all | record | learn LEVEL STAGE SWORD [TRIES] [SEED] | draft LEVEL STAGE SWORD [-v] [-t]");
        return 2;
}

// A normal run plays stage k with the sword grown k times, so only those pairs need a plan. Four seeds per
// stage race in their own processes (the game's singletons are per process); the first route found wins. The
// last stage's long blade under the fourth stage's bridge takes the most tries.
void LearnAll()
{
    var runs = Enumerable.Range(0, 5).SelectMany(stage => new[] { 11UL, 23UL, 37UL, 51UL }.Select(seed => new LearnRun(stage, seed, level))).ToList();
    var lines = new List<string>();
    for (int stage = 0; stage < 5; stage++)
    {
        var mine = runs.Where(r => r.Stage == stage).ToList();
        LearnRun? winner = null;
        while (winner is null && !mine.All(r => r.Done))
        {
            winner = mine.FirstOrDefault(r => r.Done && r.Found);
            if (winner is null) Thread.Sleep(500);
        }
        winner ??= mine.FirstOrDefault(r => r.Found);
        foreach (var r in mine) r.Stop();
        if (winner is null) throw new InvalidOperationException($"No route found for stage {stage + 1}; lower its steps or widen its treads.");
        lines.AddRange(winner.PlanLines);
        Console.WriteLine($"stage {stage + 1}: route found (seed {winner.Seed})");
    }
    File.WriteAllLines(planFile, lines);
    Console.WriteLine($"wrote {planFile}");
}

// The simulation's name is the fingerprint of the recorded run's checks: a new recording that changed them renames it.
void WriteSimulationVersion(string simulation)
{
    string file = Path.Combine(root, "src", "Hingeblade.Game", "core", "SimulationVersion.cs");
    string text = File.ReadAllText(file);
    string updated = System.Text.RegularExpressions.Regex.Replace(text, "public const string Current = \"[0-9a-f]*\";", $"public const string Current = \"{simulation}\";");
    if (updated == text)
    {
        Console.WriteLine($"the simulation is unchanged: {simulation}");
        return;
    }
    File.WriteAllText(file, updated);
    Console.WriteLine($"the simulation is now {simulation}: written into {file}; build again before playing the run");
}

static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

static string FindRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Hingeblade.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
