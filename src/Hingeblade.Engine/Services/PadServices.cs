namespace Hingeblade.Engine;

/// <summary>The face-button layout a pad has: what its buttons are called and drawn as.</summary>
public enum PadLayout
{
    Xbox,
    PlayStation,
    Nintendo,
}

/// <summary>What a host with real pads can tell about them and do with them.</summary>
public interface IPadHost
{
    /// <summary>The layout of pad <paramref name="pad"/> (1..8; 0 for the first connected one).</summary>
    PadLayout LayoutOf(int pad);

    /// <summary>Shakes pad <paramref name="pad"/> (0: every pad) with the low and high motors at 0..1 for a while.</summary>
    void Rumble(int pad, float low, float high, float seconds);
}

/// <summary>
/// The pads as game code sees them: how many are connected, connections and disconnections counted as they happen
/// (one between two frames still counts), their layout and their rumble through the host. Nothing without a host.
/// Main thread only; none of it reaches the simulation, so replays stay exact.
/// </summary>
public sealed class PadServices
{
    public IPadHost? Host { get; set; }

    public int Connected { get; private set; }

    /// <summary>How many pads came and went so far.</summary>
    public int Connections { get; private set; }

    public int Disconnections { get; private set; }

    public PadLayout LayoutOf(int pad) => Host?.LayoutOf(pad) ?? PadLayout.Xbox;

    public void Rumble(int pad, float low, float high, float seconds)
    {
        if (seconds > 0f) Host?.Rumble(pad, Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f), seconds);
    }

    /// <summary>The host reports the number of connected pads as it changes.</summary>
    public void ReportConnected(int count)
    {
        if (count > Connected) Connections += count - Connected;
        else if (count < Connected) Disconnections += Connected - count;
        Connected = count;
    }
}
