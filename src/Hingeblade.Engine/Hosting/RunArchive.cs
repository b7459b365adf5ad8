using System.Globalization;
using System.Text;
using Hingeblade.Engine.Storage;

namespace Hingeblade.Engine.Hosting;

/// <summary>
/// Records everything the world is fed from its first frame and keeps completed runs as replays in the
/// <see cref="FolderName"/> folder of the data folder, named <c>run-YYYYMMDD-HHMMSS.replay</c> by their finish.
/// A state check goes in every second, so a replay that drifts says where. The host puts <see cref="Input"/>
/// between its input and the world and calls <see cref="EndFrame"/> after each frame.
/// </summary>
public sealed class RunArchive : IRunArchive
{
    public const string FolderName = "runs";

    /// <summary>How many of the newest completed runs are kept, besides the one the game asks to keep.</summary>
    public const int KeptRuns = 20;

    private const string Prefix = "run-";
    private const string Extension = ".replay";
    private const string Stamp = "yyyyMMdd-HHmmss";

    // An hour of busy play before the lists grow, so recording costs nothing per frame.
    private const int EventCapacity = 16384;
    private const int CheckCapacity = 3600;

    private readonly GameWorld _world;
    private readonly Func<GameWorld, ReplayCheck> _capture;
    private readonly InputRecorder _recorder;
    private readonly Log? _log;

    /// <summary>The scene the recorded runs start in, so a replay opens there; null for the game's usual start.</summary>
    public string? Scene
    {
        get => _recorder.Replay.Scene;
        set => _recorder.Replay.Scene = value;
    }

    /// <summary>The simulation the recorded runs need, written beside the version so any build with it plays them.</summary>
    public string? Simulation
    {
        get => _recorder.Replay.Simulation;
        set => _recorder.Replay.Simulation = value;
    }

    /// <summary>The development keys are on: the runs say so, and a verifier plays them with the keys on too.</summary>
    public bool Development
    {
        get => _recorder.Replay.Development;
        set => _recorder.Replay.Development = value;
    }

    /// <summary>The file name of the map from disk the runs play on; null for the game's own level.</summary>
    public string? Map
    {
        get => _recorder.Replay.Map;
        set => _recorder.Replay.Map = value;
    }

    /// <param name="world">The world whose run is recorded, from its first frame.</param>
    /// <param name="inner">The host's input, passed through to the world.</param>
    /// <param name="capture">What the run looks like after a frame, for the checks (the engine cannot see the game).</param>
    /// <param name="dataFolder">The data folder; the runs go into its <see cref="FolderName"/> folder.</param>
    /// <param name="version">The game's version, written into every file so another version refuses it.</param>
    /// <param name="log">Where a failed write or delete is reported.</param>
    public RunArchive(GameWorld world, IInputSource inner, Func<GameWorld, ReplayCheck> capture, string dataFolder, string? version, Log? log)
    {
        _world = world;
        _capture = capture;
        _log = log;
        Folder = Path.Combine(dataFolder, FolderName);
        _recorder = new InputRecorder(inner, world.Random.Seed, world);
        _recorder.Replay.Version = version;
        // Key bindings and options change what the same keys do: the run keeps the ones it started with, and only those.
        _recorder.Replay.Settings = ReplaySettings.CarriedCopy(world.Settings);
        _recorder.Replay.Events.Capacity = EventCapacity;
        _recorder.Replay.Checks.Capacity = CheckCapacity;
    }

    /// <summary>The folder the runs are kept in.</summary>
    public string Folder { get; }

    /// <summary>The world's input source: the host's input, recorded.</summary>
    public IInputSource Input => _recorder;

    /// <summary>Everything recorded so far.</summary>
    public Replay Recorded => _recorder.Replay;

    /// <summary>After each frame: a check every second, taken when the frame is whole, as a replay player compares it.</summary>
    public void EndFrame()
    {
        long frame = _world.Time.FrameCount;
        if (frame > 0 && frame % _world.Time.FramesPerSecond == 0) _recorder.Replay.Checks.Add(_capture(_world));
    }

    public string? SaveRun(DateTimeOffset finish, float? time = null, float[]? splits = null)
    {
        _recorder.Replay.RunTime = time;
        _recorder.Replay.Splits = splits;
        string stamp = Prefix + finish.ToString(Stamp, CultureInfo.InvariantCulture);
        string? path = null;
        for (int n = 1; n < 1000 && path is null; n++)
        {
            string candidate = Path.Combine(Folder, n == 1 ? stamp + Extension : $"{stamp}-{n.ToString(CultureInfo.InvariantCulture)}{Extension}");
            if (!File.Exists(candidate)) path = candidate;
        }
        if (path is null)
        {
            _log?.Error($"No free name for the run's replay in '{Folder}'.");
            return null;
        }
        if (!AtomicFile.Write(path, Encoding.UTF8.GetBytes(_recorder.Replay.Write()), _log)) return null;
        _log?.Info($"The run's replay is in {path}");
        return Path.GetFileName(path);
    }

    public void Prune(string? keep)
    {
        string? kept = keep is null ? null : Path.GetFileName(keep);
        var runs = ListRuns(Folder, _log);
        for (int i = KeptRuns; i < runs.Count; i++)
        {
            if (string.Equals(Path.GetFileName(runs[i]), kept, StringComparison.OrdinalIgnoreCase)) continue;
            try
            {
                File.Delete(runs[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Warning($"Could not delete the old run '{runs[i]}': {e.Message}");
            }
        }
    }

    /// <summary>
    /// The runs kept in <paramref name="folder"/>, newest first. Only the game's own names count: anything else in
    /// the folder is the player's and stays.
    /// </summary>
    public static List<string> ListRuns(string folder, Log? log)
    {
        string[] files;
        try
        {
            if (!Directory.Exists(folder)) return new List<string>();
            files = Directory.GetFiles(folder, Prefix + "*" + Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Could not list the kept runs in '{folder}': {e.Message}");
            return new List<string>();
        }

        var runs = new List<(string Path, string Stamp, int Number)>(files.Length);
        foreach (var file in files)
        {
            if (TryParseName(Path.GetFileName(file), out string stamp, out int number)) runs.Add((file, stamp, number));
        }
        runs.Sort((a, b) =>
        {
            int byStamp = string.CompareOrdinal(b.Stamp, a.Stamp);
            return byStamp != 0 ? byStamp : b.Number.CompareTo(a.Number);
        });
        return runs.ConvertAll(r => r.Path);
    }

    /// <summary>Reads <c>run-YYYYMMDD-HHMMSS[-N].replay</c>; a name without a counter is the first of its second.</summary>
    private static bool TryParseName(string name, out string stamp, out int number)
    {
        stamp = "";
        number = 1;
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(Extension, StringComparison.Ordinal)) return false;
        string middle = name[Prefix.Length..^Extension.Length];
        if (middle.Length < Stamp.Length) return false;
        string head = middle[..Stamp.Length];
        if (!DateTime.TryParseExact(head, Stamp, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return false;
        string rest = middle[Stamp.Length..];
        if (rest.Length > 0 && (rest[0] != '-' || !int.TryParse(rest.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out number) || number < 2)) return false;
        stamp = head;
        return true;
    }
}
