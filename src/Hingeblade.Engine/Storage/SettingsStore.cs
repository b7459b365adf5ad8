namespace Hingeblade.Engine.Storage;

/// <summary>The persistent key-value store of integers, floats and strings.</summary>
public sealed class SettingsStore
{
    /// <summary>A store that lives only in memory (tests, benchmarks).</summary>
    public static SettingsStore InMemory() => new();

    /// <summary>Writes the store to its file (nothing for an in-memory store).</summary>
    public void Save()
    {
    }
}
