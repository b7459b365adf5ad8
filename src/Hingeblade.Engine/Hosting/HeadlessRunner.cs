namespace Hingeblade.Engine.Hosting;

/// <summary>
/// Runs a world with no window, no GPU and no sound card, at the fixed rate but as fast as the machine goes.
/// Tests, the benchmark and scripted playthroughs use it.
/// </summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(GameWorld world, ScriptedInput? input = null)
    {
        World = world;
        Input = input ?? new ScriptedInput();
        world.Input.Source = Input;
    }

    public GameWorld World { get; }
    public ScriptedInput Input { get; }

    /// <summary>The number of the frame that runs next (1 before the first).</summary>
    public long NextFrame => World.Time.FrameCount + 1;

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    public void RunSeconds(float seconds) => RunFrames((int)Math.Round(seconds * World.Time.FramesPerSecond));

    private void RunFrame()
    {
        Input.ApplyHostChanges(World);
        World.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            RunFrame();
            if (condition()) return true;
        }
        return false;
    }
}
