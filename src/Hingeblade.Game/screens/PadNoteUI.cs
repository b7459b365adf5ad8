using Hingeblade.Core;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;

namespace Hingeblade.Screens;

/// <summary>
/// What the game says about pads coming and going: a pad that disconnects during a run pauses it, and the pause
/// screen says why until it closes; a newly connected pad gets a short note at the bottom of the screen.
/// </summary>
public sealed class PadNoteUI : Behaviour
{
    public const float NOTE_SECONDS = 3f;

    public GameObject? _lostBanner;
    public GameObject? _connectedNote;

    private int _connectionsSeen, _disconnectionsSeen;
    private double _noteUntil = double.NegativeInfinity;

    /// <summary>The last pause came from a lost pad and the pause screen is still up.</summary>
    public bool ShowsLostPad => _lostBanner is { ActiveSelf: true };

    protected override void OnCreate()
    {
        _connectionsSeen = World.Pads.Connections;
        _disconnectionsSeen = World.Pads.Disconnections;
        _lostBanner?.SetActive(false);
        _connectedNote?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var pads = World.Pads;
        var pause = PauseButtonUI.Instance;
        if (pads.Disconnections != _disconnectionsSeen)
        {
            _disconnectionsSeen = pads.Disconnections;
            // A run in play stops where it is, rather than walk on without its player.
            if (pause is { _isPaused: false } && Main.Instance is { _state: Main.GameState.Game })
            {
                pause.Toggle();
                _lostBanner?.SetActive(true);
            }
        }
        if (pause is not { _isPaused: true } && _lostBanner is { ActiveSelf: true }) _lostBanner.SetActive(false);

        if (pads.Connections != _connectionsSeen)
        {
            _connectionsSeen = pads.Connections;
            _noteUntil = World.Time.UnscaledTime + NOTE_SECONDS;
            _connectedNote?.SetActive(true);
        }
        if (_connectedNote is { ActiveSelf: true } && World.Time.UnscaledTime >= _noteUntil) _connectedNote.SetActive(false);
    }
}
