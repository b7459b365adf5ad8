using Hingeblade.Engine;
using Hingeblade.Engine.Hosting;

namespace Hingeblade.Game.Tests;

/// <summary>A headless world for game tests; disposing it destroys everything so the game's singletons let go.</summary>
internal sealed class TestGame : IDisposable
{
    public TestGame(WorldOptions? options = null)
    {
        World = new GameWorld((options ?? new WorldOptions()) with { StrictErrors = true });
        Runner = new HeadlessRunner(World);
    }

    public GameWorld World { get; }
    public HeadlessRunner Runner { get; }

    public void Frames(int count) => Runner.RunFrames(count);

    public void Dispose() => World.Shutdown();
}
