namespace Hingeblade.Engine;

/// <summary>What kind of player the game runs in. The game ships for the desktop; a web build would report itself.</summary>
public enum PlatformKind
{
    Desktop,

    /// <summary>Inside a web browser, where a game cannot close its own page.</summary>
    WebPlayer,
}
