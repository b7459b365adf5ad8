namespace Hingeblade.Presentation;

/// <summary>
/// Short, light rumbles for what the player should feel: a hard landing, the blade striking something, the dragon's
/// fire. Only while a pad is the device in use and its rumble is on; it never touches the simulation.
/// </summary>
public static class PadRumble
{
    public enum Kind
    {
        HardLanding,
        BladeStrike,
        DragonFire,
    }

    public static void Play(GameWorld world, Kind kind)
    {
        if (!ControlPrompts.UsePad || !PadOptions.Rumble(world)) return;
        var (low, high, seconds) = kind switch
        {
            Kind.HardLanding => (0.35f, 0.15f, 0.12f),
            Kind.BladeStrike => (0.05f, 0.3f, 0.06f),
            _ => (0.4f, 0.25f, 0.9f),
        };
        world.Pads.Rumble(world.Input.LastPad, low, high, seconds);
    }
}
