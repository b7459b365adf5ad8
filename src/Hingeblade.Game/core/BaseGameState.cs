namespace Hingeblade.Core;

/// <summary>A hook set for game states; nothing derives from it yet.</summary>
public class BaseGameState : Behaviour
{
    public virtual void UpdateState()
    {
    }

    public virtual void TransitionOut()
    {
    }

    public virtual void TransitionIn()
    {
    }
}
