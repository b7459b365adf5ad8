using System.Collections;
using Hingeblade.Core;
using Hingeblade.Engine.Rendering;
using Hingeblade.Player;
using Hingeblade.Screens;

namespace Hingeblade.Scenes;

/// <summary>
/// Reloads the map from disk when its folder changes (Tiled's save): a file watcher raises a flag, and once the
/// folder has been quiet for <see cref="DEBOUNCE_TIME"/> the map is read and built aside. A map that builds replaces
/// the level at once, the player put at the entry point or checkpoint nearest to where it was; one that does not
/// leaves the old level playing and shows why on the load-error panel. Between saves a frame costs one flag read.
/// </summary>
public sealed class MapReloader : Behaviour
{
    /// <summary>Seconds of quiet after the last change before reading: an editor's save is several writes and a rename.</summary>
    public const float DEBOUNCE_TIME = 0.25f;

    public MapFile? _map;

    private FileSystemWatcher? _watcher;
    private int _changed; // set by the watcher's thread
    private float _quiet = -1f;
    private bool _reloading;

    /// <summary>Reloads done since creation; failed saves are not counted.</summary>
    public int _reloadCount { get; private set; }

    protected override void OnCreate()
    {
        if (_map is null || World.Renderer is NullRenderer) return; // headless runs and tests call Changed() themselves
        try
        {
            _watcher = new FileSystemWatcher(_map.Folder)
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
                IncludeSubdirectories = false,
            };
            _watcher.Changed += (_, e) => Changed(e.Name);
            _watcher.Created += (_, e) => Changed(e.Name);
            _watcher.Renamed += (_, e) => Changed(e.Name);
            _watcher.Deleted += (_, e) => Changed(e.Name);
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            World.Log.Warning($"Map file: cannot watch {_map.Folder} for saves ({e.Message}); restart the game to see changes.");
            _watcher?.Dispose();
            _watcher = null;
        }
    }

    protected override void OnDestroy()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    /// <summary>Something in the map's folder changed; safe to call from any thread.</summary>
    public void Changed() => Interlocked.Exchange(ref _changed, 1);

    // The map itself or a tileset; an editor's session or backup files in the folder are no reason to reload.
    private void Changed(string? name)
    {
        if (name is null || _map is null) return;
        if (name == _map.Name || name.EndsWith(".tsj", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".json", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith(".tsx", StringComparison.OrdinalIgnoreCase))
            Changed();
    }

    protected override void OnUpdate()
    {
        if (Interlocked.Exchange(ref _changed, 0) == 1) _quiet = DEBOUNCE_TIME;
        if (_quiet < 0f) return;
        _quiet -= Time.UnscaledDeltaTime;
        if (_quiet > 0f) return;
        var main = Main.Instance;
        if (_reloading || main is null || main._isLoading)
        {
            _quiet = DEBOUNCE_TIME; // a transition or a reload is under way: try once it is over
            return;
        }
        _quiet = -1f;
        Reload(main);
    }

    private void Reload(Main main)
    {
        if (_map is null) return;
        var error = _map.Check(World.Scenes, out bool unchanged);
        if (unchanged) return; // saved without a change: the player stays where it is
        if (error is not null)
        {
            World.Log.Warning($"Map file: the save does not load, the level before it goes on: {error.Message}");
            LoadErrorUI.Instance?.ShowSaveFailed(error.Message);
            return;
        }
        LoadErrorUI.Instance?.Hide();
        StartRoutine(ReloadRoutine(main));
    }

    private IEnumerator ReloadRoutine(Main main)
    {
        _reloading = true;
        var actor = PlayerController.Instance?._playerActor;
        var was = actor?.Transform.Position;
        Scene? loaded = null;
        void OnLoaded(Scene scene, SceneLoadMode mode) => loaded = scene;
        World.Scenes.SceneLoaded += OnLoaded;
        main.LoadScene(MapFile.SceneName);
        while (loaded is null && main.LoadError is null && _reloading) yield return null;
        World.Scenes.SceneLoaded -= OnLoaded;
        // One frame on, so the new entry points have placed the player as on any arrival; then the nearest place wins.
        yield return null;
        if (loaded is not null && was is { } from && Nearest(loaded, from) is { } to && PlayerController.Instance is { } player)
        {
            player.TeleportPlayer(to);
            // The old level's checkpoints are gone: the checkpoint key brings the player back here.
            if (!CheckPointTrigger.s_activeCheckPoint.Exists()) player._checkPointPos = to;
        }
        _reloadCount++;
        World.Log.Info($"Map file: reloaded {_map!.Name}.");
        _reloading = false;
    }

    /// <summary>The entry point or checkpoint of <paramref name="scene"/> nearest to <paramref name="from"/>.</summary>
    private static Vector3? Nearest(Scene scene, Vector3 from)
    {
        var entries = new List<AreaEntryPoint>();
        var checkpoints = new List<CheckPointTrigger>();
        foreach (var root in scene.RootObjects)
        {
            root.GetComponentsInChildren(entries);
            root.GetComponentsInChildren(checkpoints);
        }
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var p in entries.Select(e => e.Transform.Position).Concat(checkpoints.Select(c => c.Transform.Position)))
        {
            float d = Vector3.DistanceSquared(p, from);
            if (d < bestDistance) (best, bestDistance) = (p, d);
        }
        return best;
    }
}
