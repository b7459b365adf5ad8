namespace Hingeblade.Core;

public partial class Main
{
    /// <summary>The states of a run, in the only order they can come in within one game loop.</summary>
    public enum GameState
    {
        Loading = 0,
        Title = 1,
        Game = 2,
        Ending = 3,
        Complete = 4,
        Restarting = 5,
    }
}
