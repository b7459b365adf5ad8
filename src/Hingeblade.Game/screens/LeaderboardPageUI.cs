/*
 * Fetches the leaderboard and a rival's ghost on worker tasks and shows the outcome in the page's
 * labels. Ask and AskGhost each start a task unless one of their own is still pending, and
 * OnUpdate polls both and takes finished results. The workers get only a client and a name; the
 * page's fields and labels are changed outside them. Each change of state ends in Show, which
 * rebuilds the texts from the fields, so it can be called at any time, also when the language
 * changes.
 */
using System.Globalization;
using System.Text;
using Hingeblade.Core;
using Hingeblade.Engine.UI;
using Hingeblade.Online;
using Hingeblade.Presentation;

namespace Hingeblade.Screens;

/// <summary>
/// The board of this game's simulation: the top ten with their times, and the player's own place. It asks the
/// server when the page opens and on Refresh, on a worker task; the page shows "Loading…" until the answer comes
/// and never holds a frame up.
/// </summary>
public sealed class LeaderboardPageUI : Behaviour
{
    public const int TOP = 10;

    public UILabel? _ranks, _names, _times, _player, _status;
    public UIButton? _refreshButton;
    public UIButton? _raceButton;

    /// <summary>Where a downloaded ghost is kept, beside the player's own best run's.</summary>
    public const string RACE_FILE = "race.ghost";

    /// <summary>
    /// Not null while a board request is pending or its answer has not been taken yet; this is what
    /// stops a second request.
    /// </summary>
    private Task<BoardView>? _request;
    /// <summary>
    /// The last board received. A failed request leaves it in place, so the old lines stay up
    /// beside the error.
    /// </summary>
    private BoardView? _board;
    private string? _error;
    /// <summary>
    /// A text key rather than finished text, so Show can translate it again after a language
    /// change. Empty means no status.
    /// </summary>
    private string _statusKey = "";
    private Task<(BoardLine Line, byte[] Ghost)?>? _ghostRequest;
    private string _raceLine = "";

    protected override void OnCreate()
    {
        if (_refreshButton is not null) _refreshButton.Click += Ask;
        if (_raceButton is not null) _raceButton.Click += AskGhost;
    }

    protected override void OnEnable()
    {
        // Paired with OnDisable; without that, each opening would add another handler.
        Texts.Changed += Show;
        Ask();
    }

    protected override void OnDisable() => Texts.Changed -= Show;

