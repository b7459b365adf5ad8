/*
 * Checks how the publisher settings are read from JSON and layered: built-in defaults, then a
 * bundled file, then one in the data folder. Parse lays a text over a given base and throws an
 * exception naming what is wrong. Load does the same for files, but logs a single warning and
 * carries on without the faulty file. The tests compare whole configurations by value, so a field
 * changed by accident shows up as well.
 */
namespace Hingeblade.Engine.Tests.Services;

public class PublisherConfigTests
{
    [Fact]
    public void A_file_sets_the_fields_it_names_and_keeps_the_others()
    {
        var c = PublisherConfig.Parse("""
            { "serviceMailbox": "help.hingeblade", "policyUrl": "https://example.org/privacy", "grantRewards": false,
              "regionService": "https://region.example.org" }
            """, PublisherConfig.Default);
        // Equality covers all fields, so those the text does not mention must still hold their
        // defaults.
        Assert.Equal(PublisherConfig.Default with
        {
            ServiceMailbox = "help.hingeblade",
            PolicyUrl = "https://example.org/privacy",
            GrantRewards = false,
            RegionService = "https://region.example.org",
        }, c);
    }

    /// <summary>
    /// The second argument is what the message must contain: the quoted field, or a general hint
    /// where no field can be blamed. A misspelt name such as grantReward is an error and is not
    /// skipped, and the region service must use https.
    /// </summary>
    [Theory]
    [InlineData("""{ "gameName": "" }""", "\"gameName\"")]
    [InlineData("""{ "serviceMailbox": "me@example.org" }""", "\"serviceMailbox\"")]
    [InlineData("""{ "policyUrl": "file:///etc/passwd" }""", "\"policyUrl\"")]
    [InlineData("""{ "moreGamesUrl": 3 }""", "\"moreGamesUrl\"")]
    [InlineData("""{ "regionService": "http://region.example.org" }""", "\"regionService\"")]
    [InlineData("""{ "deleteData": "yes" }""", "\"deleteData\"")]
    [InlineData("""{ "grantReward": true }""", "\"grantReward\"")]
    [InlineData("""[1, 2]""", "one JSON object")]
    [InlineData("""{ "gameName": """, "line")]
    public void A_wrong_field_is_named(string json, string named)
    {
        var e = Assert.Throws<PublisherConfigException>(() => PublisherConfig.Parse(json, PublisherConfig.Default));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_data_folder_file_overrides_the_bundled_one_and_a_broken_one_leaves_the_defaults_with_one_line()
    {
        var dir = Directory.CreateTempSubdirectory("hb-publisher").FullName;
        var bundled = Path.Combine(dir, "bundled.json");
        File.WriteAllText(bundled, """{ "gameName": "Hingeblade", "moreGamesUrl": "https://example.org/games" }""");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var own = Path.Combine(data, PublisherConfig.FileName);
        File.WriteAllText(own, """{ "serviceMailbox": "support" }""");
        var log = new Log();
        var captured = new CapturingLogSink();
        log.AddSink(captured);

        var c = PublisherConfig.Load(bundled, data, log);
        // One value comes from each file, which shows that the data folder's file is laid over the
        // bundled one and does not replace it.
        Assert.Equal(("support", "https://example.org/games"), (c.ServiceMailbox, c.MoreGamesUrl));
        Assert.Empty(captured.Entries);

        File.WriteAllText(own, """{ "serviceMailbox": "support", "policyUrl": "javascript:alert(1)" }""");
        c = PublisherConfig.Load(bundled, data, log);
        // A file counts as a whole or not at all: its valid mailbox is lost along with the bad
        // address, while the bundled games link stays.
        Assert.Equal(("", "https://example.org/games", ""), (c.ServiceMailbox, c.MoreGamesUrl, c.PolicyUrl));
        // The first load logged nothing, so this single entry belongs to the second.
        var line = Assert.Single(captured.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(own, line.Message, StringComparison.Ordinal);
        Assert.Contains("\"policyUrl\"", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_a_pipe_a_device_or_bad_bytes_in_place_of_the_file_is_one_line_and_the_defaults()
    {
        var data = Directory.CreateTempSubdirectory("hb-publisher-odd").FullName;
        var own = Path.Combine(data, PublisherConfig.FileName);
        // Pairs the expected wording with an action that puts the odd thing at the settings path.
        // The byte 0xFF can never occur in valid UTF-8.
        var makers = new List<(string Says, Action Make)>
        {
            ("is a folder", () => Directory.CreateDirectory(own)),
            ("not UTF-8", () => File.WriteAllBytes(own, [.. "{ \"gameName\": \"A"u8, 0xFF, .. "\" }"u8])),
        };
        // Named pipes and /dev are Unix matters, so Windows runs only the first two cases.
        if (!OperatingSystem.IsWindows())
        {
            makers.Add(("is a named pipe, not a regular file", () => Storage.SpecialFiles.Fifo(own)));
            // /dev/zero never reaches an end, so a loader that simply read to the end would not
            // return.
            makers.Add(("is a device, not a regular file", () => File.CreateSymbolicLink(own, "/dev/zero")));
        }
        foreach (var (says, make) in makers)
        {
            make();
            var log = new Log();
            var captured = new CapturingLogSink();
            log.AddSink(captured);
            // The time limit catches a load that blocks on the pipe or reads the device forever.
            var c = Storage.SpecialFiles.Within2s(() => PublisherConfig.Load(null, data, log));
            Assert.Equal(PublisherConfig.Default, c);
            Assert.Contains(says, Assert.Single(captured.Entries).Message);
            // Frees the path for the next case; for the link, File.Delete removes the link and not
            // the device behind it.
            if (Directory.Exists(own)) Directory.Delete(own);
            else File.Delete(own);
        }
    }

    [Fact]
    public void The_bundled_file_holds_the_defaults()
    {
        // Five levels up from the build output folder, past the target, configuration, bin,
        // project and tests folders, lies the root that holds assets.
        var path = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "assets", PublisherConfig.FileName);
        // The base is altered in two fields first, so the result equals the defaults only if the
        // file itself sets them back.
        Assert.Equal(PublisherConfig.Default, PublisherConfig.Parse(File.ReadAllText(path), PublisherConfig.Default with { GameName = "x", DeleteData = false }));
    }
}
