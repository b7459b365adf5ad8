using System.Reflection;

namespace Hingeblade.Presentation.Art;

/// <summary>The text sources of the art and sound, embedded in the game assembly from the repository's assets folder.</summary>
public static class GameAssets
{
    private static readonly Assembly s_assembly = typeof(GameAssets).Assembly;

    /// <summary>Resource names under a folder ("sprites/", "sounds/"), sorted so loading order never depends on the build.</summary>
    public static IEnumerable<string> List(string folder) =>
        s_assembly.GetManifestResourceNames().Where(n => n.StartsWith(folder, StringComparison.Ordinal)).Order(StringComparer.Ordinal);

    public static byte[] ReadBytes(string name)
    {
        using var stream = s_assembly.GetManifestResourceStream(name) ?? throw new FileNotFoundException($"No embedded asset '{name}'.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public static string ReadText(string name)
    {
        using var stream = s_assembly.GetManifestResourceStream(name) ?? throw new FileNotFoundException($"No embedded asset '{name}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