    protected override void OnUpdate()
    {
        // Comes first because the next line returns whenever no board answer is ready. IsCompleted
        // is also true for failed and cancelled tasks.
        if (_ghostRequest is { IsCompleted: true } ghost) TakeGhost(ghost);
        if (_request is not { IsCompleted: true } done) return;
        // Cleared before the result is handled, so the same answer is not taken twice and Refresh
        // works again.
        _request = null;
        if (done.IsCompletedSuccessfully)
        {
            _board = done.Result;
            _statusKey = "";
            _error = null;
            World.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"The leaderboard shows {_board.Top.Count} of {_board.Total} players; {(_board.Player is { } me ? $"you are {me.Rank}" : "you have no run there")}."));
        }
        else
        {
            _statusKey = "online.unreachable";
            // A task wraps its failure in an AggregateException, so the useful message is the
            // inner one. A cancelled task has no exception and gives an empty text.
            _error = done.Exception?.InnerException?.Message ?? "";
        }
        Show();
    }

    private void Ask()
    {
        if (_request is not null) return;
        _error = null;
        if (!LeaderboardSettings.On(World) || !LeaderboardSettings.TryGetBase(LeaderboardSettings.Server(World), out var server, out _))
        {
            _board = null;
            _statusKey = "online.board_off";
            Show();
            return;
        }
        // Read here and captured, so the worker does not touch World.
        string name = LeaderboardSettings.Name(World);
        var client = new LeaderboardClient(server!);
        _statusKey = "online.loading";
        // Task.Run also keeps the part of the call before its first await off the frame. No token
        // is passed, so closing the page does not cancel the request.
        _request = Task.Run(() => client.BoardAsync(LeaderboardLink.Board, TOP, name, CancellationToken.None));
        Show();
    }

    /// <summary>"Race this ghost": downloads the run just above the player's (or the record) to race in the next run.</summary>
    private void AskGhost()
    {
        if (_ghostRequest is not null) return;
        if (!LeaderboardSettings.On(World) || !LeaderboardSettings.TryGetBase(LeaderboardSettings.Server(World), out var server, out _)) return;
        var client = new LeaderboardClient(server!);
        string name = LeaderboardSettings.Name(World);
        _raceLine = Texts.Get("online.ghost_loading");
        _ghostRequest = Task.Run(() => client.GhostAsync(LeaderboardLink.Board, name, CancellationToken.None));
        Show();
    }

    private void TakeGhost(Task<(BoardLine Line, byte[] Ghost)?> done)
    {
        _ghostRequest = null;
        if (!done.IsCompletedSuccessfully)
        {
            _raceLine = Texts.Get("online.unreachable") + " " + (done.Exception?.InnerException?.Message ?? "");
        }
        else if (done.Result is not { } ghost || LeaderboardLink.DataFolder(World) is not { } folder)
        {
            // Reached when the server has no ghost to give, or when there is no data folder to
            // keep one in.
            _raceLine = Texts.Get("online.no_ghost");
        }
        else
        {
            string path = Path.Combine(folder, RACE_FILE);
            // The order matters: the race is set up only once the file has been written. If either
            // step fails, the player sees the same "no ghost" text.
            bool ready = Engine.Storage.AtomicFile.Write(path, ghost.Ghost, World.Log) && Player.GhostRunner.RaceNext(World, path);
            _raceLine = ready
                ? string.Format(CultureInfo.InvariantCulture, Texts.Get("online.ghost_ready"), ghost.Line.Name, FormatTime(ghost.Line.Seconds))
                : Texts.Get("online.no_ghost");
            if (ready) World.Log.Info($"The ghost of {ghost.Line.Name} ({FormatTime(ghost.Line.Seconds)}) races the next run.");
        }
        Show();
    }

    private void Show()
    {
        var ranks = new StringBuilder();
        var names = new StringBuilder();
        var times = new StringBuilder();
        if (_board is { } board)
        {
            // The columns are three separate labels, so each line must add exactly one row to all
            // of them to stay aligned.
            foreach (var line in board.Top)
            {
                ranks.Append(line.Rank.ToString(CultureInfo.InvariantCulture)).Append('\n');
                names.Append(line.Name).Append('\n');
                times.Append(FormatTime(line.Seconds)).Append('\n');
            }
        }
        if (_ranks is not null) _ranks.Text = ranks.ToString();
        if (_names is not null) _names.Text = names.ToString();
        if (_times is not null) _times.Text = times.ToString();
        if (_player is not null)
        {
            // The first match wins: a player with a run sees their place, then an empty board is
            // told apart from one the player is not on. Before any board has arrived the line is
            // blank.
            _player.Text = _board switch
            {
                { Player: { } me } b => string.Format(CultureInfo.InvariantCulture, Texts.Get("online.your_place"), me.Rank, b.Total, FormatTime(me.Seconds)),
                { Total: 0 } => Texts.Get("online.board_empty"),
                not null => Texts.Get("online.no_run_yet"),
                _ => "",
            };
        }
        if (_status is not null)
        {
            string status = _statusKey.Length == 0 ? "" : Texts.Get(_statusKey);
            // A ghost message takes the place of the board's status and error.
            _status.Text = _raceLine.Length > 0 ? _raceLine : _error is { Length: > 0 } e ? status + " " + e : status;
        }
    }

    /// <summary>A board time as the game's timer shows it: minutes, seconds and thousandths.</summary>
    public static string FormatTime(double seconds)
    {
        // Rounding to whole milliseconds before splitting carries over properly: 59.9996 becomes
        // 1:00.000, not 0:59.999.
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));
        // TotalHours is used because Hours wraps at a day: 25 hours shows as 25, not 1. For
        // example, 3725.5 seconds gives 1:02:05.500, while 65.25 gives 1:05.250.
        return span.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)span.TotalHours}:{span.Minutes:00}:{span.Seconds:00}.{span.Milliseconds:000}")
            : string.Create(CultureInfo.InvariantCulture, $"{span.Minutes}:{span.Seconds:00}.{span.Milliseconds:000}");
    }
}
