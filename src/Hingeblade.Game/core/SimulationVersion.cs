using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Hingeblade.Engine.Hosting;

namespace Hingeblade.Core;

/// <summary>
/// Names the simulation a run needs, so a kept run plays (and verifies) in every build whose simulation gives the
/// same numbers, not only in the commit that recorded it. The name is the fingerprint of the recorded full run's
/// state checks (assets/replays/full-run.replay): any change that alters what the fixed step computes alters those
/// checks, the run is recorded again, and the name changes with it. A change the run's checks do not see (a text,
/// a colour, a faster loop) keeps the name, so runs stay playable across it.
/// </summary>
public static class SimulationVersion
{
    /// <summary>
    /// This build's simulation. <c>tools/Hingeblade.RunMaker -- record</c> writes it when it records the full run
    /// again; a test fails while it is not the fingerprint of the committed run.
    /// </summary>
    public const string Current = "55a55ffbe3125f0b";

    /// <summary>The fingerprint of a run's state checks: the first 16 hex digits of their SHA-256.</summary>
    public static string Of(Replay replay)
    {
        var text = new StringBuilder();
        foreach (var c in replay.Checks)
            text.Append(c.Frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(c.Hash).Append(' ').Append(c.Summary).Append('\n');
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        return Convert.ToHexStringLower(hash, 0, 8);
    }
}
