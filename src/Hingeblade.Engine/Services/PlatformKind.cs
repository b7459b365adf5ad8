namespace Hingeblade.Engine;

/// <summary>What kind of player the game runs in. The game ships for the desktop only.</summary>
public enum PlatformKind
{
    Desktop,
}
