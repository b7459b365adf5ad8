/*
 * Checks SettingsStore end to end: typed values in memory, the JSON file they are saved to, and
 * what happens when that file is broken, blocked or replaced by something else. Most tests open a
 * store on SettingsPath, change it, save, then open a second store to see what really reached the
 * disk. The log sink shows how often a problem was reported, and the folder listing shows whether
 * temporary or set-aside files remain. Delegates and a clock passed to OpenFile simulate failures
 * and fix the time; the private classes at the end supply two of these.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Hingeblade.Engine.Storage;

namespace Hingeblade.Engine.Tests.Storage;

public class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so folder, log and captured
    /// entries start empty every time and cases cannot see each other's files.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly CapturingLogSink _captured = new();

    public SettingsStoreTests()
    {
        _log.AddSink(_captured);
    }

    public void Dispose() => _folder.Dispose();

    private string SettingsPath => _folder.File(SettingsStore.FileName);

    /// <summary>
    /// Each call builds a separate store on the same path, so a second call sees only what was
    /// saved. A null argument is passed on as it is to OpenFile.
    /// </summary>
    private SettingsStore Open(Func<string, Stream>? openWrite = null, TimeProvider? clock = null) =>
        SettingsStore.OpenFile(SettingsPath, _log, openWrite, clock);

    [Fact]
    public void Values_survive_a_save_and_reopen_bit_for_bit_even_when_written_under_a_comma_decimal_culture()
    {
        // These are values that a careless text round trip loses: a fraction with no short decimal
        // form, negative zero, both ends of the range, and three that JSON numbers cannot express.
        float[] floats = [0.065f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, 123456.79f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];
        var previous = CultureInfo.CurrentCulture;
        // German formatting would write 0.065 as "0,065", so a store that formats with the current
        // culture fails here. The finally block puts the old culture back even when an assertion
        // throws.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var store = Open();
            for (int i = 0; i < floats.Length; i++) store.SetFloat($"f{i}", floats[i]);
            store.SetInt("MoveLeft", 97);
            store.SetInt("min", int.MinValue);
            store.SetString("beforeTime", "1717171717171");
            store.SetString("odd", "quote \" backslash \\ newline \n 圈数 \u0000 end");
            store.SetString("empty", "");
            Assert.True(store.Save());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }

        // Reading happens under another culture with a decimal comma, so parsing is tested as well
        // as formatting.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            var reopened = Open();
            Assert.False(reopened.IsDirty);
            // Bits are compared because -0f equals 0f in an ordinary comparison. The default of
            // 42f is not among the values, so a lost key cannot pass for a stored one.
            for (int i = 0; i < floats.Length; i++)
                Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat($"f{i}", 42f)));
            Assert.Equal(97, reopened.GetInt("MoveLeft"));
            Assert.Equal(int.MinValue, reopened.GetInt("min"));
            Assert.Equal("1717171717171", reopened.GetString("beforeTime"));
            Assert.Equal("quote \" backslash \\ newline \n 圈数 \u0000 end", reopened.GetString("odd"));
            // An empty string is a stored value, not an absent one: the key exists and the default
            // is not returned.
            Assert.True(reopened.HasKey("empty"));
            Assert.Equal("", reopened.GetString("empty", "default"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
        string text = File.ReadAllText(SettingsPath);
        Assert.Contains("\"float\": 0.065", text);
        Assert.Contains("\"version\": 1", text);
    }

    [Fact]
    public void A_key_holds_one_value_and_reading_it_as_another_type_gives_the_default()
    {
        var store = SettingsStore.InMemory();
        Assert.Equal(7, store.GetInt("CamShake", 7));
        Assert.False(store.HasKey("CamShake"));

        store.SetInt("CamShake", 1);
        Assert.Equal(1, store.GetInt("CamShake", 7));
        // The stored int 1 is not converted to 1f. A read of the wrong type acts as if the key
        // were absent and gives the caller's default.
        Assert.Equal(0.5f, store.GetFloat("CamShake", 0.5f));
        Assert.Equal("d", store.GetString("CamShake", "d"));

        store.SetFloat("CamShake", 0.25f);
        Assert.Equal(7, store.GetInt("CamShake", 7));
        Assert.Equal(0.25f, store.GetFloat("CamShake"));
        store.SetString("CamShake", "x");
        Assert.Equal(0f, store.GetFloat("CamShake"));
        Assert.Equal("x", store.GetString("CamShake"));
        // Three writes of different types went to one key, and each replaced the one before, so
        // the count is 1 and not 3.
        Assert.Equal(1, store.Count);

        store.SetInt("SfxVol", 3);
        store.DeleteKey("CamShake");
        Assert.False(store.HasKey("CamShake"));
        Assert.True(store.HasKey("SfxVol"));
        store.DeleteAll();
        Assert.False(store.HasKey("SfxVol"));
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty_and_delete_all_persists()
    {
        var store = Open();
        Assert.False(store.IsDirty);
        store.SetInt("Level", 2);
        // NaN is the hard case for change detection: NaN == NaN is false, so a store comparing
        // with == would count the same write further down as a change.
        store.SetFloat("SfxVol", float.NaN);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        // Writing equal values again and deleting a key that is not there must leave the store
        // clean.
        store.SetInt("Level", 2);
        store.SetFloat("SfxVol", float.NaN);
        store.DeleteKey("absent");
        Assert.False(store.IsDirty);
        store.SetFloat("SfxVol", 1f);
        Assert.True(store.IsDirty);

        store.DeleteAll();
        Assert.True(store.Save());
        // The count comes from a newly opened store, which proves the deletion reached the file
        // and not just memory.
        Assert.Equal(0, Open().Count);
    }

    [Fact]
    public void A_save_that_dies_half_way_leaves_the_previous_file_whole()
    {
        var store = Open();
        store.SetInt("MoveLeft", 97);
        store.SetString("beforeTime", "123");
        Assert.True(store.Save());
        // The exact bytes are kept so that even a partial overwrite by the failed save below would
        // show.
        byte[] before = File.ReadAllBytes(SettingsPath);

        // The stream passes 20 bytes through to the real file and then throws, so the save breaks
        // off after some output has reached the disk.
        var crashing = Open(path => new FailingStream(new FileStream(path, FileMode.Create, FileAccess.Write), failAfterBytes: 20));
        crashing.SetInt("MoveLeft", 100);
        crashing.SetString("big", new string('x', 5000));
        Assert.False(crashing.Save());

        // The store stays dirty after a failed save, since its changes exist only in memory.
        Assert.True(crashing.IsDirty);
        Assert.True(_captured.Contains(LogLevel.Error, "Settings not saved"));
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        // The half-written output must be gone too: the settings file is the only name left in the
        // folder.
        Assert.Equal([SettingsStore.FileName], _folder.FileNames());
        var reopened = Open();
        Assert.Equal(97, reopened.GetInt("MoveLeft"));
        Assert.False(reopened.HasKey("big"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_removed()
    {
        var store = Open();
        store.SetInt("Coin", 5);
        store.Save();
        // This JSON breaks off in the middle of a value. Had the store preferred it to the
        // finished file, Coin would not come back as 5.
        File.WriteAllText(SettingsPath + ".tmp", "{\"version\": 1, \"values\": {\"Coin\": {\"in");

        // Opening alone must remove the leftover, as no save follows.
        var reopened = Open();

        Assert.Equal(5, reopened.GetInt("Coin"));
        Assert.Equal([SettingsStore.FileName], _folder.FileNames());
    }

    /// <summary>
    /// Each row holds a label and the file content. The rows go from broken JSON through a wrong
    /// version to values of the wrong shape; 3000000000, for instance, is a valid JSON number but
    /// exceeds int.MaxValue, 2147483647. One bad value is enough to reject the whole file.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "truncated", "{\"version\": 1, \"values\": {\"SfxVol\": {\"float\": 0." },
        { "empty", "" },
        { "not JSON", "SfxVol=0.5\nMusicVol=1\n" },
        { "top level is an array", "[1, 2]" },
        { "no version", "{\"values\": {}}" },
        { "unknown version", "{\"version\": 2, \"values\": {}}" },
        { "version is text", "{\"version\": \"1\", \"values\": {}}" },
        { "no values", "{\"version\": 1}" },
        { "int holding text", "{\"version\": 1, \"values\": {\"Coin\": {\"int\": \"5\"}}}" },
        { "int with a fraction", "{\"version\": 1, \"values\": {\"Coin\": {\"int\": 5.5}}}" },
        { "int out of range", "{\"version\": 1, \"values\": {\"Coin\": {\"int\": 3000000000}}}" },
        { "float holding junk text", "{\"version\": 1, \"values\": {\"SfxVol\": {\"float\": \"loud\"}}}" },
        { "float beyond float range", "{\"version\": 1, \"values\": {\"SfxVol\": {\"float\": 1e999}}}" },
        { "string holding a number", "{\"version\": 1, \"values\": {\"beforeTime\": {\"string\": 0}}}" },
        { "bare value", "{\"version\": 1, \"values\": {\"Coin\": 5}}" },
        { "two types at once", "{\"version\": 1, \"values\": {\"Coin\": {\"int\": 5, \"float\": 5}}}" },
        { "unknown type", "{\"version\": 1, \"values\": {\"Coin\": {\"long\": 5}}}" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_and_the_game_starts_from_defaults(string why, string content)
    {
        File.WriteAllText(SettingsPath, content);

        var store = Open();

        // The label is passed as the failure message, so a failing run names the case.
        Assert.True(store.Count == 0, why);
        Assert.Equal(1, store.GetInt("CamShake", 1));
        var names = _folder.FileNames();
        var aside = Assert.Single(names);
        // The name carries eight date digits and six time digits. The closing $ rules out a
        // numbered suffix, which is not needed when no other file has that name.
        Assert.Matches(new Regex(@"^settings\.json\.corrupt-\d{8}-\d{6}$"), aside);
        // The broken content is moved unchanged, so it can still be inspected or repaired by hand.
        Assert.Equal(content, File.ReadAllText(_folder.File(aside)));
        var warning = Assert.Single(_captured.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("could not be read", warning.Message);
        Assert.Contains(aside, warning.Message);

        store.SetInt("CamShake", 0);
        // With the broken file out of the way, saving works again. The reopened store gives the
        // saved 0 and not the default 1.
        Assert.True(store.Save());
        Assert.Equal(0, Open().GetInt("CamShake", 1));
    }

    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"Move\u00ffLeft\":{\"int\":97}}}")]
    [InlineData("{\"version\":1,\"values\":{\"beforeTime\":{\"string\":\"1\u00ff2\"}}}")]
    public void A_file_with_a_byte_that_is_not_utf8_is_moved_aside_like_any_broken_file(string template)
    {
        // \u00ff stands for the lone byte 0xFF, which no UTF-8 text holds.
        byte[] bytes = template.Select(c => (byte)c).ToArray();
        File.WriteAllBytes(SettingsPath, bytes);

        var store = Open();

        Assert.Equal(0, store.Count);
        var aside = Assert.Single(_folder.FileNames());
        Assert.StartsWith("settings.json.corrupt-", aside);
        Assert.Equal(bytes, File.ReadAllBytes(_folder.File(aside)));
        Assert.Contains("not UTF-8", Assert.Single(_captured.Entries, e => e.Level == LogLevel.Warning).Message);
    }

    [UnixFact]
    public void A_pipe_or_a_link_to_a_device_in_place_of_the_file_is_one_line_at_once_and_is_left_alone()
    {
        foreach (var make in new Action<string>[] { SpecialFiles.Fifo, p => File.CreateSymbolicLink(p, "/dev/zero") })
        {
            make(SettingsPath);
            // Both rounds of the loop share one sink, so the entries already there are counted and
            // skipped in the check below.
            int before = _captured.Entries.Count;
            // Opening a pipe with no writer, or reading /dev/zero to its end, would never finish.
            // The time limit turns that into a failed test.
            var store = SpecialFiles.Within2s(() => Open());
            store.SetInt("CamShake", 0);
            Assert.False(store.Save());
            // The single entry covers the open and the failed save together, so the save adds no
            // second warning.
            Assert.Contains("not a regular file", Assert.Single(_captured.Entries.Skip(before), e => e.Level >= LogLevel.Warning).Message);
            Assert.Equal([SettingsStore.FileName], _folder.FileNames());
            // This frees the path for the next round. For a symbolic link it removes the link and
            // not the device behind it.
            File.Delete(SettingsPath);
        }
    }

    [UnixFact]
    public void A_linked_settings_file_is_saved_through_its_link()
    {
        // The real file lives in a second folder, so its directory listing can be checked apart
        // from that of the link.
        using var elsewhere = new TempFolder();
        string target = elsewhere.File("my-settings.json");
        File.WriteAllText(target, "{\"version\": 1, \"values\": {\"CamShake\": {\"int\": 1}}}");
        File.CreateSymbolicLink(SettingsPath, target);

        var store = Open();
        Assert.Equal(1, store.GetInt("CamShake"));
        store.SetInt("CamShake", 0);
        Assert.True(store.Save());

        // The link still points at the target. A save that moved a new file over SettingsPath
        // would have replaced the link with a regular file.
        Assert.Equal(target, new FileInfo(SettingsPath).LinkTarget);
        Assert.Equal(0, Open().GetInt("CamShake", 1));
        Assert.Contains("\"CamShake\"", File.ReadAllText(target));
        // No temporary file stays beside the target either.
        Assert.Equal(["my-settings.json"], elsewhere.FileNames());
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first()
    {
        // With the clock fixed, both files get the stamp 20250304-050607. The first takes the
        // plain name and the second has to add "-1", or it would clash.
        var clock = new FixedClock(new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero));
        File.WriteAllText(SettingsPath, "first");
        Open(clock: clock);
        File.WriteAllText(SettingsPath, "second");
        Open(clock: clock);

        string stamp = clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        Assert.Equal("first", File.ReadAllText(_folder.File($"settings.json.corrupt-{stamp}")));
        Assert.Equal("second", File.ReadAllText(_folder.File($"settings.json.corrupt-{stamp}-1")));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. "{\"version\": 1, \"values\": {\"SfxVol\": {\"float\": 0.5}}}"u8]);

        Assert.Equal(0.5f, Open().GetFloat("SfxVol", 1f));
        // The file was not set aside, so the 0.5 above was read from it.
        Assert.Equal([SettingsStore.FileName], _folder.FileNames());
    }

    /// <summary>
    /// The empty suffix blocks the settings path itself; ".tmp" blocks the path of the temporary
    /// file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".tmp")]
    public void A_folder_in_place_of_the_file_is_reported_once_and_the_run_keeps_its_settings_in_memory(string suffix)
    {
        Directory.CreateDirectory(SettingsPath + suffix);

        var store = Open();
        store.SetInt("CamShake", 0);
        Assert.False(store.Save());
        store.SetInt("CamShake", 1);
        // The second failed save must stay silent: one entry in total is expected for the open and
        // both saves.
        Assert.False(store.Save());

        Assert.Equal(1, store.GetInt("CamShake"));
        var error = Assert.Single(_captured.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("is a folder", error.Message);
        // At no level may the log claim that the file is missing, because something does stand at
        // the path.
        Assert.DoesNotContain(_captured.Entries, e => e.Message.Contains("No settings file", StringComparison.Ordinal));
        Assert.True(Directory.Exists(SettingsPath + suffix));
    }

    [Fact]
    public void A_valid_file_that_cannot_be_opened_stays_where_it_is_and_is_never_saved_over()
    {
        const string content = "{\"version\": 1, \"values\": {\"SfxVol\": {\"float\": 0.5}}}";
        File.WriteAllText(SettingsPath, content);

        // The delegate fails as a file without read permission would. The content is valid but the
        // store cannot know that, so it must neither set the file aside as corrupt nor replace it.
        var store = SettingsStore.OpenFile(SettingsPath, _log, null, null, openRead: p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied."));
        store.SetFloat("SfxVol", 0.25f);
        // The folder is writable, so the refusal comes from the failed read and not from the disk.
        // It holds for repeated saves.
        Assert.False(store.Save());
        Assert.False(store.Save());

        Assert.Equal(0.25f, store.GetFloat("SfxVol"));
        Assert.Equal([SettingsStore.FileName], _folder.FileNames());
        Assert.Equal(content, File.ReadAllText(SettingsPath));
        var error = Assert.Single(_captured.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("cannot be read", error.Message);
        Assert.DoesNotContain("corrupt", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_corrupt_file_that_a_move_only_copies_leaves_one_copy_however_often_the_game_starts()
    {
        File.WriteAllText(SettingsPath, "not settings");
        // What a move across devices does when the source cannot be removed: the copy is made, then it throws.
        void CopyOnly(string from, string to)
        {
            File.Copy(from, to);
            throw new IOException("Device or resource busy (simulated).");
        }
        // All three starts fall in the same second, so they would compete for the same set-aside
        // name.
        var clock = new FixedClock(new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero));

        for (int start = 0; start < 3; start++)
        {
            var store = SettingsStore.OpenFile(SettingsPath, _log, null, clock, moveAside: CopyOnly);
            store.SetInt("CamShake", 0);
            // The corrupt file still stands at the settings path, so saving is refused rather than
            // overwriting it.
            Assert.False(store.Save());
        }

        // Two files are the source and one copy. A new copy at each of the three starts would make
        // four.
        Assert.Equal(2, _folder.FileNames().Length);
        Assert.Equal("not settings", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void Reading_and_writing_known_keys_allocates_nothing()
    {
        var store = SettingsStore.InMemory();
        // One string instance is reused throughout, so the measured loop creates no text of its
        // own.
        string text = "0";
        // The keys are added before measuring because a first insert may allocate. The promise
        // covers only keys the store already holds.
        store.SetInt("a", 1);
        store.SetFloat("b", 1f);
        store.SetString("c", text);

        int sum = 0;
        long allocated = Allocations.Steady(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                store.SetInt("a", i);
                store.SetFloat("b", i);
                store.SetString("c", text);
                // The absent key "d" is looked up too, so a miss must not allocate either. Each
                // pass adds i + i + 1, which makes 1,000,000 for one run of the loop.
                sum += store.GetInt("a") + (int)store.GetFloat("b") + store.GetString("c").Length + (store.HasKey("d") ? 1 : 0);
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(sum > 0);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        /// <summary>
        /// GetLocalNow converts the fixed UTC time with this zone. Fixing it to UTC keeps the stamp
        /// independent of the machine's own zone.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>Writes through until the limit, then throws as a full disk or a dying process would.</summary>
    private sealed class FailingStream(Stream inner, int failAfterBytes) : Stream
    {
        /// <summary>
        /// Counts the bytes passed to the inner stream and does not exceed failAfterBytes, provided
        /// that limit is not negative.
        /// </summary>
        private int _written;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _written; set => throw new NotSupportedException(); }

        /// <summary>
        /// Both overloads end in the span version, so the limit is applied in one place.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With a limit of 20, a first write of 12 bytes passes whole. A second of 30 gets 8
            // through and then throws.
            int allowed = Math.Min(buffer.Length, failAfterBytes - _written);
            if (allowed > 0)
            {
                inner.Write(buffer[..allowed]);
                // Flushing before the throw pushes the partial bytes out of the inner stream's
                // buffer, as a real interrupted write would leave them.
                inner.Flush();
                _written += allowed;
            }
            // A write that exactly fills the limit succeeds; the next one that is not empty
            // throws.
            if (allowed < buffer.Length) throw new IOException("No space left on device (simulated).");
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // This stream owns the inner one and closes it, so the file handle is released even
            // after a failed write.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
