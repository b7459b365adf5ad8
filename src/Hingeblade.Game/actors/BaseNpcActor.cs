using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Player;
using Hingeblade.Presentation;

namespace Hingeblade.Actors;

/// <summary>
/// A non-player character: idles with an occasional flavour animation and becomes the player's interaction
/// target when anything enters its trigger area, saying a line; anything leaving hides the bubble again.
/// </summary>
public class BaseNpcActor : BaseActor, IInteractable
{
    public List<SpriteAnimData> _flavorAnims = new();
    public float _minFlavorAnimTime = 2f;
    public float _maxFlavorAnimTime = 5f;
    public List<SpriteAnimData> _interactAnims = new();

    /// <summary>Countdown to the next flavour animation; 0 at first, so one is picked on the first frame.</summary>
    protected float _flavorAnimTimer;

    public override void ControlledUpdate()
    {
        base.ControlledUpdate();
        if (_animator is null || _flavorAnims.Count == 0) return;
        _flavorAnimTimer -= Time.DeltaTime;
        if (_flavorAnimTimer > 0f) return;
        _flavorAnimTimer = World.Random.Range(_minFlavorAnimTime, _maxFlavorAnimTime);
        _animator.Play(GameplayUtils.GetRandom(World.Random, _flavorAnims), false);
    }

    public virtual bool CanInteract() => true;

    public virtual void Interact()
    {
        if (_animator is not null && _interactAnims.Count > 0) _animator.Play(GameplayUtils.GetRandom(World.Random, _interactAnims), false);
        ShowDialog();
    }

    public virtual void OnInteractionRangeEntered() => ShowDialog();

    public virtual void OnInteractionRangeExited() => _dialogUI?.Hide();

    // The entering collider is not inspected: the content's layers decide what can reach the area.
    protected override void OnTriggerEnter(Collider2D other)
    {
        base.OnTriggerEnter(other);
        PlayerController.Instance?.SetInteractionTarget(this);
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        base.OnTriggerExit(other);
        PlayerController.Instance?.RemoveInteractionTarget(this);
    }
}
