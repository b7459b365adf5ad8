using Hingeblade.Presentation;

namespace Hingeblade.Actors;

/// <summary>A weapon used as an ability: every use also shakes the camera.</summary>
public class BaseAbility : BaseWeapon
{
    public float _screenShakeDuration = 0.25f;
    public float _screenShakeIntensity = 0.25f;

    // An ability is cast, not swung: it does not lunge its user.
    public BaseAbility()
    {
        _attackImpulseForce = 0f;
        _attackUpImpulseForce = 0f;
    }

    public override void Use()
    {
        base.Use();
        CameraController.Instance?.Shake(_screenShakeDuration, _screenShakeIntensity, false);
    }
}
