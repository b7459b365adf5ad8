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

    private Task<BoardView>? _request;
    private BoardView? _board;
    private string? _error;
    private string _statusKey = "";

    protected override void OnCreate()
    {
        if (_refreshButton is not null) _refreshButton.Click += Ask;
    }

    protected override void OnEnable()
    {
        Texts.Changed += Show;
        Ask();
    }

    protected override void OnDisable() => Texts.Changed -= Show;

    protected override void OnUpdate()
    {
        if (_request is not { IsCompleted: true } done) return;
        _request = null;
        if (done.IsCompletedSuccessfully)
        {
            _board = done.Result;
            _statusKey = "";
            _error = null;
        }
        else
        {
            _statusKey = "online.unreachable";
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
        string name = LeaderboardSettings.Name(World);
        var client = new LeaderboardClient(server!);
        _statusKey = "online.loading";
        _request = Task.Run(() => client.BoardAsync(LeaderboardLink.Board, TOP, name, CancellationToken.None));
        Show();
    }

    private void Show()
    {
        var ranks = new StringBuilder();
        var names = new StringBuilder();
        var times = new StringBuilder();
        if (_board is { } board)
        {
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
            _status.Text = _error is { Length: > 0 } e ? status + " " + e : status;
        }
    }

    /// <summary>A board time as the game's timer shows it: minutes, seconds and thousandths.</summary>
    public static string FormatTime(double seconds)
    {
        var span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0));
        return span.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)span.TotalHours}:{span.Minutes:00}:{span.Seconds:00}.{span.Milliseconds:000}")
            : string.Create(CultureInfo.InvariantCulture, $"{span.Minutes}:{span.Seconds:00}.{span.Milliseconds:000}");
    }
}
