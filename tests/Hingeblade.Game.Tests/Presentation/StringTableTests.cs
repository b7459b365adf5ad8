/*
 * Checks the game's English and Chinese text tables, the parser that reads them, and the choice of
 * language at start. Small tables parsed from strings show how mistakes are reported and when the
 * English text replaces a translation, while other tests read the real tables held by Texts. The
 * current language is static state in Texts, so it outlives a test and is put back to English
 * after each one.
 */
using Hingeblade.Engine.Storage;
using Hingeblade.Prefabs;
using Hingeblade.Presentation;

namespace Hingeblade.Game.Tests.Presentation;

public sealed class StringTableTests : IDisposable
{
    /// <summary>
    /// Runs after each test, because a language left on Chinese would change what later tests read
    /// from Texts.
    /// </summary>
    public void Dispose() => Texts.SetLanguage(Language.English);

    [Fact]
    public void Both_tables_have_every_key_with_the_same_placeholders_and_tags()
    {
        // A translation that was dropped for a mismatch would leave an entry here, so this has to
        // be empty for the comparisons below to mean much.
        Assert.Empty(Texts.Problems);
        var english = Texts.English.Entries;
        var chinese = Texts.Chinese.Entries;
        // Sorting both key lists makes the comparison independent of the order in the files, and a
        // missing or extra key shows up by name.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), chinese.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, text) in english)
            Assert.True(StringTable.Markers(text).SequenceEqual(StringTable.Markers(chinese[key])), $"\"{key}\" differs in placeholders or tags");
    }

    [Theory]
    [InlineData("timer.laps", "{0}圈数: {1} - 总计: {2}", "{0}Laps: {1} - Total: {2}")]
    [InlineData("timer.no_record", "没有记录", "No record")]
    [InlineData("publisher.email", "客服邮箱：{0}", "Support email: {0}")]
    [InlineData("publisher.coins", "{0}金币", "{0} coins")]
    [InlineData("win.new_best", "新的最佳时间！", "New Best Time!")]
    public void The_games_own_texts_read_exactly_in_each_language(string key, string chinese, string english)
    {
        Assert.Equal(chinese, Texts.Get(key, Language.Chinese));
        Assert.Equal(english, Texts.Get(key, Language.English));
    }

    [Fact]
    public void A_table_is_read_line_by_line_and_every_mistake_is_named_with_its_line()
    {
        var problems = new List<string>();
        // The string holds six lines: a comment, a.b with padding and a carriage return, a line
        // without '=', c, a.b again, and a key with a space. Text is trimmed before escapes are
        // decoded, so "\sx\s" keeps its outer spaces and becomes " x ", while the typed "\n"
        // becomes a real line break.
        var table = StringTable.Parse("zz.txt", "# comment\n a.b = one\\ntwo \r\nno equals sign\nc = \\sx\\s\na.b = again\nbad key = x\n", problems);
        Assert.Equal("one\ntwo", table.Entries["a.b"]);
        Assert.Equal(" x ", table.Entries["c"]);
        // Only a.b and c survive; the second a.b neither replaces the first nor adds an entry.
        Assert.Equal(2, table.Entries.Count);
        Assert.Collection(problems,
            p => Assert.StartsWith("zz.txt:3: expected 'key = text'", p, StringComparison.Ordinal),
            p => Assert.Equal("zz.txt:5: \"a.b\" is given twice; the first one is used.", p),
            p => Assert.StartsWith("zz.txt:6: the key \"bad key\"", p, StringComparison.Ordinal));
    }

