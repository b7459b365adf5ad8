using Hingeblade.Audio;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;

namespace Hingeblade.Player;

/// <summary>
/// The blade on its motorised hinge, the player's only climbing tool. It grows a segment per cleared stage: the model
/// stretches, the sprite shifts and swaps, the body gets heavier and its centre of mass moves toward the tip.
/// Where it scrapes the world, sparks fly and a scrape sound plays, with a cooldown.
/// </summary>
public sealed class Sword : Behaviour
{
    /// <summary>Joins the sword's body (on this joint's object) to the player's body.</summary>
    public HingeJoint2D? _swordJoint;

    /// <summary>The model; its local y-scale is the blade length.</summary>
    public Transform? _model;

    /// <summary>A marker at the tip of the blade.</summary>
    public Transform? _end;

    public float _swordGrowthIncrement = 1.1f;
    public float _swordMassIncrement = 0.25f;
    public float _graphicShiftIncrement = 0.05f;
    public float _lastFormIncrement = 1.2f;
    public float _lastFormGraphicShift = 0.05f;
    public SpriteRenderer? _swordSpriteView;

    /// <summary>One sprite per length; their number fixes the longest form.</summary>
    public Sprite?[] _swordSprites = Array.Empty<Sprite?>();

    public ParticleSystem? _scrapParticles;
    public float _hitVolume = 0.5f;
    public float _hitSFXDelay = 0.25f;
    public AudioClip?[] _hitSfx = Array.Empty<AudioClip?>();

    /// <summary>Current length in segments, 0 to the sprite count − 1.</summary>
    public int _length { get; private set; }

    private float _hitSFXTimer;

    /// <summary>The number of forms; at least one even without sprites.</summary>
    private int FormCount => Math.Max(1, _swordSprites.Length);

    public bool isLastForm => _length >= FormCount - 1;

    public Rigidbody2D? Body => _swordJoint?.GetComponent<Rigidbody2D>();

    public float HitSfxTimer => _hitSFXTimer;

    protected override void OnStart()
    {
        if (_scrapParticles is not null) _scrapParticles.Emitting = false;
    }

    protected override void OnUpdate()
    {
        if (_hitSFXTimer > 0f) _hitSFXTimer -= Time.DeltaTime;
    }

    /// <summary>Adds one segment; nothing in the last form.</summary>
    public void Grow()
    {
        if (_length >= FormCount - 1) return;
        _length += 1;
        ApplyLength();
        var body = Body;
        if (body is not null) body.Mass += _swordMassIncrement;
        PlayerController.Instance?._playerActor?.AddBaseAtk(1);
        UpdateSwordState();
    }

    /// <summary>Removes one segment; nothing at length 0. The body never gets lighter than 1.</summary>
    public void Shrink()
    {
        if (_length <= 0) return;
        _length -= 1;
        ApplyLength();
        var body = Body;
        if (body is not null) body.Mass = MathF.Max(body.Mass - _swordMassIncrement, 1f);
        PlayerController.Instance?._playerActor?.AddBaseAtk(-1);
        UpdateSwordState();
    }

    // The last form uses its own increment for the whole length, not only for its last segment.
    private float GrowthOf(int length) => length < FormCount - 1 ? _swordGrowthIncrement : _lastFormIncrement;

    private float ShiftOf(int length) => length < FormCount - 1 ? _graphicShiftIncrement : _lastFormGraphicShift;

    private void ApplyLength()
    {
        if (_model is null) return;
        var s = _model.LocalScale;
        _model.LocalScale = new Vector3(s.X, GrowthOf(_length) * _length + 1f, s.Z);
    }

    /// <summary>Brings sprite, sprite offset and centre of mass in line with the length.</summary>
    public void UpdateSwordState()
    {
        if (_swordSpriteView is not null)
        {
            _swordSpriteView.Transform.LocalPosition = new Vector3(0f, ShiftOf(_length) * _length, 0f);
            if (_swordSprites.Length > 0) _swordSpriteView.Sprite = _swordSprites[Math.Clamp(_length, 0, _swordSprites.Length - 1)];
        }
        var body = Body;
        if (body is not null && _end is not null && _swordJoint is not null)
        {
            var tip = _swordJoint.Transform.InverseTransformPoint(_end.Position);
            body.CenterOfMass = new Vector2(tip.X, tip.Y) * 0.5f;
        }
    }

    /// <summary>Drives the hinge motor at <paramref name="speed"/> with a torque of half its size; exactly 0 lets the blade swing free.</summary>
    public void SetMotorSpeed(float speed)
    {
        var joint = _swordJoint;
        if (joint is null) return;
        if (speed == 0f)
        {
            joint.UseMotor = false;
            return;
        }
        joint.Motor = joint.Motor with { MotorSpeed = speed, MaxMotorTorque = MathF.Abs(speed) * 0.5f };
        joint.UseMotor = true;
    }

    protected override void OnContactBegin(Collision2D collision)
    {
        MoveSparks(collision);
        if (_scrapParticles is not null)
        {
            _scrapParticles.Emitting = true;
            _scrapParticles.EmitAt(_scrapParticles.Transform.Position, 10);
        }
        if (_hitSFXTimer <= 0f)
        {
            AudioManager.Instance?.PlayOneShot(_hitSfx, _hitVolume);
            Presentation.PadRumble.Play(World, Presentation.PadRumble.Kind.BladeStrike);
        }
        _hitSFXTimer = _hitSFXDelay;
    }

    // Every touching step re-arms the cooldown: the sound only plays for a contact after a quiet spell.
    protected override void OnContactStay(Collision2D collision)
    {
        MoveSparks(collision);
        _hitSFXTimer = _hitSFXDelay;
    }

    protected override void OnContactEnd(Collision2D collision)
    {
        if (_scrapParticles is not null) _scrapParticles.Emitting = false;
    }

    private void MoveSparks(Collision2D collision)
    {
        if (_scrapParticles is null || collision.ContactCount == 0) return;
        var point = collision.GetContact(0).Point;
        _scrapParticles.Transform.Position = new Vector3(point, 0f);
    }
}
