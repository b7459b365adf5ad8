using System.Globalization;
using Hingeblade.Probes;

namespace Hingeblade.RunMaker;

/// <summary>The learned patterns as text: one line per step, "plan SWORD FACE PATTERN" (face in half units).</summary>
public static class RoutePlan
{
    public static Dictionary<(int Sword, int Face), List<ClimbProbe.Pattern>> Read(IEnumerable<string> lines)
    {
        var plan = new Dictionary<(int, int), List<ClimbProbe.Pattern>>();
        foreach (var line in lines)
        {
            if (!line.StartsWith("plan ", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', 4);
            var key = (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
            if (!plan.TryGetValue(key, out var list)) plan[key] = list = new();
            list.Add(ClimbProbe.Pattern.Parse(parts[3]));
        }
        return plan;
    }
}
