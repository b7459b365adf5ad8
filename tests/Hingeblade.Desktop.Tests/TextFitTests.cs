/*
 * Runs the game headless, once for each pairing of language and text size, and measures its labels
 * with the real font's metrics. The two layout tests build a world, store the text size, load
 * scenes and pass each label, with its text or a long substitute, to Check. Check lays the text
 * out in a box worked out from the object hierarchy, and adds a message to a list rather than
 * failing, so one run reports all the overflows together. It also records how far each text grew,
 * which the tests judge for sizes above 100 %. Language, lap and stage values and the growth list
 * are static, so each test resets what it changed in its finally block.
 */
using System.Globalization;
using System.Numerics;
using Hingeblade.Core;
using Hingeblade.Desktop.Graphics;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.UI;
using Hingeblade.Prefabs;
using Hingeblade.Presentation;
using Hingeblade.Publishing;
using Hingeblade.Scenes;
using Hingeblade.Screens;
using Hingeblade.World;

namespace Hingeblade.Desktop.Tests;

/// <summary>
/// The string tables against the bundled font: every character has a glyph, and every text, in either language,
/// fits the label or panel it is shown in at the canvas's reference size.
/// </summary>
[Collection(nameof(Texts))]
public sealed class TextFitTests
{
    /// <summary>
    /// Parsed once and shared by the glyph test and the layout checks, so both judge by the same
    /// font file.
    /// </summary>
    private static readonly FontMetrics Font = new(File.ReadAllBytes(FontMetrics.BundledPath));

