namespace Hingeblade.Presentation;

/// <summary>The languages the game speaks. The stored value is the code ("en", "zh").</summary>
public enum Language
{
    English,
    Chinese,
}
