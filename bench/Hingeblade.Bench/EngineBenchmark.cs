namespace Hingeblade.Bench;

/// <summary>The engine's own frame loop under load: many behaviours, tweens and routines.</summary>
public static class EngineBenchmark
{
    public static void Run(string[] args)
    {
        Console.WriteLine("engine: not measured yet");
    }
}
