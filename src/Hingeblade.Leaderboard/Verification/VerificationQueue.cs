using Hingeblade.Leaderboard.Data;

namespace Hingeblade.Leaderboard.Verification;

/// <summary>
/// The workers: a fixed number of loops, each with its own verifier, taking jobs from the database queue. A
/// submission wakes one at once; every worker also looks every second, for jobs that other instances queued or a
/// stopped one left. On start, jobs a stopped SQLite service was playing go back to the queue; with PostgreSQL a
/// job whose instance stopped is taken up again when its lease runs out.
/// </summary>
public sealed class VerificationQueue : BackgroundService
{
    public const int MaxAttempts = 3;

    private readonly LeaderboardStore _store;
    private readonly LeaderboardOptions _options;
    private readonly ILogger<VerificationQueue> _log;
    private readonly SemaphoreSlim _wake = new(0, int.MaxValue);
    private readonly string _instance = $"{Environment.MachineName}:{Environment.ProcessId}:{Guid.NewGuid():N}";
    private long _verified, _refused;

    public VerificationQueue(LeaderboardStore store, LeaderboardOptions options, ILogger<VerificationQueue> log)
    {
        _store = store;
        _options = options;
        _log = log;
    }

    /// <summary>Runs this instance's workers have finished, entered on a board or not.</summary>
    public long Verified => Interlocked.Read(ref _verified);
    public long Refused => Interlocked.Read(ref _refused);

    public void Wake() => _wake.Release();

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        if (!_store.Database.IsPostgres)
        {
            int back = await _store.RequeueRunningAsync(stop);
            if (back > 0) _log.LogInformation("{Count} runs that were being verified when the service stopped are queued again", back);
        }
        var workers = Enumerable.Range(0, _options.Workers).Select(i => Task.Run(() => Work($"{_instance}/{i}", stop), stop)).ToArray();
        await Task.WhenAll(workers);
    }

    private async Task Work(string worker, CancellationToken stop)
    {
        using var verifier = _options.VerifierFactory?.Invoke() ?? new WorkerProcessVerifier(_options.VerifyTimeout);
        while (!stop.IsCancellationRequested)
        {
            QueuedJob? job;
            try
            {
                job = await _store.ClaimAsync(worker, _options.Lease, stop);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                _log.LogWarning("The queue could not be read: {Reason}", e.Message);
                job = null;
            }
            if (job is null)
            {
                try { await _wake.WaitAsync(TimeSpan.FromSeconds(1), stop); }
                catch (OperationCanceledException) { return; }
                continue;
            }
            await Verify(worker, verifier, job, stop);
        }
    }

    private async Task Verify(string worker, IRunVerifier verifier, QueuedJob job, CancellationToken stop)
    {
        RunCheck check;
        if (job.Attempts > MaxAttempts)
        {
            check = RunCheck.Refused("Failed", $"the run stopped the verifier {MaxAttempts} times");
        }
        else
        {
            try
            {
                check = await verifier.VerifyAsync(job.Replay, stop);
            }
            catch (OperationCanceledException)
            {
                // Stopping: the job stays claimed and goes back to the queue at the next start.
                return;
            }
            catch (Exception e)
            {
                _log.LogWarning("Job {Job}: the verifier failed ({Reason}); it goes back to the queue", job.Id, e.Message);
                await _store.ReleaseAsync(job.Id, worker, CancellationToken.None);
                return;
            }
        }
        await _store.FinishAsync(job, check, CancellationToken.None);
        Interlocked.Increment(ref check.EntersBoard ? ref _verified : ref _refused);
        _log.LogDebug("Job {Job}: {Verdict}: {Message}", job.Id, check.EntersBoard ? "entered" : check.Verdict, check.Message);
    }
}
