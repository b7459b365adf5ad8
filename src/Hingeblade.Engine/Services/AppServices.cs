namespace Hingeblade.Engine;

/// <summary>Quit, web addresses, version, development mode and platform kind.</summary>
public sealed class AppServices
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
