/*
 * Exercises the log file sink on real files in a temporary folder: what happens to the previous
 * run's log on opening, when lines reach the disk, and what is refused or ignored. Entries usually
 * go through a Log with the sink attached, and the file is read back either while the sink is open
 * or after its disposal. Timing is tested on a clock moved by hand, so no test waits for the flush
 * interval in real time.
 */
using Microsoft.Extensions.Time.Testing;

namespace Hingeblade.Engine.Tests.Services;

public class FileLogSinkTests
{
    private static string ReadShared(string path)
    {
        // The sink still has the file open for writing, so the reader must share write access too;
        // on Windows the open would otherwise fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void A_new_run_keeps_the_last_log_as_previous_and_warnings_reach_the_disk_at_once()
    {
        using var folder = new TempFolder();
        // With both names taken, opening has to drop the older log and move the newer one into its
        // place.
        File.WriteAllText(folder.File(FileLogSink.PreviousFileName), "two runs ago");
        File.WriteAllText(folder.File(FileLogSink.FileName), "last run");

        var log = new Log();
        using (var sink = FileLogSink.Open(folder.Path))
        {
            log.AddSink(sink);
            log.Info("starting");
            log.Warning("settings moved aside\nsecond line");

            // Read while the game still runs, as after a crash.
            string live = ReadShared(sink.Path);
            // The info line came before the warning, so writing the warning out at once must bring
            // it along.
            Assert.Contains("INFO  starting", live);
            // A line break inside a message becomes an indented continuation, so only real entries
            // start with a timestamp.
            Assert.Matches(@"\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} WARN  settings moved aside\n    second line\n", live);

            log.Info("closing");
        }

        Assert.Equal("last run", File.ReadAllText(folder.File(FileLogSink.PreviousFileName)));
        Assert.EndsWith("INFO  closing\n", File.ReadAllText(folder.File(FileLogSink.FileName)));
        // Ordering by length puts the current name before the longer previous one, and the exact
        // list rules out stray files.
        Assert.Equal([FileLogSink.FileName, FileLogSink.PreviousFileName], folder.FileNames().OrderBy(n => n.Length));
    }

    [Fact]
    public void An_empty_log_from_a_start_that_wrote_nothing_does_not_push_out_the_one_before()
    {
        using var folder = new TempFolder();
        // Must be the name the sink uses for the previous log, or the file would stay untouched
        // whatever the sink does.
        File.WriteAllText(folder.File("hingeblade.1.log"), "the run before");
        File.WriteAllText(folder.File(FileLogSink.FileName), "");

        using (FileLogSink.Open(folder.Path))
        {
        }

        Assert.Equal("the run before", File.ReadAllText(folder.File("hingeblade.1.log")));
    }

    [Storage.UnixFact]
    public void A_pipe_in_place_of_the_log_is_refused_at_once_rather_than_waited_on()
    {
        using var folder = new TempFolder();
        Storage.SpecialFiles.Fifo(folder.File(FileLogSink.FileName));

        // Opening a pipe can block until its other end is opened, so the time limit turns a hang
        // into a failure. The exception is caught inside and returned for checking.
        var e = Storage.SpecialFiles.Within2s(() => Record.Exception(() => FileLogSink.Open(folder.Path).Dispose()));

        Assert.Contains("not a regular file", Assert.IsAssignableFrom<IOException>(e).Message);
    }

    [Fact]
    public void Info_lines_reach_the_disk_within_about_a_second_without_a_warning_or_a_close()
    {
        using var folder = new TempFolder();
        // The sink's own timer on a clock the test moves: how long the line waits never depends on the machine.
        var clock = new FakeTimeProvider();
        var log = new Log();
        using var sink = FileLogSink.Open(folder.Path, clock);
        log.AddSink(sink);
        log.Info("scene loaded");

        var waited = TimeSpan.Zero;
        // The file is read before each 100 ms advance, so waited holds the fake time that had
        // passed when the line appeared. Five seconds ends the loop if it never does.
        while (!ReadShared(sink.Path).Contains("scene loaded", StringComparison.Ordinal) && waited < TimeSpan.FromSeconds(5))
        {
            clock.Advance(TimeSpan.FromMilliseconds(100));
            waited += TimeSpan.FromMilliseconds(100);
        }

        Assert.Contains("INFO  scene loaded", ReadShared(sink.Path));
        Assert.True(waited <= FileLogSink.FlushInterval, $"took {waited}");
    }

    [Fact]
    public void Writing_after_dispose_is_ignored()
    {
        using var folder = new TempFolder();
        var sink = FileLogSink.Open(folder.Path);
        sink.Dispose();
        // Sent straight to the sink, with no Log in between; it must neither throw nor add to the
        // file.
        sink.Write(new LogEntry(LogLevel.Error, "late"));
        Assert.Equal("", File.ReadAllText(sink.Path));
    }
}
