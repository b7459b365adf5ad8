using Hingeblade.Player;

namespace Hingeblade.Presentation;

/// <summary>Raises a checkpoint's banner while that checkpoint is the active one, and lowers it again.</summary>
public sealed class CheckpointBanner : Behaviour
{
    public CheckPointTrigger? _checkPoint;
    public SpriteAnimator? _animator;
    public string _onAnim = "CheckpointOn";
    public string _offAnim = "CheckpointOff";
    private bool _shownActive;

    protected override void OnStart() => _animator?.Play(_offAnim, true);

    protected override void OnUpdate()
    {
        bool active = _checkPoint is not null && CheckPointTrigger.s_activeCheckPoint == _checkPoint;
        if (active == _shownActive) return;
        _shownActive = active;
        _animator?.Play(active ? _onAnim : _offAnim, true);
    }
}
