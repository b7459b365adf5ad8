using Hingeblade.Presentation.Art;

namespace Hingeblade.Presentation;

/// <summary>
/// Every text a player reads, by key, in the chosen language: <c>Texts.Get("pause.title")</c>. The tables are
/// <c>assets/texts/en.txt</c> and <c>zh.txt</c>; English stands in for anything the other table lacks or gets wrong.
/// A builder passes <c>"@pause.title"</c> where it would pass a text, and <see cref="LocalizedText"/> keeps the label
/// in the current language. <see cref="Changed"/> is raised at once when the language changes, so every open screen
/// can refresh in the same frame.
/// </summary>
public static class Texts
{
    /// <summary>Where the player's choice is stored: "en" or "zh". Absent until the player chooses.</summary>
    public const string LANGUAGE_KEY = "Language";

    /// <summary>What marks a text as a reference to a table entry: "@pause.title".</summary>
    public const char REFERENCE = '@';

    private static StringTable? s_english, s_chinese;
    private static readonly List<string> s_problems = new();
    private static readonly HashSet<string> s_reportedMissing = new(StringComparer.Ordinal);
    private static Log? s_log;
    private static readonly WeakReference<GameWorld?> s_chosenFor = new(null);

    public static Language Language { get; private set; } = Language.English;

    /// <summary>Counts language changes; a label that missed one while inactive refreshes when it comes back.</summary>
    public static int Version { get; private set; }

    /// <summary>Raised right after the language changed.</summary>
    public static event Action? Changed;

    /// <summary>How many handlers follow <see cref="Changed"/> (tests count them: a handler left behind holds its scene).</summary>
    internal static int ChangedListeners => Changed?.GetInvocationList().Length ?? 0;

    public static StringTable English => Load().English;
    public static StringTable Chinese => Load().Chinese;

    /// <summary>What went wrong reading the tables (empty when all is well).</summary>
    public static IReadOnlyList<string> Problems
    {
        get
        {
            Load();
            return s_problems;
        }
    }

    public static string Code(Language language) => language == Language.Chinese ? "zh" : "en";

    /// <summary>"zh", "zh-CN", "zh_TW.UTF-8" are Chinese; anything else (or nothing) is English.</summary>
    public static Language? FromCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        code = code.Trim();
        if (code.StartsWith("zh", StringComparison.OrdinalIgnoreCase)) return Language.Chinese;
        if (code.StartsWith("en", StringComparison.OrdinalIgnoreCase)) return Language.English;
        return null;
    }

    /// <summary>
    /// Picks the language for this run: the command line's choice, else the stored one, else the system's (Chinese for
    /// a zh* locale, English for anything else). Reports problems of the tables to the world's log once. A restart
    /// of the same world keeps the language in use, so a switch made during a <c>--lang</c> run holds.
    /// </summary>
    public static void Choose(GameWorld world)
    {
        Load();
        if (s_chosenFor.TryGetTarget(out var chosen) && chosen == world) return;
        s_chosenFor.SetTarget(world);
        if (s_log != world.Log)
        {
            s_log = world.Log;
            foreach (var p in s_problems) world.Log.Warning(p);
        }
        var language = FromCode(world.App.Language)
            ?? FromCode(world.Settings.GetString(LANGUAGE_KEY, ""))
            ?? (FromCode(world.App.SystemLocale) == Language.Chinese ? Language.Chinese : Language.English);
        SetLanguage(language);
    }

    /// <summary>Switches the language for the rest of the run and raises <see cref="Changed"/>; nothing is stored.</summary>
    public static void SetLanguage(Language language)
    {
        if (language == Language) return;
        Language = language;
        Version++;
        Changed?.Invoke();
    }

    /// <summary>Switches the language and keeps the choice for later runs.</summary>
    public static void SaveLanguage(GameWorld world, Language language)
    {
        world.Settings.SetString(LANGUAGE_KEY, Code(language));
        world.Settings.Save();
        SetLanguage(language);
    }

    /// <summary>The text of <paramref name="key"/> in the current language; English when the table lacks it.</summary>
    public static string Get(string key) => Get(key, Language);

    public static string Get(string key, Language language)
    {
        var (english, chinese) = Load();
        if (language == Language.Chinese && chinese.TryGet(key, out var zh)) return zh;
        if (english.TryGet(key, out var en)) return en;
        if (s_reportedMissing.Add(key)) s_log?.Warning($"No text with the key \"{key}\" in assets/texts/en.txt; the key is shown instead.");
        return key;
    }

    /// <summary>The text of <paramref name="key"/>, or null when no table has it (no warning: for optional entries).</summary>
    public static string? Find(string key)
    {
        var (english, chinese) = Load();
        if (Language == Language.Chinese && chinese.TryGet(key, out var zh)) return zh;
        return english.TryGet(key, out var en) ? en : null;
    }

    public static bool IsReference(string? text) => text is { Length: > 1 } && text[0] == REFERENCE;

    /// <summary>The table's text for a reference ("@pause.title"); any other text as it is.</summary>
    public static string Resolve(string? text)
    {
        if (text is null) return "";
        return IsReference(text) ? Get(text[1..]) : text;
    }

    private static (StringTable English, StringTable Chinese) Load()
    {
        if (s_english is null || s_chinese is null)
        {
            var problems = new List<string>();
            var english = Read("texts/en.txt", problems);
            var chinese = Read("texts/zh.txt", problems);
            DropMismatches(english, chinese, problems);
            s_problems.Clear();
            s_problems.AddRange(problems);
            s_english = english;
            s_chinese = chinese;
        }
        return (s_english, s_chinese);
    }

    private static StringTable Read(string name, List<string> problems)
    {
        try
        {
            return StringTable.Parse(name, GameAssets.ReadText(name), problems);
        }
        catch (FileNotFoundException)
        {
            problems.Add($"The string table {name} is missing from the game's assets; English texts are used.");
            return new StringTable(name);
        }
    }

    // A translation whose placeholders or tags differ from the English text would format wrongly or show stray tags:
    // it is dropped, so the English one shows instead.
    internal static void DropMismatches(StringTable english, StringTable other, List<string> problems)
    {
        foreach (var (key, text) in other.Entries.ToList())
        {
            if (!english.TryGet(key, out var source))
            {
                problems.Add($"{other.Name}: \"{key}\" is not a key of {english.Name}; nothing uses it.");
                continue;
            }
            var want = StringTable.Markers(source);
            var got = StringTable.Markers(text);
            if (want.SequenceEqual(got, StringComparer.Ordinal)) continue;
            problems.Add($"{other.Name}: \"{key}\" has {List(got)} where {english.Name} has {List(want)}; the English text is used for it.");
            other.Remove(key);
        }
        foreach (var key in english.Entries.Keys)
        {
            if (!other.TryGet(key, out _)) problems.Add($"{other.Name}: \"{key}\" is missing; the English text is used for it.");
        }
    }

    private static string List(List<string> markers) => markers.Count == 0 ? "no placeholders or tags" : string.Join(" ", markers);
}
