using Hingeblade.Presentation;

namespace Hingeblade.Actors;

/// <summary>A weapon used as an ability: every use also shakes the camera.</summary>
public class BaseAbility : BaseWeapon
{
    public float _screenShakeDuration = 0.25f;
    public float _screenShakeIntensity = 0.25f;

    public override void Use()
    {
        base.Use();
        CameraController.Instance?.Shake(_screenShakeDuration, _screenShakeIntensity, false);
    }
}
