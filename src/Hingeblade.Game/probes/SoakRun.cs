using System.Globalization;
using System.Text.Json;
using Hingeblade.Core;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Storage;
using Hingeblade.Player;
using Hingeblade.Scenes;

namespace Hingeblade.Probes;

/// <summary>How long and how hard a soak plays, and where its invariants draw the line.</summary>
public sealed record SoakOptions
{
    public ulong Seed { get; init; } = 1;

    /// <summary>Frames of simulated play (an hour by default).</summary>
    public long Frames { get; init; } = 60L * 60 * 60;

    /// <summary>Frames spent in each scene before the next one is loaded.</summary>
    public int SceneFrames { get; init; } = 60 * 90;

    /// <summary>Where the settings file lives; the soak saves into it as the game does.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The live entities and pooled entries a sound run never exceeds.</summary>
    public int MaxEntities { get; init; } = 3000;

    /// <summary>Memory is sampled this often; growth is judged from the second round of scenes on.</summary>
    public int MemorySampleFrames { get; init; } = 60 * 30;

    /// <summary>How much the managed heap may grow over its level after warm-up.</summary>
    public long MemoryGrowthLimitBytes { get; init; } = 24L * 1024 * 1024;

    /// <summary>The run stops after this many distinct failures.</summary>
    public int MaxFailures { get; init; } = 10;
}

/// <summary>A broken invariant: where (seed, frame, scene) and what.</summary>
public sealed record SoakFailure(ulong Seed, long Frame, string Scene, string What)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"seed {Seed}, frame {Frame} ({Frame / 60.0:0.0} s) in {Scene}: {What}");
}

/// <summary>What a soak did and found.</summary>
public sealed record SoakReport(
    ulong Seed, long Frames, long InvariantChecks, int ScenesPlayed, int SettingsSaves, int Pauses, int Restarts,
    long FramesInPlay, int RunsEnded, float PlayerTravel,
    long MemoryAfterWarmup, long MemoryPeak, long MemoryEnd, IReadOnlyList<SoakFailure> Failures, IReadOnlyCollection<string> Warnings)
{
    public bool Passed => Failures.Count == 0;
}

/// <summary>
/// Plays the base scene and every content scene in turn with random input, checking after every frame that no
/// exception was logged, every body's position and velocity are finite, the player's body is not inside solid level
/// geometry, the entity registry and the pools stay bounded, the settings file is whole JSON after each save and (from
/// the second round of scenes on) the managed heap stays flat. A failure names its seed and frame; the same seed plays
/// the same run again.
/// </summary>
public sealed class SoakRun
{
    private readonly SoakOptions _options;
    private readonly List<SoakFailure> _failures = new();
    private readonly HashSet<string> _failureKinds = new(StringComparer.Ordinal);
    private readonly ErrorSink _errors = new();
    private GameWorld _world = null!;
    private string _scene = "";
    private long _checks;
    private int _lastStep = -1;
    private int _pausedFrames;
    private int _bothMusicFrames;
    private int _titleFrames;

    public SoakRun(SoakOptions options) => _options = options;

    /// <summary>Called every <see cref="SoakOptions.MemorySampleFrames"/> frames with the frame and the heap after a full collection.</summary>
    public Action<long, long>? OnMemorySample { get; init; }

    /// <summary>Called after each frame, before its checks (tests break the world here to see the checks catch it).</summary>
    public Action<GameWorld, long>? AfterFrame { get; init; }

