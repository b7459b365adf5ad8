namespace Hingeblade.Levels;

/// <summary>
/// A level file that cannot be built: the message names the file and, where it applies, the object (name and id)
/// and the property, so a designer can go straight to the mistake in Tiled.
/// </summary>
public sealed class LevelLoadException : SceneBuildException
{
    public LevelLoadException(string file, string message)
        : base($"{file}: {message}")
    {
        File = file;
    }

    public LevelLoadException(string file, string message, Exception inner)
        : base($"{file}: {message}", inner)
    {
        File = file;
    }

    public string File { get; }
}
