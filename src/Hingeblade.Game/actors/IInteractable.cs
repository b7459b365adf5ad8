namespace Hingeblade.Actors;

/// <summary>A character the player can stand next to and talk to.</summary>
public interface IInteractable
{
    bool CanInteract();

    void Interact();

    void OnInteractionRangeEntered();

    void OnInteractionRangeExited();
}