    [Fact]
    public void A_translation_whose_placeholders_or_tags_differ_is_reported_and_the_english_text_stands_in()
    {
        var problems = new List<string>();
        var english = StringTable.Parse("en.txt", "t = <size=55%>Time</size> {0}\nu = {0} of {1}\nv = ok\nw = only here", problems);
        var other = StringTable.Parse("zh.txt", "t = <size=50%>用时</size> {0}\nu = {1} 之 {0}\nv = {0}\nx = stray", problems);
        // Removes the bad entries from the translation itself, which is why the lookups below fail
        // for t and v. Markers are compared without regard to their order: u passes with {1}
        // before {0}, but t fails because <size=50%> is not <size=55%>.
        Texts.DropMismatches(english, other, problems);
        Assert.False(other.TryGet("t", out _)); // another tag value
        Assert.True(other.TryGet("u", out _)); // the same placeholders in another order
        Assert.False(other.TryGet("v", out _)); // a placeholder the English text does not fill
        Assert.Contains(problems, p => p == "zh.txt: \"t\" has </size> <size=50%> {0} where en.txt has </size> <size=55%> {0}; the English text is used for it.");
        Assert.Contains(problems, p => p == "zh.txt: \"v\" has {0} where en.txt has no placeholders or tags; the English text is used for it.");
        // Missing and stray keys are reported as well, though neither has an entry to compare.
        Assert.Contains(problems, p => p == "zh.txt: \"w\" is missing; the English text is used for it.");
        Assert.Contains(problems, p => p == "zh.txt: \"x\" is not a key of en.txt; nothing uses it.");
    }

    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", Language.Chinese)] // a first start follows the system
    [InlineData(null, null, "zh-TW", Language.Chinese)]
    [InlineData(null, null, "de_DE.UTF-8", Language.English)]
    [InlineData(null, null, "C.UTF-8", Language.English)]
    [InlineData(null, null, "", Language.English)]
    [InlineData(null, "en", "zh_CN.UTF-8", Language.English)] // the player's choice beats the system
    [InlineData(null, "zh", "en_US.UTF-8", Language.Chinese)]
    [InlineData("en", "zh", "zh_CN.UTF-8", Language.English)] // --lang beats both, for this run
    [InlineData("zh", "en", "en_US.UTF-8", Language.Chinese)]
    public void The_language_comes_from_the_command_line_then_the_stored_choice_then_the_system(string? argument, string? stored, string locale, Language expected)
    {
        var settings = SettingsStore.InMemory();
        // A null stored value leaves the key out altogether, as on a first start.
        if (stored is not null) settings.SetString(Texts.LANGUAGE_KEY, stored);
        using var game = new TestGame(new WorldOptions { Settings = settings, App = new AppServices { Language = argument, SystemLocale = locale } });
        // Starts from the opposite language, so the test cannot pass merely because the expected
        // one was already set.
        Texts.SetLanguage(expected == Language.English ? Language.Chinese : Language.English);
        Texts.Choose(game.World);
        Assert.Equal(expected, Texts.Language);
        // An absent key reads as "" and is turned back into null, so one comparison covers both
        // cases: nothing was written, or the stored choice is unchanged.
        Assert.Equal(stored, settings.GetString(Texts.LANGUAGE_KEY, "") is "" ? null : settings.GetString(Texts.LANGUAGE_KEY)); // choosing stores nothing
    }

    [Fact]
    public void A_switch_made_during_a_command_line_run_holds_through_restarts_of_that_run()
    {
        using var game = new TestGame(new WorldOptions { App = new AppServices { Language = "en" } });
        Texts.Choose(game.World);
        Assert.Equal(Language.English, Texts.Language);
        Texts.SaveLanguage(game.World, Language.Chinese);
        // The command line still says "en" here, so a choice saved during the run has to win over
        // it.
        Texts.Choose(game.World); // a full restart builds the base scene again
        Assert.Equal(Language.Chinese, Texts.Language);
    }

    [Fact]
    public void The_dialog_lines_are_written_for_both_languages()
    {
        foreach (var line in DialogLines.DragonGreetings.Concat(DialogLines.DragonAtSword).Concat(DialogLines.BlackSmithAfterRespawn).Concat(DialogLines.BlackSmithChat))
        {
            // The first character of a dialog line is not part of the key and is cut off before
            // the lookup.
            var key = line[1..];
            Assert.True(Texts.English.TryGet(key, out var en), key);
            Assert.True(Texts.Chinese.TryGet(key, out var zh), key);
            // Catches English words left in a translation. It also rules out tags such as
            // <size=50%> in these lines, since their letters would match.
            Assert.DoesNotContain(zh, c => c is >= 'a' and <= 'z');
            Assert.NotEqual(en, zh);
        }
    }
}
