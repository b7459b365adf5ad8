using System.Runtime.CompilerServices;
using Hingeblade.Core;
using Hingeblade.Engine.Rendering;
using Hingeblade.Presentation.Art;
using Hingeblade.Screens;

namespace Hingeblade.Player;

/// <summary>
/// Races the best run: every frame of play records where the player's body and blade are drawn, and when the runner
/// switches the ghost on, a translucent copy of the best run's body and blade is drawn under the player at the same
/// frame of that run, from its first frame of play until it finishes. A new best run becomes the next ghost.
/// </summary>
public sealed class GhostRunner : Behaviour
{
    public SpriteRenderer? _body;
    public SpriteRenderer? _blade;

    // Kept per world across restarts: two long arrays, made once, never per run.
    private sealed class Tracks
    {
        public readonly GhostTrack Recording = new();
        public GhostTrack? Best;
        public bool BestLoaded;

        // Where a first best run is copied at its end, made with the runner rather than in the frame the run ends.
        public GhostTrack? Spare;

        /// <summary>A run from the leaderboard the player chose to race: shown in the next run instead of the best.</summary>
        public GhostTrack? Race;
        public bool RaceRunning;
    }

    private static readonly ConditionalWeakTable<GameWorld, Tracks> s_tracks = new();

    private int _frame;

    /// <summary>
    /// Races <paramref name="track"/> (another player's run from the leaderboard) in the next run, in place of the
    /// player's own best run; shown whether or not the ghost switch is on, since the player asked for it.
    /// </summary>
    public static void RaceNext(GameWorld world, GhostTrack track)
    {
        var tracks = s_tracks.GetValue(world, _ => new Tracks());
        tracks.Race = track;
        tracks.RaceRunning = false;
    }

    /// <summary>Reads a ghost file from the leaderboard and races it next; false (with the log's reason) when it is not a ghost of this game.</summary>
    public static bool RaceNext(GameWorld world, string path)
    {
        if (GhostTrack.Load(path, FindSprite, world.Log) is not { } track) return false;
        RaceNext(world, track);
        return true;
    }

    /// <summary>A leaderboard ghost waits for the next run, or races this one.</summary>
    public static bool HasRace(GameWorld world) => s_tracks.TryGetValue(world, out var t) && t.Race is not null;

    /// <summary>Forgets the world's tracks (the player deleted their data).</summary>
    public static void Forget(GameWorld world) => s_tracks.Remove(world);

    private Tracks Mine => s_tracks.GetValue(World, _ => new Tracks());

    /// <summary>The best run's track, read from the data folder the first time it is asked for.</summary>
    public GhostTrack? Best
    {
        get
        {
            var tracks = Mine;
            if (!tracks.BestLoaded)
            {
                tracks.BestLoaded = true;
                if (GhostPath(World) is { } path) tracks.Best = GhostTrack.Load(path, FindSprite, World.Log);
            }
            return tracks.Best;
        }
    }

    public GhostTrack Recording => Mine.Recording;

    public static string? GhostPath(GameWorld world) =>
        Main.RecordsPath(world) is { } records ? Path.Combine(Path.GetDirectoryName(records)!, GhostTrack.FILE_NAME) : null;

    private static Sprite? FindSprite(string name) => GameArt.Library.HasSprite(name) ? GameArt.Sprite(name) : null;

    protected override void OnCreate()
    {
        // The arrays and the file are read now, before any frame of play: not in the middle of the run, nor at its end.
        var tracks = Mine;
        if (Best is null) tracks.Spare ??= new GhostTrack();
        EventManager.onGameStarted.Register(OnRunStarted);
        RunEvents.onRunFinished.Register(OnRunFinished);
        Show(false);
    }

    protected override void OnDestroy()
    {
        EventManager.onGameStarted.Unregister(OnRunStarted);
        RunEvents.onRunFinished.Unregister(OnRunFinished);
    }

    private void OnRunStarted()
    {
        Recording.Clear();
        _frame = 0;
        var tracks = Mine;
        // A raced ghost runs in one run: the one that starts after it was chosen.
        if (tracks.RaceRunning) tracks.Race = null;
        tracks.RaceRunning = tracks.Race is not null;
        if (tracks.RaceRunning) World.Log.Info("A ghost from the leaderboard races this run.");
    }

    private void OnRunFinished(RunRecord run, bool isBest)
    {
        Show(false);
        if (Mine.RaceRunning)
        {
            Mine.Race = null;
            Mine.RaceRunning = false;
        }
        if (!isBest) return;
        var tracks = Mine;
        if (tracks.Best is null)
        {
            tracks.Best = tracks.Spare ?? new GhostTrack();
            tracks.Spare = null;
        }
        tracks.Best.CopyFrom(tracks.Recording);
        tracks.BestLoaded = true;
        if (GhostPath(World) is { } path) tracks.Best.Save(path, World.Log);
    }

    protected override void OnLateUpdate()
    {
        var main = Main.Instance;
        if (main is null || main._state != Main.GameState.Game)
        {
            Show(false);
            return;
        }
        // A paused frame adds no time to the run, so it is no frame of the run either.
        if (Time.DeltaTime <= 0f) return;
        Capture();
        Play(main);
        _frame++;
    }

    private void Capture()
    {
        var player = PlayerController.Instance;
        var bodySprite = player?._playerActor?._sprite;
        var bladeSprite = player?._sword?._swordSpriteView;
        // Every frame of play gets its pose, drawn or not, so the ghost keeps to the run's frames.
        if (bodySprite is null || bladeSprite is null)
        {
            Recording.Add(default, null, false, default, 0f, null);
            return;
        }
        var blade = bladeSprite.Transform;
        var q = blade.Rotation;
        float angle = 2f * PortableMath.Atan2(q.Z, q.W) * (180f / MathF.PI);
        Recording.Add(Flat(bodySprite.Transform.Position), bodySprite.IsActiveAndEnabled ? bodySprite.Sprite : null, bodySprite.FlipX,
            Flat(blade.Position), angle, bladeSprite.IsActiveAndEnabled ? bladeSprite.Sprite : null);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void Play(Main main)
    {
        var tracks = Mine;
        var best = tracks.RaceRunning && tracks.Race is not null ? tracks.Race
            : RunnerOptionsUI.GhostOn(World) && !main.IsPracticeRun ? Best : null;
        if (best is null || _frame >= best.Count || _body is null || _blade is null)
        {
            Show(false);
            return;
        }
        ref readonly var pose = ref best[_frame];
        _body.Transform.Position = new Vector3(pose.BodyPosition, 0f);
        _body.Sprite = best.SpriteAt(pose.BodySprite);
        _body.FlipX = pose.BodyFlipX;
        _blade.Transform.Position = new Vector3(pose.BladePosition, 0f);
        _blade.Transform.Rotation = PortableGeometry.RotationZ(pose.BladeAngle * (MathF.PI / 180f));
        _blade.Sprite = best.SpriteAt(pose.BladeSprite);
        Show(true);
    }

    private void Show(bool on)
    {
        if (_body is not null && _body.Enabled != on) _body.Enabled = on;
        if (_blade is not null && _blade.Enabled != on) _blade.Enabled = on;
    }
}
