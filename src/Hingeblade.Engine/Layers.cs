/*
 * Translates layer numbers to names and back through one 32-slot table built once, and turns names
 * into bit masks by looking each up there.
 */
namespace Hingeblade.Engine;

/// <summary>The named layers. Numbers 0..31; physics keeps a collision matrix over them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Player = 8;
    public const int Enemy = 9;

    private static readonly string[] s_names = BuildNames();

    /// <summary>
    /// The unsigned cast turns negatives into huge numbers, so one comparison rejects both ends.
    /// </summary>
    public static string NameOf(int layer) => (uint)layer < 32 ? s_names[layer] : "";

    /// <summary>The layer number of a name, or -1.</summary>
    public static int FromName(string name) => Array.IndexOf(s_names, name);

    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = FromName(name);
            // Unknown names add no bit; "Player" and "Enemy" give 256 + 512 = 768.
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    private static string[] BuildNames()
    {
        var names = new string[32];
        // Unnamed slots would otherwise stay null and NameOf would return that.
        Array.Fill(names, "");
        names[Default] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[Player] = "Player";
        names[Enemy] = "Enemy";
        return names;
    }
}
