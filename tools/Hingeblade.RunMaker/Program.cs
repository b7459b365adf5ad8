using System.Globalization;
using Hingeblade.Content;
using Hingeblade.RunMaker;

if (args.Length > 0 && args[0] == "draft")
{
    string path = args[1];
    int stage = int.Parse(args[2], CultureInfo.InvariantCulture);
    int length = int.Parse(args[3], CultureInfo.InvariantCulture);
    var bot = new RouteBot(7) { Log = args.Contains("-v") ? Console.WriteLine : null, Trace = args.Contains("-t") };
    var (s, a, f) = DraftLevel.Run(path, stage, length, bot);
    Console.WriteLine($"stage {stage} sword {length}: {s:0.0} s, {a} attempts, {f} failures");
    return;
}

if (args.Length > 0 && args[0] == "learn")
{
    string path = args[1];
    int stage = int.Parse(args[2], CultureInfo.InvariantCulture);
    int length = int.Parse(args[3], CultureInfo.InvariantCulture);
    var plan = Learner.Learn(path, stage, length, args.Length > 5 ? ulong.Parse(args[5], CultureInfo.InvariantCulture) : 11, args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 400, Console.WriteLine);
    foreach (var ((sword, face), patterns) in plan)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"plan {sword} {face} {patterns[0]}"));
}

if (args.Length > 0 && args[0] == "record")
{
    // record PLAN_FILE OUT_REPLAY
    var plan = RoutePlan.Read(File.ReadAllLines(args[1]));
    var replay = GameRun.Record(plan, Console.WriteLine);
    File.WriteAllText(args[2], replay.Write());
    Console.WriteLine($"wrote {args[2]}: {replay.Events.Count} input changes, {replay.Checks.Count} checks");
}