    [Fact]
    public void Every_character_of_both_tables_has_a_glyph_in_the_bundled_font()
    {
        // The check itself can tell a missing glyph.
        Assert.True(Font.HasGlyph('A'));
        // This character has to stay out of the bundled font. If HasGlyph said yes to everything,
        // the loop below would find nothing missing and prove nothing.
        Assert.False(Font.HasGlyph('龘'));
        // A set, so a character repeated within one text is reported once. The key is part of the
        // message, so the same character under another key gets its own entry.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var table in new[] { Texts.English, Texts.Chinese })
        {
            foreach (var (key, text) in table.Entries)
            {
                // Runes rather than chars, so a character stored as a surrogate pair is looked up
                // as one code point and not as two halves.
                foreach (var rune in text.EnumerateRunes())
                {
                    // Control characters, such as the line feed at 0x0A, lie below 0x20 and need
                    // no glyph.
                    if (rune.Value >= 0x20 && !Font.HasGlyph(rune.Value)) missing.Add($"'{rune}' (U+{rune.Value:X4}) in {table.Name} \"{key}\"");
                }
            }
        }
        Assert.True(missing.Count == 0, "No glyph in the bundled font; run tools/subset-font.sh:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// Pairs both languages with each entry of TextSizeOptions.Sizes, so a size added there is
    /// tested by both theories without a change here.
    /// </summary>
    public static TheoryData<Language, int> LanguagesAndSizes()
    {
        var data = new TheoryData<Language, int>();
        foreach (var language in new[] { Language.English, Language.Chinese })
            foreach (int size in TextSizeOptions.Sizes) data.Add(language, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesAndSizes))]
    public void Every_text_fits_its_box_at_the_reference_size_and_each_text_size(Language language, int percent)
    {
        var world = new GameWorld(new WorldOptions { StrictErrors = true, App = new AppServices { Language = Texts.Code(language) } });
        try
        {
            var runner = new HeadlessRunner(world);
            GameScenes.Register(world.Scenes);
            // Stored before the scene is loaded and read back below as a fraction: 125 has to come
            // out as a TextScale of 1.25. Without that check the case could pass while measuring
            // the wrong size.
            world.Settings.SetInt(TextSizeOptions.TEXT_SIZE_KEY, percent);
            world.Scenes.LoadScene(BaseScene.Name);
            runner.RunSeconds(1.2f);
            Assert.Equal(percent / 100f, world.UI.TextScale);
            Assert.Equal(language, Texts.Language);
            var overflow = new List<string>();

            // Every label as built, shown or not: titles, options, buttons, hints, headlines, prompts.
            foreach (var label in AllLabels(world)) Check(label, label.Text, overflow);

            // Texts made while playing, in their longest forms.
            var main = Main.Instance!;
            // The fields are set directly instead of playing that long: 3599.999 s is a
            // millisecond short of one hour, 35999.999 s a millisecond short of ten.
            main._showMilliseconds = true;
            main._showLapCounter = true;
            main._playtime = 3599.999f;
            Main._totalLapTime = 35999.999f;
            Main._lapCount = 98;
            StageManager.s_resetStage = 4;
            var hud = world.Scenes.FindFirst<GameHUD>(includeInactive: true)!;
            var win = world.Scenes.FindFirst<WinUI>(includeInactive: true)!;
            // GetPlaytime is called once in each state, for the label that shows its text in that
            // state: the HUD during the game, the win screen after it.
            main._state = Main.GameState.Game;
            Check(hud._playtimeText!._text!, Fill(hud._playtimeText!, main.GetPlaytime()), overflow);
            main._state = Main.GameState.Complete;
            Check(win._playtimeText!._text!, Fill(win._playtimeText!, main.GetPlaytime()), overflow);
            // A best time of zero and one just under an hour are both measured in the same label.
            main._bestTime = 0f;
            Check(win._bestTimeText!._text!, Fill(win._bestTimeText!, main.GetBestTime()), overflow);
            main._bestTime = 3599.999f;
            Check(win._bestTimeText!._text!, Fill(win._bestTimeText!, main.GetBestTime()), overflow);
            Check(win._completionText!._text!, Texts.Resolve(WinUI.NEW_BEST_TEXT), overflow);

            var screen = world.Scenes.FindFirst<PauseScreenUI>(includeInactive: true)!;
            // The English table only supplies the keys; Texts.Get looks up the text. One label of
            // the pause screen serves to measure all the key names.
            foreach (var key in Texts.English.Entries.Keys.Where(k => k.StartsWith("key.", StringComparison.Ordinal)))
                Check(screen._moveLeft!, Texts.Get(key), overflow);

            var error = world.Scenes.FindFirst<LoadErrorUI>(includeInactive: true)!;
            // Show comes first, so that the hint is measured with the text it has while the error
            // is on screen.
            error.Show("levels/Level.tmj: a test message.");
            Check(error._hint!, error._hint!.Text, overflow);
            error.Hide();

            // Speech bubbles: every line of the dragon and the blacksmith, and a shop's offer.
            var bubble = world.Scenes.FindFirst<DialogUI>(includeInactive: true)!._text!._text!;
            foreach (var line in DialogLines.DragonGreetings.Concat(DialogLines.DragonAtSword).Concat(DialogLines.BlackSmithAfterRespawn).Concat(DialogLines.BlackSmithChat))
                Check(bubble, Texts.Resolve(line), overflow);
            foreach (var item in new[] { "@item.potion", "@item.heart_gem", "@item.stroke_orb" })
                Check(bubble, new ShopPoint { _itemName = item, _cost = 999 }.DialogText(), overflow);

            Assert.True(overflow.Count == 0, $"Texts that do not fit in {language}:\n" + string.Join("\n", overflow));
            if (percent > 100)
            {
                // The size does something: nearly every text grows at least to 125 %, most the whole way, and what
                // the player reads most (a hint, a speech bubble, the pause title) grows.
                float whole = percent / 100f * 0.99f;
                // The one percent margin absorbs rounding: at a size of 150, growth counts as
                // whole from 1.485. Growth is recorded only above 100 %, hence the condition
                // around these checks.
                int grownWhole = Grown.Count(g => g.Growth >= whole), grownSome = Grown.Count(g => g.Growth >= 1.24f);
                // A share rather than all, since a text in a tight box may stay smaller: of 200
                // texts, 190 have to reach 1.24.
                Assert.True(grownSome >= Grown.Count * 0.95, $"only {grownSome} of {Grown.Count} texts grow to 125 %");
                Assert.True(grownWhole >= Grown.Count * 0.6, $"only {grownWhole} of {Grown.Count} texts grow to {percent} %");
                // Labels are picked by a part of their path, so these strings have to follow the
                // names of the game objects.
                foreach (var read in new[] { "Tutorial Hint", "Speech Bubble", "Main Menu/Title" })
                    Assert.True(Grown.Where(g => g.Label.Contains(read, StringComparison.Ordinal)).All(g => g.Growth >= 1.24f), $"{read} does not grow");
            }
        }
        finally
        {
            // These statics outlive the world. Growth left in the list would be counted in the
            // next case that runs on the same thread.
            Grown.Clear();
            Main._lapCount = 0;
            Main._totalLapTime = 0f;
            StageManager.s_resetStage = 0;
            world.Shutdown();
            Texts.SetLanguage(Language.English);
        }
    }

    [Theory]
    [MemberData(nameof(LanguagesAndSizes))]
    public void Every_publisher_text_fits_its_box_at_the_reference_size_and_each_text_size(Language language, int percent)
    {
        var world = new GameWorld(new WorldOptions { StrictErrors = true, App = new AppServices { Language = Texts.Code(language) } });
        try
        {
            var runner = new HeadlessRunner(world);
            GameScenes.Register(world.Scenes);
            world.Settings.SetInt(TextSizeOptions.TEXT_SIZE_KEY, percent);
            var overflow = new List<string>();
            // Labels are measured scene by scene, two frames after each load. Home comes last, and
            // the lookups of EmailManager and AdMore below run after it.
            foreach (var scene in new[] { PublisherSceneList.Splash, PublisherSceneList.Entry, PublisherSceneList.Policy, PublisherSceneList.Home })
            {
                world.Scenes.LoadScene(scene);
                runner.RunFrames(2);
                Assert.Equal(language, Texts.Language);
                foreach (var label in AllLabels(world)) Check(label, label.Text, overflow);
            }

            // What the host and the wheel fill in: a long service mailbox and the largest prize.
            var mail = world.Scenes.FindFirst<EmailManager>(includeInactive: true)!.EmailNum!;
            Check(mail, string.Format(CultureInfo.InvariantCulture, Texts.Get("publisher.email"), "hingeblade.support" + EmailManager.MAIL_DOMAIN_SUFFIX), overflow);
            var prize = MyHelper.FindChild(world.Scenes.FindFirst<AdMore>(includeInactive: true)!.Transform, "Text金币")!.GameObject.GetComponent<UILabel>()!;
            Check(prize, string.Format(CultureInfo.InvariantCulture, Texts.Get("publisher.coins"), 40), overflow);

            Assert.True(overflow.Count == 0, $"Publisher texts that do not fit in {language}:\n" + string.Join("\n", overflow));
            Assert.Equal(percent / 100f, world.UI.TextScale);
            // Asks for less than the game's own test: four texts in five have to reach 1.24, and
            // no share has to grow the whole way. The message lists each growth to show which ones
            // stayed small.
            if (percent > 100) Assert.True(Grown.Count(g => g.Growth >= 1.24f) >= Grown.Count * 0.8, $"few publisher texts grow: {string.Join(", ", Grown.Select(g => $"{g.Label} {g.Growth:F2}"))}");
        }
        finally
        {
            Grown.Clear();
            world.Shutdown();
            Texts.SetLanguage(Language.English);
        }
    }

    /// <summary>
    /// Formats the text's own template without putting the result in the label. Init comes before
    /// Template is read.
    /// </summary>
    private static string Fill(TextUI text, params object?[] args)
    {
        text.Init();
        return string.Format(CultureInfo.InvariantCulture, text.Template, args);
    }

    /// <summary>
    /// Takes in inactive objects and the kept scene as well as the loaded ones, and leaves out
    /// labels with no text.
    /// </summary>
    private static IEnumerable<UILabel> AllLabels(GameWorld world)
    {
        var labels = new List<UILabel>();
        foreach (var scene in world.Scenes.LoadedScenes.Append(world.Scenes.KeptScene))
        {
            // The same list is passed for each root, so this relies on the call adding to it
            // rather than clearing it.
            foreach (var root in scene.RootObjects) root.GetComponentsInChildren(labels, includeInactive: true);
        }
        return labels.Where(l => l.Text.Length > 0);
    }

    /// <summary>Lays <paramref name="text"/> out in <paramref name="label"/>'s box with the real font and notes an overflow.</summary>
    // At the player's text size, as the label draws it: grown as far as its box has room.
    private static void Check(UILabel label, string text, List<string> overflow)
    {
        var box = BoxSize(label.GameObject);
        var spans = new List<RichTextSpan>();
        RichText.Parse(text, spans);
        float scale = label.World.UI.TextScale;
        // Overflow is judged at this fitted size, not at the full scaled size. A text with no room
        // to grow therefore passes here, and shows up only as low growth: a font size of 40 fitted
        // to 50 is recorded as 1.25.
        float fontSize = UILabel.FittedFontSize(spans, label.FontSize, scale, box.X, box.Y, label.WordWrap, label.HorizontalAlignment, label.VerticalAlignment, Font, new List<TextRun>());
        if (scale > 1f) Grown.Add((Path(label.GameObject), fontSize / label.FontSize));
        var size = TextLayout.Layout(spans, fontSize, box.X, box.Y, label.WordWrap, label.HorizontalAlignment, label.VerticalAlignment, Font, new List<TextRun>());
        // Half a canvas unit is forgiven for rounding: in a box 200 wide, 200.5 passes and 200.6
        // is reported.
        const float slack = 0.5f;
        if (size.X > box.X + slack || size.Y > box.Y + slack)
            overflow.Add($"{Path(label.GameObject)}: \"{text.Replace("\n", "\\n", StringComparison.Ordinal)}\" needs {size.X:0} × {size.Y:0}, the box is {box.X:0} × {box.Y:0}");
    }

    /// <summary>
    /// One list per thread, so cases running on different threads do not mix their growth. Each
    /// test fills and reads it on a single thread.
    /// </summary>
    [ThreadStatic] private static List<(string Label, float Growth)>? t_grown;

    /// <summary>
    /// Created on first use, because an initializer on a thread-static field runs for one thread
    /// only and the others would see null.
    /// </summary>
    private static List<(string Label, float Growth)> Grown => t_grown ??= new();

    // The label's rectangle at its canvas's reference size, as the layout would place it.
    private static Vector2 BoxSize(GameObject go)
    {
        // Recursion climbs to the nearest canvas, whose reference size wins over any rectangle of
        // its own, then sizes each rectangle within its parent on the way back. An object without
        // a UIRect takes its parent's size; a root without a canvas counts as 1244 by 700.
        if (go.GetComponent<Canvas>() is { } canvas) return canvas.ReferenceSize;
        var parent = go.Transform.Parent is { } p ? BoxSize(p.GameObject) : new Vector2(1244f, 700f);
        return go.GetComponent<UIRect>()?.SizeIn(parent) ?? parent;
    }

    /// <summary>
    /// Names from the root down, joined by slashes, as in "Main Menu/Title".
    /// </summary>
    private static string Path(GameObject go) => go.Transform.Parent is { } p ? Path(p.GameObject) + "/" + go.Name : go.Name;
}
