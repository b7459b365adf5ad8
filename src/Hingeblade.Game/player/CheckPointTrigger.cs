using Hingeblade.Audio;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;

namespace Hingeblade.Player;

/// <summary>
/// A trigger zone that becomes the place the checkpoint key returns to, with a burst of sparkles and a sound. The
/// level's start checkpoint is active from the beginning, silently the first time.
/// </summary>
public sealed class CheckPointTrigger : Behaviour
{
    /// <summary>The checkpoint activated last; outlives its scene unless destroyed while active.</summary>
    public static CheckPointTrigger? s_activeCheckPoint;

    public bool _isStart;

    /// <summary>Development aid: this checkpoint's position becomes the player's respawn position.</summary>
    public bool _debug;

    public ParticleSystem? _particleSystem;
    public float _sfxVolume = 1f;
    public AudioClip?[] _sfx = Array.Empty<AudioClip?>();
    public bool _startSfxSkipComplete;

    protected override void OnStart()
    {
        if (_debug && PlayerController.Instance is { } player) player._respawnPos = Transform.Position;
        if (_isStart) Activate();
    }

    protected override void OnTriggerEnter(Collider2D other) => Activate();

    protected override void OnDestroy()
    {
        if (s_activeCheckPoint == this) s_activeCheckPoint = null;
    }

    public void Activate()
    {
        if (s_activeCheckPoint == this) return;
        if (PlayerController.Instance is { } player) player._checkPointPos = Transform.Position;
        if (!_isStart || _startSfxSkipComplete) AudioManager.Instance?.PlayOneShot(_sfx, _sfxVolume);
        else _startSfxSkipComplete = true;
        if (s_activeCheckPoint.Exists()) s_activeCheckPoint!.Deactivate();
        s_activeCheckPoint = this;
        if (_particleSystem is not null)
        {
            _particleSystem.Emitting = true;
            _particleSystem.Emit(4);
        }
    }

    /// <summary>Stops the sparkle; the checkpoint stays the active one.</summary>
    public void Deactivate()
    {
        if (_particleSystem is not null) _particleSystem.Emitting = false;
    }
}
