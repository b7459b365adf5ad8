using System.Globalization;
using Hingeblade.Probes;

namespace Hingeblade.RunMaker;

/// <summary>
/// Finds, step by step, a motor pattern for every step of a stage and sword length in the level's solid shapes:
/// replays the route up to the first step that fails, then searches patterns that climb it from where the route
/// arrives, also when the standing point is moved a little either way (so it is not a lucky one).
/// </summary>
public static class Learner
{
    private static readonly float[] Jitters = { 0f, -0.08f, 0.08f };

    public static Dictionary<(int Sword, int Face), List<ClimbProbe.Pattern>> Learn(string path, int stage, int length, ulong seed, int maxTries, Action<string> log)
    {
        var plan = new Dictionary<(int Sword, int Face), List<ClimbProbe.Pattern>>();
        var random = new GameRandom(seed + (ulong)(stage * 31 + length));
        for (int round = 0; round < 20; round++)
        {
            var (failed, seconds) = FirstFailure(path, stage, length, plan, null, 0f);
            if (failed is null)
            {
                log(string.Create(CultureInfo.InvariantCulture, $"stage {stage} sword {length}: route found, {seconds:0.0} s"));
                return plan;
            }
            var key = failed.Value;
            bool found = false;
            for (int i = 0; i < maxTries && !found; i++)
            {
                var candidate = Candidate(random, i, length);
                bool all = true;
                foreach (float j in Jitters)
                {
                    var trial = new Dictionary<(int, int), List<ClimbProbe.Pattern>>(plan) { [key] = new() { candidate } };
                    if (!Climbs(path, stage, length, trial, key, j)) { all = false; break; }
                }
                if (!all) continue;
                found = true;
                plan[key] = new() { candidate };
                log(string.Create(CultureInfo.InvariantCulture, $"stage {stage} sword {length} face {key.Face / 2f:0.0}: {candidate} (try {i})"));
            }
            if (!found)
            {
                log(string.Create(CultureInfo.InvariantCulture, $"stage {stage} sword {length} face {key.Face / 2f:0.0}: nothing found"));
                return plan;
            }
        }
        return plan;
    }

    private static ClimbProbe.Pattern Candidate(GameRandom random, int i, int length)
    {
        if (i < 5) return ClimbProbe.Pattern.Parse(SeedPatterns[(i + length) % 5]);
        return ClimbProbe.RandomPattern(random);
    }

    public static readonly string[] SeedPatterns =
    {
        "3.80 0.00 0x0.30 +1x0.95 +1x1.00 0x0.50 walk",
        "2.90 0.05 0x1.10 -1x0.35 +1x0.85 +1x0.95 walk",
        "3.30 0.25 +1x1.20 +1x0.40 +1x0.60 +1x0.55 walk",
        "3.70 0.55 +1x0.85 0x0.90 +1x0.95 +1x0.30 stand",
        "2.40 0.00 -1x0.60 +1x1.40 0x0.35 +1x0.95 walk",
    };

    private static ((int Sword, int Face)? Key, float Seconds) FirstFailure(string path, int stage, int length, Dictionary<(int, int), List<ClimbProbe.Pattern>> plan, (int, int)? jitterKey, float jitter)
    {
        (int Sword, int Face)? failed = null;
        var bot = new RouteBot(1) { JitterKey = jitterKey, Jitter = jitter };
        foreach (var (k, v) in plan) bot.Plan[k] = v;
        bot.AttemptEnded = (k, ok, _) => { if (!ok) failed ??= k; };
        var (s, _, _) = DraftLevel.Run(path, stage, length, bot, 240f, () => failed is not null);
        if (failed is null && s < 0f) failed = bot.Key; // ran out of time somewhere without failing an attempt
        return (failed, s);
    }

    private static bool Climbs(string path, int stage, int length, Dictionary<(int, int), List<ClimbProbe.Pattern>> plan, (int Sword, int Face) key, float jitter)
    {
        bool? result = null;
        int settled = -1;
        var bot = new RouteBot(1) { JitterKey = key, Jitter = jitter };
        foreach (var (k, v) in plan) bot.Plan[k] = v;
        bot.AttemptEnded = (k, ok, _) =>
        {
            if (k == key && !ok) result ??= false;
            else if (k == key && ok && settled < 0) settled = 0;
            else if (k != key && !ok) result ??= false;
        };
        // A climb counts when the body is still past the step three seconds later: not pulled back down by its blade.
        DraftLevel.Run(path, stage, length, bot, 240f, () =>
        {
            if (settled >= 0 && ++settled > 180) result ??= bot.LastX > key.Face / 2f;
            return result is not null;
        });
        return result == true;
    }
}
