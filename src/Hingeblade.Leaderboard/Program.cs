/*
 * Picks one of three modes from the arguments: verification worker, help text or the web service.
 * Exit status 2 means the options could not be parsed; a normal shutdown gives 0.
 */
using Hingeblade.Leaderboard;
using Hingeblade.Leaderboard.Verification;

// The worker's sandbox: the same program, started by the service to play runs, one at a time.
if (args.Length == 1 && args[0] == WorkerProcessVerifier.WorkerFlag) return VerifyWorker.Run();
if (args.Contains("--help"))
{
    Console.WriteLine(LeaderboardOptions.Usage);
    return 0;
}

LeaderboardOptions options;
try
{
    options = LeaderboardOptions.Parse(args, Environment.GetEnvironmentVariable);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"hingeblade-leaderboard: {e.Message} (--help lists the options)");
    return 2;
}

await using var app = LeaderboardServer.Build(options);
await app.StartAsync();
// Printed after StartAsync, when app.Urls holds the addresses actually bound.
Console.WriteLine($"Hingeblade leaderboard on {string.Join(", ", app.Urls)}, database {(options.Database is null ? Path.Combine(options.DataDir, LeaderboardServer.DatabaseFileName) : "PostgreSQL")}, {options.Workers} workers");
await app.WaitForShutdownAsync();
return 0;
