using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Presentation;

namespace Hingeblade.World;

/// <summary>
/// A hint in the level: fades in when the run starts or when the player comes into its area, and fades out for good
/// once the player has done what it teaches. Shown once, completed once, per scene life.
/// </summary>
public sealed class TutorialTrigger : Behaviour
{
    public TextUI? _text;
    public float _showDelay;
    public bool _showOnGameState;
    public bool _showOnEntry = true;
    public bool _completeOnExit = true;
    private bool _shown;
    private bool _completed;

    public bool IsShown => _shown;
    public bool IsCompleted => _completed;

    protected override void OnCreate() => EventManager.onGameStarted.Register(OnGameStart);

    protected override void OnDestroy() => EventManager.onGameStarted.Unregister(OnGameStart);

    public void OnGameStart()
    {
        if (_showOnGameState) Show();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (_showOnEntry) Show();
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (_completeOnExit) Complete();
    }

    public void Show()
    {
        if (_shown) return;
        _text?.FadeIn(1f, _showDelay, null);
        _shown = true;
    }

    /// <summary>Fades the hint out for good; before it was shown this does nothing and it stays completable.</summary>
    public void Complete()
    {
        if (_completed || !_shown) return;
        _text?.FadeOut(1f, 0f, null);
        _completed = true;
    }
}
