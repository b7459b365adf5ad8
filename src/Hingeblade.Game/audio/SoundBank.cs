/*
 * Reads the JSON files under sounds/, checks them, renders and masters their effects in parallel,
 * and indexes the clips by exact name. All this happens on the first use of the lazy table,
 * through a lookup or the preload; other threads asking meanwhile wait for it. Parsing and
 * rendering a single effect do not touch that table.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Hingeblade.Engine.Audio;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Audio;

/// <summary>
/// Every sound effect of the game, rendered once per process from the parameter sets in the sound data and mastered
/// to one loudness. Variants share a name up to "_N" and are asked for together.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// Unknown fields are rejected, so a misspelt parameter raises an error instead of quietly
    /// leaving its default. Wave names are read in camel case, such as "square".
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// This mode also keeps an exception from Load and throws it again at each later access.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> s_clips = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyDictionary<string, AudioClip> Clips => s_clips.Value;

    public static AudioClip? Clip(string name) => Clips.GetValueOrDefault(name);

    /// <summary>The clips named <paramref name="stem"/>_1, _2, ... in order.</summary>
    public static List<AudioClip> Variants(string stem)
    {
        var list = new List<AudioClip>();
        // Stops at the first gap: with _1, _2 and _4 present, only two clips are returned, and
        // without _1 the list is empty.
        for (int i = 1; Clips.TryGetValue($"{stem}_{i}", out var clip); i++) list.Add(clip);
        return list;
    }

    /// <summary>Starts rendering on a worker thread, so the first frame does not wait for it.</summary>
    public static void Preload() => ThreadPool.QueueUserWorkItem(_ => _ = s_clips.Value);

    /// <summary>
    /// Reports bad JSON and broken rules alike as FormatException, prefixed with the source. Names
    /// must be unique within this one text.
    /// </summary>
    public static IReadOnlyList<SoundEffect> ParseEffects(string json, string source)
    {
        try
        {
            // A JSON null counts as an empty list.
            var effects = JsonSerializer.Deserialize<List<SoundEffect>>(json, s_json) ?? [];
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in effects)
            {
                if (string.IsNullOrEmpty(e.Name)) throw new FormatException($"{source}: an effect has no name.");
                if (!seen.Add(e.Name)) throw new FormatException($"{source}: effect '{e.Name}' is defined twice.");
                if (e.Layers.Count == 0) throw new FormatException($"{source}: effect '{e.Name}' has no layers.");
            }
            return effects;
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: {e.Message}", e);
        }
    }

    public static AudioClip RenderEffect(SoundEffect effect)
    {
        var samples = SfxSynth.Render(effect, AudioMixer.SampleRate);
        // Mastering works on the sample array itself, so it must come before the clip is built.
        AudioMastering.MasterEffect(samples, AudioMixer.SampleRate, effect.Gain);
        return new AudioClip(effect.Name, samples, 1, AudioMixer.SampleRate);
    }

    private static IReadOnlyDictionary<string, AudioClip> Load()
    {
        var effects = new List<SoundEffect>();
        foreach (var name in GameAssets.List("sounds/").Where(n => n.EndsWith(".json", StringComparison.Ordinal)))
        {
            effects.AddRange(ParseEffects(GameAssets.ReadText(name), name));
        }
        var clips = new AudioClip[effects.Count];
        // Each iteration writes only its own slot, so no lock is needed and the order stays that
        // of the list.
        Parallel.For(0, effects.Count, i => clips[i] = RenderEffect(effects[i]));
        // Throws if two files define the same name, which the check within each file cannot see.
        return clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }
}
