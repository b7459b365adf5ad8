namespace Hingeblade.Screens;

/// <summary>
/// The assist: the game's speed from 50 to 100 % in steps of 10, stored as a whole percentage. A slower game runs
/// fewer frames each second, never a different step, so it plays the same, only slower; a run played below 100 %
/// is practice.
/// </summary>
public static class AssistOptions
{
    public const string GAME_SPEED_KEY = "GameSpeed";
    public const int MinPercent = 50, MaxPercent = 100, StepPercent = 10;

    /// <summary>The stored speed, put onto the nearest step in range (100 when absent).</summary>
    public static int SpeedPercent(GameWorld world) => Snap(world.Settings.GetInt(GAME_SPEED_KEY, MaxPercent));

    public static int Snap(int percent) =>
        Math.Clamp((int)Math.Round(percent / (double)StepPercent, MidpointRounding.AwayFromZero) * StepPercent, MinPercent, MaxPercent);

    /// <summary>Runs the world at the stored speed.</summary>
    public static void Apply(GameWorld world) => world.Time.GameSpeed = SpeedPercent(world) / 100f;

}
