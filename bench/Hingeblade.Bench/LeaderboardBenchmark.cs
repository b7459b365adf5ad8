/*
 * Measures the leaderboard service over HTTP in two phases that run one after the other, each on a
 * temporary data directory of its own. Load hosts the service in this process and times
 * submissions while reader tasks keep asking for pages. KillAndRestart runs it as a child process,
 * so that it can be killed and started again on the same data and port. Both phases send runs
 * through SubmitAll, which returns job numbers with their tokens, and hand those to WaitAll, which
 * polls until each job is done.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Hingeblade.Leaderboard;

namespace Hingeblade.Bench;

/// <summary>
/// The leaderboard service on the loopback under load: copies of the recorded full run submitted by many players
/// while readers ask for the board, its ghost and a replay. Prints verified runs per second (and per worker, one
/// worker to a core), read throughput and read latency while every worker is busy; then submits runs to a service
/// in another process, kills it mid-queue, starts it again on the same data and checks that every run is verified.
/// Bounded: a fixed number of runs, and a deadline for each phase.
/// Usage: leaderboard [runs=N] [workers=N] [readers=N] [restart-runs=N]
/// </summary>
public static class LeaderboardBenchmark
{
    /// <summary>
    /// Counted from the start of each WaitAll call and shared by all the jobs in it, not granted to
    /// each job.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromMinutes(10);

    public static void Run(string[] args)
    {
        int workers = Arg(args, "workers", Environment.ProcessorCount);
        // The default follows the worker count, given or detected: workers=8 alone makes 24 runs.
        int runs = Arg(args, "runs", workers * 3);
        int readers = Arg(args, "readers", 8);
        int restartRuns = Arg(args, "restart-runs", 24);
        // Every submission carries this same text; only the player name and the token differ.
        string replay = File.ReadAllText(Path.Combine(RepoRoot(), "assets", "replays", "full-run.replay"));
        Load(replay, workers, runs, readers).GetAwaiter().GetResult();
        KillAndRestart(replay, restartRuns).GetAwaiter().GetResult();
    }

    private static async Task Load(string replay, int workers, int runs, int readers)
    {
        string data = Directory.CreateTempSubdirectory("hingeblade-lb-bench-").FullName;
        // Port 0 lets the system pick a free port, so the client's address can be read from
        // app.Urls only after StartAsync. The limits are set very high because all the requests
        // come from one address, and SubmitAll throws on a refused submission.
        var options = new LeaderboardOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDir = data,
            Workers = workers,
            SubmitsPerAddressPerMinute = 1_000_000,
            SubmitsPerTokenPerMinute = 1_000_000,
            ReadsPerAddressPerMinute = 100_000_000,
        };
        await using var app = LeaderboardServer.Build(options);
        await app.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri(app.Urls.First()), Timeout = TimeSpan.FromSeconds(120) };

        // One run first, to learn the board and to warm the workers' processes up.
        var warm = await SubmitAll(http, replay, Enumerable.Range(0, workers).Select(i => $"warm{i:000}").ToArray());
        var statuses = await WaitAll(http, warm);
        // The readers below need a board name in their paths, so it is taken from the first
        // finished warm-up run that carries one.
        string board = statuses.Select(s => Text(s, "board")).FirstOrDefault(b => b is not null) ?? "none";
        int entered = statuses.Count(s => Text(s, "verdict") == "Verified");
        Console.WriteLine($"leaderboard: warm-up {warm.Count} runs, {entered} verified onto board {board} ({Text(statuses[0], "message")})");

        using var stopReads = new CancellationTokenSource();
        var latencies = new List<double>[readers];
        // Each reader fills only its own slot and its own list, so no lock is needed; the lists
        // are read after Task.WhenAll has seen every reader end.
        var readTasks = Enumerable.Range(0, readers).Select(r => Task.Run(async () =>
        {
            var mine = latencies[r] = new List<double>();
            var paths = new[] { $"/api/boards/{board}?top=10&player=warm000", $"/api/boards/{board}/ghost?player=run0005", "/api/boards", "/health" };
            // Starting at the reader's own number spreads the requests: with four paths, reader 0
            // begins at the first, reader 1 at the second and reader 4 at the first again.
            int i = r;
            while (!stopReads.IsCancellationRequested)
            {
                var clock = Stopwatch.StartNew();
                using var response = await http.GetAsync(paths[i++ % paths.Length]);
                // The body is read before the time is taken, so a latency covers the whole answer
                // and not just its headers.
                await response.Content.ReadAsByteArrayAsync();
                mine.Add(clock.Elapsed.TotalMilliseconds);
            }
        })).ToArray();

        // Covers sending the runs as well as verifying them, and ends when polling sees the last
        // job done, so the pauses in WaitAll are part of it.
        var timer = Stopwatch.StartNew();
        var jobs = await SubmitAll(http, replay, Enumerable.Range(0, runs).Select(i => $"run{i:0000}").ToArray());
        var done = await WaitAll(http, jobs);
        double seconds = timer.Elapsed.TotalSeconds;
        // The flag is looked at only between requests, so a read under way finishes and is still
        // counted.
        stopReads.Cancel();
        await Task.WhenAll(readTasks);

        int verified = done.Count(s => Text(s, "verdict") == "Verified");
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // With 24 runs in 12 s on 8 workers this prints 2.00 runs/s, 0.250 per worker and 12 * 8 /
        // 24 = 4.00 CPU-s a run. That last figure is elapsed time multiplied by workers, not
        // measured processor time.
        Console.WriteLine(Invariant($"leaderboard: {runs} runs of {replay.Length / 1024} KB submitted at once, {verified} verified, in {seconds:F1} s with {workers} workers: {runs / seconds:F2} runs/s, {runs / seconds / workers:F3} runs/s per worker (one per core), {seconds * workers / runs:F2} CPU-s a run"));
        Console.WriteLine(Invariant($"leaderboard: while they verified, {readers} readers made {all.Length} reads: {all.Length / seconds:F0} reads/s, latency p50 {Percentile(all, 0.50):F2} ms, p99 {Percentile(all, 0.99):F2} ms, max {all.LastOrDefault():F1} ms"));
        await app.StopAsync();
        // Pooled connections can keep the database file open, which on Windows would stop the
        // directory from being deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(data, recursive: true);
    }

    private static async Task KillAndRestart(string replay, int runs)
    {
        string data = Directory.CreateTempSubdirectory("hingeblade-lb-bench-").FullName;
        // Chosen here and not by the service, so both processes listen on the same port and one
        // client serves for both.
        int port = FreePort();
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(60) };
        var first = StartService(data, port);
        await WaitUp(http);
        var jobs = await SubmitAll(http, replay, Enumerable.Range(0, runs).Select(i => $"kept{i:000}").ToArray());
        // Gives the workers time to begin, so the kill comes with work under way. The queue length
        // is read just before it, and a run finishing in between still counts as queued.
        await Task.Delay(TimeSpan.FromSeconds(2));
        var health = await http.GetFromJsonAsync<JsonElement>("/health");
        long queued = health.GetProperty("queued").GetInt64();
        // Takes the service's child processes down too. The wait for its exit matters because the
        // second process needs the same port and data directory.
        first.Kill(entireProcessTree: true);
        await first.WaitForExitAsync();

        // Started before the new process, so the printed time includes its start-up.
        var clock = Stopwatch.StartNew();
        var second = StartService(data, port);
        try
        {
            await WaitUp(http);
            // The job numbers and tokens come from the killed process, so this completes only if
            // the restarted one still knows those jobs.
            var done = await WaitAll(http, jobs);
            int verified = done.Count(s => Text(s, "verdict") == "Verified");
            var board = done.Select(s => Text(s, "board")).FirstOrDefault(b => b is not null) ?? "none";
            var page = await http.GetFromJsonAsync<JsonElement>($"/api/boards/{board}?top=1");
            int onBoard = page.GetProperty("total").GetInt32();
            Console.WriteLine(Invariant($"leaderboard: {runs} runs submitted to a service in its own process, killed with {queued} not yet verified; restarted, all {done.Count} finished {clock.Elapsed.TotalSeconds:F1} s later: {verified} verified, {onBoard} players on the board, {runs - done.Count} lost"));
        }
        finally
        {
            second.Kill(entireProcessTree: true);
            await second.WaitForExitAsync();
            Directory.Delete(data, recursive: true);
        }
    }

    private static Process StartService(string data, int port)
    {
        // Reuses the running dotnet host when there is one. If the benchmark was started through
        // its own executable, ProcessPath names that instead, and dotnet is looked up on the PATH.
        var info = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", typeof(LeaderboardServer).Assembly.Location, "--data-dir", data, "--port", port.ToString(CultureInfo.InvariantCulture),
                     "--workers", "2", "--submits-per-address", "100000", "--submits-per-token", "100000" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // The output is thrown away but must be read: a redirected pipe that fills up would block
        // the service on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// A refused connection is expected while the service starts, so it is swallowed until the
    /// minute is up; after that the filter lets the exception through. Answers without a success
    /// status lead to another try or to the TimeoutException.
    /// </summary>
    private static async Task WaitUp(HttpClient http)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (true)
        {
            try
            {
                using var response = await http.GetAsync("/health");
                if (response.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < until)
            {
            }
            if (DateTime.UtcNow >= until) throw new TimeoutException("the service did not come up within a minute");
            await Task.Delay(100);
        }
    }

    /// <summary>
    /// Starts all the posts together and returns the jobs in the order of the names, as
    /// Task.WhenAll keeps it. Each name gets a new token, kept with its job because WaitAll must
    /// present it. Any answer but 202 Accepted throws.
    /// </summary>
    private static async Task<List<(long Job, string Token)>> SubmitAll(HttpClient http, string replay, string[] names)
    {
        var submitted = await Task.WhenAll(names.Select(async name =>
        {
            string token = Tokens.Create();
            using var request = new HttpRequestMessage(HttpMethod.Post, "/api/runs?name=" + name) { Content = new StringContent(replay, Encoding.UTF8, "text/plain") };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request);
            if (response.StatusCode != HttpStatusCode.Accepted)
                throw new InvalidOperationException($"submission refused: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
            return ((await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("job").GetInt64(), token);
        }));
        return submitted.ToList();
    }

    /// <summary>
    /// Polls the jobs one at a time, which costs little because all of them must finish anyway: one
    /// that is done by its turn takes a single request.
    /// </summary>
    private static async Task<List<JsonElement>> WaitAll(HttpClient http, List<(long Job, string Token)> jobs)
    {
        var until = DateTime.UtcNow + Deadline;
        var results = new List<JsonElement>();
        foreach (var (job, token) in jobs)
        {
            while (true)
            {
                // Made anew for each poll, since an HttpRequestMessage cannot be sent twice.
                using var request = new HttpRequestMessage(HttpMethod.Get, $"/api/jobs/{job}");
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                JsonElement status;
                try
                {
                    using var response = await http.SendAsync(request);
                    status = await response.Content.ReadFromJsonAsync<JsonElement>();
                }
                catch (HttpRequestException)
                {
                    // A default element has the kind Undefined, so a failed connection counts as
                    // not done yet and goes on to the deadline check and another try.
                    status = default;
                }
                if (status.ValueKind == JsonValueKind.Object && status.GetProperty("state").GetString() == "done")
                {
                    results.Add(status);
                    break;
                }
                if (DateTime.UtcNow > until) throw new TimeoutException($"job {job} not done within {Deadline.TotalMinutes} minutes");
                await Task.Delay(100);
            }
        }
        return results;
    }

    /// <summary>
    /// Gives null both for a missing property and for a JSON null; a value of another kind, such as
    /// a number, throws.
    /// </summary>
    private static string? Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() : null;

    /// <summary>
    /// Binding to port 0 makes the system assign one. The listener has to stop before the number is
    /// returned, because the service binds that port itself.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Needs ascending input. For 10 values and p = 0.50 the index is 5, the sixth smallest; the
    /// cap keeps p = 1 on the last value, and no values give 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

    /// <summary>
    /// The first match wins, and a value that is not a whole number throws. For "runs=5" the name
    /// and the equals sign are cut off, leaving "5".
    /// </summary>
    private static int Arg(string[] args, string name, int fallback) =>
        args.FirstOrDefault(a => a.StartsWith(name + "=", StringComparison.Ordinal)) is { } a
            ? int.Parse(a[(name.Length + 1)..], CultureInfo.InvariantCulture)
            : fallback;

    /// <summary>
    /// Climbs from the directory of the binaries, not the working directory, so the benchmark can
    /// be started from anywhere.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Hingeblade.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository root (Hingeblade.slnx) is not above the benchmark");
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given, so decimals get
    /// a point on every machine; a string parameter would arrive already formatted in the current
    /// culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