    public SoakReport Run()
    {
        Directory.CreateDirectory(_options.DataFolder);
        // The music as the desktop has it a moment after the start; waited for here, so a seed always plays alike.
        foreach (var clip in Hingeblade.Audio.GameMusic.All) _ = clip;
        var log = new Log();
        log.AddSink(_errors);
        var settings = SettingsStore.Open(_options.DataFolder, log);
        string settingsPath = settings.FilePath!;
        _world = new GameWorld(new WorldOptions
        {
            Seed = _options.Seed,
            Settings = settings,
            Log = log,
            // Random clicks reach the website button: nothing is opened for real.
            App = new AppServices(log, new NoLauncher()) { IsDevelopment = true },
        });
        var input = new RandomInput(_world, _options.Seed);
        _world.Input.Source = input;
        GameScenes.Register(_world.Scenes);
        var scenes = new List<string>();
        for (int i = 0; i < _world.Scenes.BuildCount; i++) scenes.Add(_world.Scenes.NameOf(i));

        int scenesPlayed = 0, saves = 0, pauses = 0, restarts = 0;
        long warm = 0, peak = 0, last = 0;
        (long Length, DateTime Written) file = default;
        bool wasPaused = false;
        Main? lastMain = null;
        long inPlay = 0;
        int ended = 0;
        float travel = 0f;
        Vector2? lastPlayer = null;
        bool wasEnding = false;
        try
        {
            for (long frame = 1; frame <= _options.Frames && _failures.Count < _options.MaxFailures; frame++)
            {
                if ((frame - 1) % _options.SceneFrames == 0)
                {
                    _scene = scenes[scenesPlayed++ % scenes.Count];
                    input.ReleaseAll();
                    // Each scene as a fresh launch with --scene would open it: what survives restarts does not
                    // survive this (else the base scene would go on loading the last content scene opened alone).
                    GameplayUtils.ResetLaunchState();
                    // Nor does a map random play chose on the Maps page: a launch without --map has none.
                    MapFile.Close();
                    _world.Scenes.LoadScene(_scene);
                }
                try
                {
                    _world.RunFrame();
                }
                catch (Exception e)
                {
                    Fail("exception", $"{e.GetType().Name} out of the frame: {e}");
                }
                AfterFrame?.Invoke(_world, frame);
                Check();

                if (File.Exists(settingsPath))
                {
                    var info = new FileInfo(settingsPath);
                    if (info.Length != file.Length || info.LastWriteTimeUtc != file.Written)
                    {
                        file = (info.Length, info.LastWriteTimeUtc);
                        saves++;
                        CheckSettingsFile(settingsPath);
                    }
                }
                bool paused = Hingeblade.Screens.PauseButtonUI.Instance is { _isPaused: true };
                if (paused && !wasPaused) pauses++;
                wasPaused = paused;
                if (Main.Instance is { } main && !ReferenceEquals(main, lastMain))
                {
                    if (lastMain is not null) restarts++;
                    lastMain = main;
                }
                if (!paused && Main.Instance is { _state: Main.GameState.Game }) inPlay++;
                bool ending = Main.Instance is { _state: Main.GameState.Ending };
                if (ending && !wasEnding) ended++;
                wasEnding = ending;
                var at = PlayerController.Instance?._playerActor?._rigidBody?.Position;
                if (at is { } now && lastPlayer is { } before && Vector2.Distance(now, before) < 5f) travel += Vector2.Distance(now, before);
                lastPlayer = at;

                if (frame % _options.MemorySampleFrames == 0)
                {
                    long heap = HeapAfterCollection();
                    OnMemorySample?.Invoke(frame, heap);
                    last = heap;
                    // The first round of scenes fills caches and pools; from the second round on the heap must hold.
                    bool warmedUp = frame > (long)_options.SceneFrames * scenes.Count;
                    if (!warmedUp) continue;
                    if (warm == 0) warm = heap;
                    peak = Math.Max(peak, heap);
                    if (heap > warm + _options.MemoryGrowthLimitBytes)
                        Fail("memory", string.Create(CultureInfo.InvariantCulture, $"the heap grew from {warm / 1048576.0:0.0} MB after warm-up to {heap / 1048576.0:0.0} MB"));
                }
            }
        }
        finally
        {
            _world.Shutdown();
            GameplayUtils.ResetLaunchState();
            MapFile.Close();
        }
        return new SoakReport(_options.Seed, _world.Time.FrameCount, _checks, scenesPlayed, saves, pauses, restarts, inPlay, ended, travel, warm, peak, last, _failures, _errors.Warnings);
    }

