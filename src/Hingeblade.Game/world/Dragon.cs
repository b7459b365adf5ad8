using Hingeblade.Actors;
using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.Tweening;
using Hingeblade.Presentation;

namespace Hingeblade.World;

/// <summary>
/// The dragon at the end of every stage: asleep until the greeting wakes it (head up, eyes open, a roar and a
/// shake), then it speaks and breathes fire when the stage's sword trigger fires, and goes back to sleep behind the
/// fade.
/// </summary>
public sealed class Dragon : BaseNpcActor
{
    public static readonly int ANIM_ID_FIRE_START = AnimationIds.Hash("FireStart");

    public SpriteRenderer? _headSpriteView;
    public Transform? _head;
    public Sprite? _asleepSprite;
    public Sprite? _awakeSprite;
    public float _wakeSfxVolume = 0.15f;
    public List<AudioClip>? _wakeSfx;
    public SpriteAnimator? _fireAnimator;
    public float _fireSfxVolume = 0.5f;
    public List<AudioClip>? _fireSfx;
    public Transform? _eyes;
    public float _headTransitionTime = 2f;
    public float _eyesAwakeScale = 0.25f;
    public float _eyesSleepScale = 0.1f;

    /// <summary>The head's local y when asleep; 0 is awake.</summary>
    public float _headSleepPosition = -6.5f;

    /// <summary>The sword trigger of each stage, in stage order.</summary>
    public List<SwordTrigger> _swordTriggers = new();

    private static readonly Singleton<Dragon> s_one = new();
    public static Dragon? Instance => s_one.Current;

    protected override void OnCreate()
    {
        if (!s_one.Claim(this)) return;
        base.OnCreate();
    }

    protected override void OnStart()
    {
        StopFire();
        MoveHeadToSleepPosition();
        // Stages already passed (a practice run, a restart at a stage) cannot end again.
        int active = StageManager.Instance?._activeStage ?? 0;
        for (int i = 0; i < _swordTriggers.Count && i < active; i++)
        {
            if (_swordTriggers[i] is { } trigger) trigger._activated = true;
        }
    }

    public void SetEyeScale(float scale)
    {
        if (_eyes is null) return;
        // A waking motion still under way would otherwise take the eyes back.
        Tweens.Cancel(_eyes.GameObject, callOnComplete: false);
        var s = _eyes.LocalScale;
        _eyes.LocalScale = new Vector3(s.X, scale, s.Z);
    }

    public void SetHeadSprite(Sprite? sprite)
    {
        if (_headSpriteView is not null && sprite is not null) _headSpriteView.Sprite = sprite;
    }

    public void MoveHeadToSleepPosition()
    {
        if (_head is not null)
        {
            Tweens.Cancel(_head.GameObject, callOnComplete: false);
            var p = _head.LocalPosition;
            _head.LocalPosition = new Vector3(p.X, _headSleepPosition, p.Z);
        }
        if (_headSpriteView is not null) _headSpriteView.Sprite = _asleepSprite;
        SetEyeScale(_eyesSleepScale);
    }

    /// <summary>Raises the head and opens the eyes over <see cref="_headTransitionTime"/>, with a roar and a shake.</summary>
    public void MoveHeadToWakePosition()
    {
        AudioManager.Instance?.PlayOneShot(_wakeSfx, _wakeSfxVolume);
        if (_head is not null)
        {
            Tweens.MoveLocalY(_head.GameObject, 0f, _headTransitionTime).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                // Only a sleeping face opens its eyes: a line the dragon is already speaking keeps its face.
                if (_headSpriteView is not null && _headSpriteView.Sprite == _asleepSprite) _headSpriteView.Sprite = _awakeSprite;
            });
        }
        if (_eyes is not null) Tweens.ScaleY(_eyes.GameObject, _eyesAwakeScale, _headTransitionTime).SetEase(Ease.InOutSine);
        (Main.Instance?._camController ?? CameraController.Instance)?.Shake(_headTransitionTime, 0.25f, false);
    }

    public void StartFire()
    {
        if (_fireAnimator is not null)
        {
            _fireAnimator.GameObject.SetActive(true);
            _fireAnimator.Play(ANIM_ID_FIRE_START, true);
        }
        AudioManager.Instance?.PlayOneShot(_fireSfx, _fireSfxVolume);
        PadRumble.Play(World, PadRumble.Kind.DragonFire);
    }

    public void StopFire() => _fireAnimator?.GameObject.SetActive(false);
}
