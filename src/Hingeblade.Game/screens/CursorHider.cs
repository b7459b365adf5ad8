using Hingeblade.Core;
using Hingeblade.Player;

namespace Hingeblade.Screens;

/// <summary>
/// Hides the mouse pointer during play with the keyboard or a pad once it has rested about two seconds; it comes back
/// as soon as the mouse moves, in any menu, and in the on-screen mode (where the pointer is the controller).
/// </summary>
public sealed class CursorHider : Behaviour
{
    public const float REST_SECONDS = 2f;

    private double _lastMove;

    protected override void OnDisable() => World.Display.CursorWanted = true;

    protected override void OnUpdate()
    {
        double now = World.Time.UnscaledTime;
        if (Input.PointerMoved || Input.GetMouseButtonDown(0)) _lastMove = now;
        bool playing = Main.Instance is { _state: Main.GameState.Game } && PauseButtonUI.Instance is not { _isPaused: true }
            && PlayerController.Instance is { useKeyboardInput: true };
        World.Display.CursorWanted = !playing || now - _lastMove < REST_SECONDS;
    }
}