    private static long HeapAfterCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private void Check()
    {
        _checks++;
        foreach (var line in _errors.Take()) Fail("error logged", line);

        var bodies = _world.Physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var p = body.Position;
            var v = body.Velocity;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(body.AngularVelocity))
                Fail("not finite", $"body '{Path(body.GameObject)}' at {p} moving {v}");
        }

        // Only after a step: a body placed while the game stands still (paused, or a frame without a step) keeps its
        // old pose in the solver until the next step moves it there first, and that stale pose is never simulated.
        bool stepped = _world.Physics.StepCount != _lastStep;
        _lastStep = _world.Physics.StepCount;
        // A body teleported after the step (a respawn, a stage change) is judged after the step that places it.
        if (stepped && PlayerController.Instance?._playerActor?._rigidBody is { } player && player.GameObject.ActiveInHierarchy && player.BodyType == RigidbodyType2D.Dynamic
            && !player.IsPlacementPending)
        {
            var inside = _world.Physics.OverlapPoint(player.Position, LayerUtils.DEFAULT_MASK);
            if (inside is not null && IsSolidLevel(inside))
                Fail("inside geometry", $"the player's body at {player.Position} is inside '{Path(inside.GameObject)}'");
        }

        // The pause screen, once it has slid in, shows a panel: the main one or a page.
        if (Hingeblade.Screens.PauseButtonUI.Instance is { _isPaused: true, _pauseScreen: Hingeblade.Screens.PauseScreenUI screen } && ++_pausedFrames > 60)
        {
            if (screen._mainMenu is { } main && screen._subMenu is { } sub && !main.GameObject.ActiveSelf && !sub.GameObject.ActiveSelf)
                Fail("pause screen", "the pause screen is open with no panel");
        }
        else if (Hingeblade.Screens.PauseButtonUI.Instance is not { _isPaused: true })
        {
            _pausedFrames = 0;
        }

        // Music: never louder than the player's music volume allows, and one source at a time once a fade is over.
        if (Hingeblade.Audio.AudioManager.Instance is { _mute: false } audio && audio._bgmSource is { } a && audio._crossfadeBGM is { } b)
        {
            float limit = Hingeblade.Audio.AudioManager.GLOBAL_MUSIC_VOL_SCALER * Math.Max(audio._globalMusicVolume, 1e-6f) + 1e-5f;
            foreach (var source in new[] { a, b })
            {
                if (source.IsPlaying && source.Volume > limit) Fail("music", $"'{source.GameObject.Name}' plays at {source.Volume}, above {limit}");
            }
            // A fade lasts a second of game time; paused, it holds, so only count while the game runs.
            if (!(a.IsPlaying && b.IsPlaying)) _bothMusicFrames = 0;
            else if (_world.Time.TimeScale > 0f) _bothMusicFrames++;
            if (_bothMusicFrames > 60 * 5) Fail("music", "both music sources have played together for over five seconds");

            // From half a second after the start (or a restart) until the run begins, the title music plays.
            _titleFrames = Main.Instance is { _state: Main.GameState.Loading or Main.GameState.Title } ? _titleFrames + 1 : 0;
            if (_titleFrames > 30 && audio._titleMusic is { } title && !Plays(a, title) && !Plays(b, title))
                Fail("music", "the title is silent: the title music is not playing");
        }

        int pooled = 0;
        foreach (var list in EntityPool._entityMapping.Values) pooled += list.Count;
        if (BaseEntity.s_allEntities.Count > _options.MaxEntities || pooled > _options.MaxEntities)
            Fail("unbounded", $"{BaseEntity.s_allEntities.Count} registered entities, {pooled} pooled");
    }

    private static bool Plays(Hingeblade.Engine.Audio.AudioSource source, Hingeblade.Engine.Audio.AudioClip clip) =>
        source.IsPlaying && ReferenceEquals(source.Clip, clip);

    // Level geometry: static, solid, and not a one-way platform the player may pass through.
    private static bool IsSolidLevel(Collider2D c) =>
        !c.IsTrigger
        && c.AttachedRigidbody is null or { BodyType: RigidbodyType2D.Static }
        && c.GameObject.GetComponent<PlatformEffector2D>() is null;

    private void CheckSettingsFile(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) Fail("settings", "the settings file is not a JSON object");
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Fail("settings", $"the settings file is not valid JSON after a save: {e.Message}");
        }
    }

    private void Fail(string kind, string what)
    {
        // One report per kind and place is enough to find it; the rest would repeat it every frame.
        string key = kind + ":" + _scene;
        if (!_failureKinds.Add(key)) return;
        _failures.Add(new SoakFailure(_options.Seed, _world.Time.FrameCount, _scene, $"{kind}: {what}"));
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    private sealed class NoLauncher : IProcessLauncher
    {
        public void Start(System.Diagnostics.ProcessStartInfo startInfo)
        {
        }
    }

    /// <summary>Keeps the error lines of the log until the next check takes them.</summary>
    private sealed class ErrorSink : ILogSink
    {
        private readonly List<string> _lines = new();
        private readonly object _gate = new();

        /// <summary>The distinct warnings of the run (the first few dozen), for a look afterwards.</summary>
        public HashSet<string> Warnings { get; } = new(StringComparer.Ordinal);

        public void Write(in LogEntry entry)
        {
            lock (_gate)
            {
                if (entry.Level == LogLevel.Warning && Warnings.Count < 50) Warnings.Add(entry.Message);
                if (entry.Level >= LogLevel.Error) _lines.Add(entry.Message);
            }
        }

        public IReadOnlyList<string> Take()
        {
            lock (_gate)
            {
                if (_lines.Count == 0) return [];
                var taken = _lines.ToArray();
                _lines.Clear();
                return taken;
            }
        }
    }
}
