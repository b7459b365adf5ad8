/*
 * Pins how finished runs are kept, compared and shown: which run becomes the best, how best
 * segments are gathered, and what the split table and the split timer print. The Run helper builds
 * a record from cumulative split times, and the tests add such records in order, since each Add is
 * judged against what the earlier ones left. The file tests work in a temporary directory of their
 * own, deleted in a finally block, and load valid, broken and odd files from it.
 */
using Hingeblade.Core;
using Hingeblade.Engine.Tests.Storage;
using Hingeblade.Screens;

namespace Hingeblade.Game.Tests.Core;

public sealed class RunRecordsTests
{
    /// <summary>
    /// Splits are cumulative, so the last one is also the run's total time; an empty array would
    /// throw here.
    /// </summary>
    private static RunRecord Run(float[] splits, bool practice = false, int firstStage = 0) =>
        new() { Date = "2026-12-25 10:00:00", Time = splits[^1], Splits = splits, Practice = practice, FirstStage = firstStage, Lap = 1 };

    [Fact]
    public void Only_faster_complete_counted_runs_become_the_best_run_and_every_faster_segment_is_kept()
    {
        // The order of the Add calls below matters: the return value tells whether that run became
        // the best so far, and the history is later read by position.
        var records = new RunRecords();
        // Splits 10, 30, 60 mean segments of 10, 20 and 30 s. The 3 matches the number of splits
        // in a complete run.
        Assert.True(records.Add(Run([10f, 30f, 60f]), 3));
        // Slower overall, but its second segment (15 s) beats the best one (20 s).
        Assert.False(records.Add(Run([12f, 27f, 70f]), 3));
        // The slower run's segments were 12, 15 and 43 s, so just the middle one is taken over.
        Assert.Equal([10f, 15f, 30f], records.BestSegments);
        // 10 + 15 + 30 = 55 s, a time no single run reached.
        Assert.Equal(55f, records.SumOfBest);
        // A tie is no new best; practice and runs from a later stage never count, however fast.
        Assert.False(records.Add(Run([10f, 30f, 60f]), 3));
        Assert.False(records.Add(Run([1f, 2f, 3f], practice: true), 3));
        Assert.False(records.Add(Run([2f, 3f], firstStage: 1), 3));
        Assert.Equal(60f, records.BestRun!.Time);
        // The practice run had segments of 1 s each, so unchanged values show that runs which do
        // not count leave the best segments alone too.
        Assert.Equal([10f, 15f, 30f], records.BestSegments);
        // Refused runs still enter the history, oldest first: the practice run was the fourth
        // added and sits at index 3.
        Assert.Equal(5, records.History.Count);
        Assert.True(records.History[3].Practice);

        Assert.True(records.Add(Run([9f, 25f, 50f]), 3));
        Assert.Equal(50f, records.BestRun!.Time);
        // Segments here were 9, 16 and 25 s; the 16 does not beat the 15 kept from a slower run,
        // so a new best run does not simply replace the segments.
        Assert.Equal([9f, 15f, 25f], records.BestSegments);
    }

