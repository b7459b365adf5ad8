using Hingeblade.Core;

namespace Hingeblade.Audio;

/// <summary>Moves the music from the title theme to the in-game theme when a run starts.</summary>
public sealed class MusicOnGameStart : Behaviour
{
    protected override void OnCreate() => EventManager.onGameStarted.Register(OnGameStarted);

    protected override void OnDestroy() => EventManager.onGameStarted.Unregister(OnGameStarted);

    private void OnGameStarted() => AudioManager.Instance?.PlayGameStart(1f);
}
