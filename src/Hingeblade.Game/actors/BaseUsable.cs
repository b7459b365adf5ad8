using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Presentation;

namespace Hingeblade.Actors;

/// <summary>
/// Something an actor triggers: a weapon swing, a launcher, an ability. The owner never calls it directly; it queues
/// a request, which the usable serves once its cooldown allows and the owner can pay its mana.
/// </summary>
public class BaseUsable : BaseEntity
{
    public static readonly int ANIM_IS_FACING_RIGHT = AnimationIds.Hash("IsFacingRight");

    private static readonly Quaternion FACING_LEFT = PortableGeometry.FromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>The actor that uses it; set by the owner's initialisation or by <see cref="SetOwner"/>.</summary>
    public BaseActor? _owner;

    /// <summary>Mana taken from the owner per use.</summary>
    public float _mpCost;

    private string _ownerAnimIdValue = "";
    private string _animIdValue = "";

    /// <summary>Animation the owner plays on use; setting it recomputes <see cref="_ownerAnimIdHash"/>.</summary>
    public string _ownerAnimId
    {
        get => _ownerAnimIdValue;
        set
        {
            _ownerAnimIdValue = value ?? "";
            _ownerAnimIdHash = AnimationIds.Hash(_ownerAnimIdValue);
        }
    }

    public int _ownerAnimIdHash { get; private set; } = AnimationIds.Hash("");

    /// <summary>Animation the usable itself plays on use; setting it recomputes <see cref="_animIdHash"/>.</summary>
    public string _animId
    {
        get => _animIdValue;
        set
        {
            _animIdValue = value ?? "";
            _animIdHash = AnimationIds.Hash(_animIdValue);
        }
    }

    public int _animIdHash { get; private set; } = AnimationIds.Hash("");

    /// <summary>Take <see cref="_animTime"/> from the length of the usable's own animation at initialisation.</summary>
    public bool _autoAnimTime = true;

    /// <summary>
    /// Seconds the model stays visible after a use; 0 or less leaves the model alone. A usable with an animation of
    /// its own takes the animation's length instead (<see cref="_autoAnimTime"/>).
    /// </summary>
    public float _animTime;

    public float _cooldownTime = 0.25f;

    /// <summary>How long a request waits for the usable to become usable.</summary>
    public float _queueCancelTime = 0.1f;

    protected bool _queued;
    protected float _queueCancelTimer;

    /// <summary>Turn the model to the owner's facing on use.</summary>
    public bool _handleDirectionalChanges = true;

    public List<AudioClip>? _sfx;
    public float _volume = 0.3f;
    protected float _cooldownTimer;

    public bool IsQueued => _queued;
    public float CooldownTimer => _cooldownTimer;

    public void SetOwner(BaseActor? actor) => _owner = actor;

    /// <summary>Asks for one use; the request lives <see cref="_queueCancelTime"/> seconds.</summary>
    public void QueueUsage()
    {
        _queued = true;
        _queueCancelTimer = _queueCancelTime;
    }

    public override void Init()
    {
        base.Init();
        if (!_autoAnimTime || _animator is null) return;
        var data = _animator.GetAnimData(_animIdHash);
        if (data is not null) _animTime = data.GetTotalAnimTime();
    }

    public override void FirstUpdate()
    {
        base.FirstUpdate();
        // The model shows only while a use plays.
        if (_animTime > 0f) _model?.SetActive(false);
    }

    public override void ControlledUpdate()
    {
        base.ControlledUpdate();
        float dt = Time.DeltaTime;
        if (_cooldownTimer > 0f) _cooldownTimer -= dt;
        if (_queued && CanUse())
        {
            Use();
            _queued = false;
        }
        if (_queueCancelTimer > 0f)
        {
            _queueCancelTimer -= dt;
            if (_queueCancelTimer <= 0f) _queued = false;
        }
    }

    public virtual bool CanUse() => _cooldownTimer <= 0f && (_owner is null || _owner.HasEnoughMP(_mpCost));

    /// <summary>One use. Without an owner the owner's steps (mana, animation) are skipped and the usable faces right.</summary>
    public virtual void Use()
    {
        var owner = _owner.Exists() ? _owner : null;
        owner?.ConsumeMp(_mpCost);
        SetFacing(owner is null || owner._facingDir >= 0f);
        AudioManager.Instance?.PlayOneShot(_sfx, _volume);
        owner?._animator?.Play(_ownerAnimIdHash, true);

        if (_animTime > 0f)
        {
            // Completing the last use's tweens hides a model that is still showing.
            Tweens.Cancel(GameObject, callOnComplete: true);
            var model = _model;
            model?.SetActive(true);
            _animator?.Play(_animIdHash, true);
            if (model is not null)
            {
                _shownModel = model;
                Tweens.DelayedCall(GameObject, _animTime, _hideShownModel ??= HideShownModel);
            }
        }

        _cooldownTimer = _cooldownTime;
    }

    // The model a use showed, hidden when its time is up; one delegate for every use rather than a closure each.
    private GameObject? _shownModel;
    private Action? _hideShownModel;

    private void HideShownModel()
    {
        if (_shownModel.Exists()) _shownModel.SetActive(false);
    }

    /// <summary>Turns the model about the vertical axis: unturned facing right, half a turn facing left.</summary>
    public virtual void SetFacing(bool isFacingRight)
    {
        if (!_handleDirectionalChanges || _model is null) return;
        _model.Transform.LocalRotation = isFacingRight ? Quaternion.Identity : FACING_LEFT;
    }
}
