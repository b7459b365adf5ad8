using System.Globalization;
using Hingeblade.Engine.UI;
using Hingeblade.Online;
using Hingeblade.Presentation;

namespace Hingeblade.Screens;

/// <summary>
/// The completion screen's leaderboard line: "verified: rank N of M" once the server has played the run, what is
/// happening until then, or why the run is not on the board. Hidden when nothing was sent. It reads the status the
/// submission's worker writes, so the frame never waits for the network.
/// </summary>
public sealed class OnlineRankUI : Behaviour
{
    public UILabel? _label;

    private SubmissionStatus? _shown;
    private Language _shownLanguage;

    protected override void OnEnable() => _shown = null;

    protected override void OnUpdate()
    {
        if (_label is null) return;
        var status = LeaderboardLink.Status(World);
        if (ReferenceEquals(status, _shown) && _shownLanguage == Texts.Language) return;
        _shown = status;
        _shownLanguage = Texts.Language;
        _label.Text = Line(status);
    }

    /// <summary>The line for a status, in the current language; empty for none.</summary>
    public static string Line(SubmissionStatus status) => status.State switch
    {
        SubmissionState.Sending => Texts.Get("online.sending"),
        SubmissionState.Verifying => Texts.Get("online.verifying"),
        SubmissionState.Entered => string.Format(CultureInfo.InvariantCulture, Texts.Get("online.verified"), status.Rank, status.Of),
        SubmissionState.NotSent => string.Format(CultureInfo.InvariantCulture, Texts.Get("online.not_sent"), status.Detail),
        SubmissionState.Refused => string.Format(CultureInfo.InvariantCulture, Texts.Get("online.refused"), status.Detail),
        SubmissionState.Failed => string.Format(CultureInfo.InvariantCulture, Texts.Get("online.failed"), status.Detail),
        _ => "",
    };
}