    [Fact]
    public void The_records_file_round_trips_and_a_broken_one_is_moved_aside_and_started_afresh()
    {
        var dir = Directory.CreateTempSubdirectory("hb-records").FullName;
        try
        {
            string path = Path.Combine(dir, RunRecords.FILE_NAME);
            var log = new Log();
            var records = new RunRecords();
            records.Add(Run([10f, 30f]), 2);
            Assert.True(records.Save(path, log));
            var back = RunRecords.Load(path, log);
            Assert.Equal([10f, 30f], back.BestRun!.Splits);
            Assert.Single(back.History);

            // In turn: JSON cut off, another version number, text where a time belongs, and a list
            // in place of the object.
            foreach (var broken in new[] { "{", "{\"version\": 2}", "{\"history\": [{\"time\": \"fast\"}]}", "[]" })
            {
                File.WriteAllText(path, broken);
                var empty = RunRecords.Load(path, log);
                Assert.Null(empty.BestRun);
                Assert.False(File.Exists(path), $"'{broken}' was left in place");
                // Cleared each round so that the counts further down see just the files they
                // caused.
                foreach (var aside in Directory.GetFiles(dir, RunRecords.FILE_NAME + ".corrupt-*")) File.Delete(aside);
            }

            // Two broken files within one second: each is kept aside under a name of its own, neither overwritten.
            File.WriteAllText(path, "{ first");
            // Called for its side effect: loading moves the broken file aside, which frees the
            // path for the second one.
            RunRecords.Load(path, log);
            File.WriteAllText(path, "{ second");
            RunRecords.Load(path, log);
            // Sorted by content, because the order in which a directory lists its files is not
            // guaranteed.
            var kept = Directory.GetFiles(dir, RunRecords.FILE_NAME + ".corrupt-*").Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(["{ first", "{ second"], kept);

            // A byte that is not UTF-8 is a broken file too, not a crash.
            foreach (var aside in Directory.GetFiles(dir, RunRecords.FILE_NAME + ".corrupt-*")) File.Delete(aside);
            // The byte 0xFF cannot occur in UTF-8, while the bytes around it form well-formed
            // JSON, so the decoding step is what gets tried.
            File.WriteAllBytes(path, [.. "{\"version\":1,\"history\":[{\"file\":\"a"u8, 0xFF, .. "\"}]}"u8]);
            Assert.Null(RunRecords.Load(path, log).BestRun);
            Assert.Single(Directory.GetFiles(dir, RunRecords.FILE_NAME + ".corrupt-*"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [UnixFact]
    public void A_pipe_or_a_device_in_place_of_the_records_or_the_ghost_is_one_line_at_once_and_is_never_written_over()
    {
        var dir = Directory.CreateTempSubdirectory("hb-records-odd").FullName;
        try
        {
            string records = Path.Combine(dir, RunRecords.FILE_NAME), ghost = Path.Combine(dir, GhostTrack.FILE_NAME);
            // Opening a pipe nobody writes to blocks, and /dev/zero never ends, so a loader that
            // just read the path would hang; Within2s turns that into a failure.
            foreach (var make in new Action<string>[] { SpecialFiles.Fifo, p => File.CreateSymbolicLink(p, "/dev/zero") })
            {
                make(records);
                make(ghost);
                // A new log and sink per round, so the count of two below covers one load of each
                // file.
                var log = new Log();
                var captured = new CapturingLogSink();
                log.AddSink(captured);
                var loaded = SpecialFiles.Within2s(() => RunRecords.Load(records, log));
                // The records still come back as an object, with SaveRefused set, whereas the
                // ghost comes back as null.
                Assert.NotNull(loaded.SaveRefused);
                Assert.Null(SpecialFiles.Within2s(() => GhostTrack.Load(ghost, _ => null, log)));
                Assert.Equal(2, captured.Entries.Count(e => e.Message.Contains("not a regular file", StringComparison.Ordinal)));
                // Deleting a symbolic link removes the link and not the device, and clears the
                // path for the next round.
                File.Delete(records);
                File.Delete(ghost);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_split_table_shows_each_segment_with_its_delta_coloured_by_standing()
    {
        var best = Run([10f, 30f, 60f]);
        var records = new RunRecords();
        records.Add(best, 3);
        // Copied before the second Add, which improves these segments; the table needs the old
        // ones to tell which segments are new bests.
        float[] before = records.BestSegments.ToArray();
        // Segments 9, 22 and 27 s against 10, 20 and 30: the first and third are new bests. Deltas
        // compare cumulative splits: 9 − 10, 31 − 30, 58 − 60. The sum of best becomes 9 + 20 + 27
        // = 56 s.
        var run = Run([9f, 31f, 58f]);
        records.Add(run, 3);
        var lines = SplitTableUI.Build(run, best, before, records, thousandths: false).Split('\n');
        // A column per stage, then the best run and the sum of best.
        Assert.Equal("<pos=0%>Stage 1<pos=20%>Stage 2<pos=40%>Stage 3<pos=60%>Best run<pos=80%>Sum of best", lines[0]);
        // The best run is the one compared with, as the header's best time is; the sum of best has this run's segments.
        Assert.Equal("<pos=0%>0:09.00<pos=20%>0:22.00<pos=40%>0:27.00<pos=60%><color=#FFE48A>1:00.00</color><pos=80%><color=#FFE48A>0:56.00</color>", lines[1]);
        // A best segment is gold and marked, a stage behind the best run orange, with its sign.
        Assert.Equal("<pos=0%><color=#FFE48A>◆-1.00</color><pos=20%><color=#EF7A2A>+1.00</color><pos=40%><color=#FFE48A>◆-2.00</color>", lines[2]);
        // The colour-blind-safe set changes the colours only; signs and marks stay.
        var safe = SplitTableUI.Build(run, best, before, records, thousandths: false, colourSafe: true).Split('\n');
        Assert.Equal("<pos=0%><color=#F0E442>◆-1.00</color><pos=20%><color=#E69F00>+1.00</color><pos=40%><color=#F0E442>◆-2.00</color>", safe[2]);

        var practice = Run([9f], practice: true);
        Assert.Contains("Practice", SplitTableUI.Build(practice, best, before, records, thousandths: true));
    }

    /// <summary>
    /// 83.4567 s shows rounding to the nearest thousandth, 3725.5 s is 1 h 2 min 5.5 s, and a
    /// negative time is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00:00.000")]
    [InlineData(83.4567f, "0:01:23.457")]
    [InlineData(3725.5f, "1:02:05.500")]
    [InlineData(-1f, "0:00:00.000")]
    public void Game_time_reaches_the_split_timer_as_hours_minutes_seconds_and_thousandths(float seconds, string expected) =>
        Assert.Equal(expected, LiveSplitReporter.GameTime(seconds));
}
