using System.Globalization;
using System.Runtime.CompilerServices;
using Hingeblade.Core;
using Hingeblade.Engine.Hosting;

namespace Hingeblade.Online;

/// <summary>Where the last run's submission stands, for the completion screen.</summary>
public enum SubmissionState { None, Sending, Verifying, Entered, NotSent, Refused, Failed }

/// <summary>The last run's submission: its state, and the rank or the reason once known. Written by the worker, read by the screens.</summary>
public sealed record SubmissionStatus(SubmissionState State, string Detail = "", int Rank = 0, int Of = 0);

/// <summary>
/// Sends a finished run to the leaderboard when the player has switched it on and set a server and a name: a counted
/// run (not practice, no development keys, the game's own level) that beats the player's own best on that board.
/// Everything happens on a worker task after the completion screen has come up; the frame never waits, and the
/// screen reads <see cref="Status"/> as it changes. A world without a data folder (a replay, a verification, a
/// test) never sends.
/// </summary>
public sealed class LeaderboardLink : Behaviour
{
    /// <summary>The board a run belongs on: the simulation it needs.</summary>
    public static string Board => SimulationVersion.Current;

    private sealed class StatusBox
    {
        public SubmissionStatus Value = new(SubmissionState.None);
    }

    private static readonly ConditionalWeakTable<GameWorld, StatusBox> s_status = new();

    /// <summary>The last run's submission in this world; it outlives the restart that follows the completion screen.</summary>
    public static SubmissionStatus Status(GameWorld world) => Volatile.Read(ref s_status.GetOrCreateValue(world).Value);

    private static void Set(GameWorld world, SubmissionStatus status) => Volatile.Write(ref s_status.GetOrCreateValue(world).Value, status);

    /// <summary>The data folder, or null for a world that keeps nothing.</summary>
    public static string? DataFolder(GameWorld world) =>
        world.Settings.FilePath is { } settings ? Path.GetDirectoryName(settings) : null;

    protected override void OnCreate() => RunEvents.onRunFinished.Register(OnRunFinished);

    protected override void OnDestroy() => RunEvents.onRunFinished.Unregister(OnRunFinished);

    private void OnRunFinished(RunRecord run, bool isBest) => Send(World, run);

    /// <summary>Sends <paramref name="run"/> when the settings and the run allow it; returns at once.</summary>
    public static void Send(GameWorld world, RunRecord run)
    {
        Set(world, new SubmissionStatus(SubmissionState.None));
        if (!LeaderboardSettings.On(world) || DataFolder(world) is not { } folder) return;
        if (run.Practice || run.Replay is null) return;
        if (!LeaderboardSettings.TryGetBase(LeaderboardSettings.Server(world), out var server, out string reason))
        {
            Set(world, new SubmissionStatus(SubmissionState.NotSent, reason));
            return;
        }
        string name = LeaderboardSettings.Name(world);
        if (name.Length == 0)
        {
            Set(world, new SubmissionStatus(SubmissionState.NotSent, "no player name is set"));
            return;
        }
        string replayPath = Path.Combine(folder, RunArchive.FolderName, run.Replay);
        Set(world, new SubmissionStatus(SubmissionState.Sending));
        _ = Task.Run(() => Submit(world, new LeaderboardClient(server!), folder, replayPath, name, run.Time));
    }

    private static async Task Submit(GameWorld world, LeaderboardClient client, string folder, string replayPath, string name, float time)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            var own = await client.BoardAsync(Board, 1, name, cancel.Token);
            if (own.Player is { } best && best.Seconds <= time)
            {
                Set(world, new SubmissionStatus(SubmissionState.NotSent,
                    string.Create(CultureInfo.InvariantCulture, $"your best on the board, {best.Seconds:0.000} s, is as fast or faster"), best.Rank, own.Total));
                return;
            }
            string replay = await File.ReadAllTextAsync(replayPath, cancel.Token);
            // A run begun in a test scene is real but belongs on no board: the server would refuse it after playing it.
            if ((Replay.Parse(replay, replayPath).Scene ?? Scenes.BaseScene.Name) != Scenes.BaseScene.Name)
            {
                Set(world, new SubmissionStatus(SubmissionState.NotSent, "only runs of the main game go on the board"));
                return;
            }
            string? token = LeaderboardToken.GetOrCreate(folder, world.Log);
            if (token is null)
            {
                Set(world, new SubmissionStatus(SubmissionState.Failed, "the player token could not be kept in the data folder"));
                return;
            }
            var (job, refusal) = await client.SubmitAsync(replay, name, token, cancel.Token);
            if (job is null)
            {
                Set(world, new SubmissionStatus(SubmissionState.Refused, refusal ?? ""));
                world.Log.Info($"The leaderboard refused the run: {refusal}");
                return;
            }
            Set(world, new SubmissionStatus(SubmissionState.Verifying));
            var outcome = await client.WaitAsync(job.Value, token, cancel.Token);
            Set(world, outcome.Verified
                ? new SubmissionStatus(SubmissionState.Entered, outcome.Message, outcome.Rank ?? 0, outcome.Of ?? 0)
                : new SubmissionStatus(SubmissionState.Refused, outcome.Message));
            world.Log.Info(outcome.Verified
                ? string.Create(CultureInfo.InvariantCulture, $"The leaderboard verified the run: rank {outcome.Rank} of {outcome.Of}.")
                : $"The leaderboard did not enter the run: {outcome.Message}");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException or InvalidOperationException or System.Text.Json.JsonException or KeyNotFoundException or FormatException)
        {
            string why = e is OperationCanceledException ? "no answer in time" : e.Message;
            Set(world, new SubmissionStatus(SubmissionState.Failed, why));
            world.Log.Warning($"The run could not be sent to the leaderboard: {why}");
        }
    }
}
