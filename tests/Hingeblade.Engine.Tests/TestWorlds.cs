using Hingeblade.Engine;
using Hingeblade.Engine.Hosting;

namespace Hingeblade.Engine.Tests;

/// <summary>Worlds for tests: strict errors, so a failing hook fails the test instead of only being logged.</summary>
internal static class TestWorlds
{
    public static GameWorld Create(WorldOptions? options = null) => new((options ?? new WorldOptions()) with { StrictErrors = true });

    public static HeadlessRunner Runner(WorldOptions? options = null) => new(Create(options));
}
