namespace Hingeblade.Presentation;

/// <summary>
/// The pad's stored options: the stick's deadzone (read by the host before the stick reaches the game, so replays
/// keep what was played) and whether the pad rumbles.
/// </summary>
public static class PadOptions
{
    public const string DEADZONE_KEY = "PadDeadzone", RUMBLE_KEY = "PadRumble";

    /// <summary>Enough for a worn stick to rest at zero, little enough that a light push walks.</summary>
    public const float DEFAULT_DEADZONE = 0.2f;

    public const float MIN_DEADZONE = 0.05f, MAX_DEADZONE = 0.6f;

    public static float Deadzone(GameWorld world) => Math.Clamp(world.Settings.GetFloat(DEADZONE_KEY, DEFAULT_DEADZONE), MIN_DEADZONE, MAX_DEADZONE);

    public static void SaveDeadzone(GameWorld world, float deadzone) =>
        world.Settings.SetFloat(DEADZONE_KEY, Math.Clamp(deadzone, MIN_DEADZONE, MAX_DEADZONE));

    public static bool Rumble(GameWorld world) => world.Settings.GetInt(RUMBLE_KEY, 1) != 0;

    public static void SaveRumble(GameWorld world, bool on)
    {
        world.Settings.SetInt(RUMBLE_KEY, on ? 1 : 0);
        world.Settings.Save();
    }

    /// <summary>The deadzone slider's 0..1 for a deadzone, and back.</summary>
    public static float SliderOf(float deadzone) => (deadzone - MIN_DEADZONE) / (MAX_DEADZONE - MIN_DEADZONE);

    public static float DeadzoneOf(float slider) => MIN_DEADZONE + Math.Clamp(slider, 0f, 1f) * (MAX_DEADZONE - MIN_DEADZONE);
}
