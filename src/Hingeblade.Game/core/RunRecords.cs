using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Hingeblade.Engine.Storage;

namespace Hingeblade.Core;

/// <summary>One completed run: when, how long, the run's time at the end of each stage it played.</summary>
public sealed class RunRecord
{
    /// <summary>Local date and time of the finish, "yyyy-MM-dd HH:mm:ss".</summary>
    public string Date { get; set; } = "";

    public float Time { get; set; }

    /// <summary>The run's time when each stage ended, from the stage the run started at; the last is <see cref="Time"/>.</summary>
    public float[] Splits { get; set; } = [];

    /// <summary>0-based stage the run started from (not 0 for a practice run).</summary>
    public int FirstStage { get; set; }

    /// <summary>A practice run, a run on a map from disk or one touched by development keys: kept, never a record.</summary>
    public bool Practice { get; set; }

    /// <summary>Lap of this run, 1-based.</summary>
    public int Lap { get; set; }

    /// <summary>File name of the run's replay in the runs folder, when one was kept.</summary>
    public string? Replay { get; set; }
}

/// <summary>
/// The speed-runner's records beside the best time: the best run's splits, the best segment ever for each stage
/// (their total is the "sum of best") and the history of completed runs. Kept as JSON in the data folder, written
/// atomically; a file that cannot be read is moved aside and the records start empty.
/// </summary>
public sealed class RunRecords
{
    public const string FILE_NAME = "records.json";

    /// <summary>The history keeps this many runs, the newest.</summary>
    public const int HISTORY_LIMIT = 500;

    public int Version { get; set; } = 1;

    public RunRecord? BestRun { get; set; }

    /// <summary>The best time of each stage's segment ever played in a run that counts; 0 where none yet.</summary>
    public float[] BestSegments { get; set; } = [];

    public List<RunRecord> History { get; set; } = new();

    [JsonIgnore]
    public float SumOfBest => BestSegments.Length > 0 && BestSegments.All(s => s > 0f) ? BestSegments.Sum() : 0f;

    /// <summary>The time of the segment that ended at split <paramref name="i"/>.</summary>
    public static float Segment(float[] splits, int i) => i == 0 ? splits[0] : splits[i] - splits[i - 1];

    /// <summary>
    /// Adds a completed run. A run that counts and covers every stage becomes the best run when it is faster (a tie
    /// is not a new best, as for the best time); each of its segments that beats the best one replaces it.
    /// </summary>
    /// <returns>True when the run became the best run.</returns>
    public bool Add(RunRecord run, int stageCount)
    {
        History.Add(run);
        if (History.Count > HISTORY_LIMIT) History.RemoveRange(0, History.Count - HISTORY_LIMIT);
        if (run.Practice || run.FirstStage != 0 || run.Splits.Length != stageCount || stageCount == 0) return false;

        if (BestSegments.Length != stageCount) BestSegments = ResizeSegments(BestSegments, stageCount);
        for (int i = 0; i < stageCount; i++)
        {
            float segment = Segment(run.Splits, i);
            if (segment > 0f && (BestSegments[i] <= 0f || segment < BestSegments[i])) BestSegments[i] = segment;
        }
        if (BestRun is not null && BestRun.Splits.Length == stageCount && run.Time >= BestRun.Time) return false;
        BestRun = run;
        return true;
    }

    private static float[] ResizeSegments(float[] old, int count)
    {
        var segments = new float[count];
        Array.Copy(old, segments, Math.Min(old.Length, count));
        return segments;
    }

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>Why this run must not write the records file (it could not be read and is kept as it is), or null.</summary>
    [JsonIgnore]
    public string? SaveRefused { get; private set; }

    /// <summary>Years of daily runs fit in a few megabytes; a larger file is not ours.</summary>
    public const long MAX_FILE_BYTES = 16L * 1024 * 1024;

    public static RunRecords Load(string? path, Log log)
    {
        if (path is null || !File.Exists(path)) return new RunRecords();
        byte[] bytes;
        bool tooLarge = false;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, MAX_FILE_BYTES);
        }
        catch (UnsafeFileException e) when (e.IsTooLarge)
        {
            // A regular file, only far too long: damaged, so it goes aside like any broken one.
            bytes = [];
            tooLarge = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not broken: the file stays, and nothing is written over it this run.
            log.Warning($"The records in '{path}' cannot be read ({(e as UnsafeFileException)?.Reason ?? e.Message}); they start empty and the file is left as it is.");
            return new RunRecords { SaveRefused = "it could not be read at start" };
        }
        try
        {
            // The serializer takes a bad byte inside a string, then fails on it with an exception of another kind.
            if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new JsonException("not UTF-8 text");
            if (tooLarge) throw new JsonException($"longer than {MAX_FILE_BYTES / (1024 * 1024)} MB");
            var records = JsonSerializer.Deserialize<RunRecords>(bytes, Json) ?? throw new JsonException("empty document");
            records.History ??= new();
            records.BestSegments ??= [];
            if (records.Version != 1) throw new JsonException($"version {records.Version} is not known");
            if (records.History.Any(r => r?.Splits is null) || records.BestRun is { Splits: null }) throw new JsonException("a run without splits");
            return records;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            if (MoveAside(path) is { } aside)
            {
                log.Warning($"The records in '{path}' could not be read ({e.Message}); they were moved to '{aside}' and start empty.");
                return new RunRecords();
            }
            log.Warning($"The records in '{path}' could not be read ({e.Message}) nor moved aside; they start empty and the file is left as it is.");
            return new RunRecords { SaveRefused = "it could not be read at start nor moved aside" };
        }
    }

    // records.json.corrupt-YYYYMMDD-HHMMSS, with a counter when that name is taken; null when it cannot be moved.
    private static string? MoveAside(string path)
    {
        string baseName = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 0; attempt < 100; attempt++)
        {
            string target = attempt == 0 ? baseName : $"{baseName}-{attempt.ToString(CultureInfo.InvariantCulture)}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    public bool Save(string? path, Log log)
    {
        if (path is null) return true;
        if (SaveRefused is not null)
        {
            log.Error($"Records not saved: '{path}' is kept as it is ({SaveRefused}).");
            return false;
        }
        return AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, Json), log);
    }
}
