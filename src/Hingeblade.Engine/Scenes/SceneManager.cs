namespace Hingeblade.Engine;

/// <summary>
/// The build list and the loaded scenes. Loads and unloads are queued and carried out at the start of the next frame
/// (<see cref="FramePhase.SceneChanges"/>), so nothing changes under a frame that is running.
/// </summary>
public sealed class SceneManager
{
    private readonly GameWorld _world;
    private readonly List<SceneDefinition> _buildList = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private Scene? _active;

    internal SceneManager(GameWorld world)
    {
        _world = world;
        KeptScene = new Scene("KeptAcrossLoads", -1) { IsLoaded = true };
    }

    /// <summary>Raised after a scene's objects are built and awake, before any of them starts.</summary>
    public event Action<Scene, SceneLoadMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Holds the root objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public int BuildCount => _buildList.Count;

    /// <summary>The scene whose builder is running, if any; new objects go into it.</summary>
    internal Scene? BuildTarget { get; private set; }

    /// <summary>The scene new objects go into outside a scene build. Before any scene is loaded, a scratch scene.</summary>
    public Scene ActiveScene => _active ??= CreateScratchScene();

    /// <summary>Adds a scene to the build list and returns its build index.</summary>
    public int Register(string name, Action<SceneBuildContext> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"A scene named '{name}' is already in the build list.", nameof(name));
        _buildList.Add(new SceneDefinition(name, build));
        return _buildList.Count - 1;
    }

    public string NameOf(int buildIndex) => _buildList[buildIndex].Name;

    /// <summary>The build index of a scene given by name or by path ("Scenes/Stage1", "Scenes/Stage1.tmj"); -1 if unknown.</summary>
    public int IndexOf(string nameOrPath)
    {
        string name = NameFromPath(nameOrPath);
        for (int i = 0; i < _buildList.Count; i++)
        {
            if (string.Equals(_buildList[i].Name, name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    public static string NameFromPath(string path)
    {
        int slash = path.LastIndexOfAny(['/', '\\']);
        string name = slash >= 0 ? path[(slash + 1)..] : path;
        int dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }

    public SceneLoadOperation LoadScene(int buildIndex, SceneLoadMode mode = SceneLoadMode.Replace)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene with build index {buildIndex}; the build list has {_buildList.Count}.");
        var op = new SceneLoadOperation(_buildList[buildIndex], buildIndex, mode, null);
        _pending.Add(op);
        return op;
    }

    public SceneLoadOperation LoadScene(string nameOrPath, SceneLoadMode mode = SceneLoadMode.Replace)
    {
        int index = IndexOf(nameOrPath);
        if (index < 0) throw new ArgumentException($"No scene named '{nameOrPath}' in the build list.", nameof(nameOrPath));
        return LoadScene(index, mode);
    }

    public SceneLoadOperation UnloadScene(Scene scene)
    {
        var op = new SceneLoadOperation(null, scene.BuildIndex, SceneLoadMode.Additive, scene);
        _pending.Add(op);
        return op;
    }

    public Scene? GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in _loaded)
        {
            if (s.BuildIndex == buildIndex) return s;
        }
        return null;
    }

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"{scene} is not loaded.");
        _active = scene;
    }

    /// <summary>Moves the root of <paramref name="go"/> to the kept scene so it survives scene loads.</summary>
    public void KeepAcrossLoads(GameObject go) => go.Transform.Root.GameObject.MoveToScene(KeptScene);

    /// <summary>
    /// Runs a scene's build into a scene of its own that is thrown away before anything in it wakes: nothing of it
    /// ever runs, and the scenes that are loaded stay as they are. Returns why the build failed, or null when it
    /// would succeed (a file on disk checked before the scene it feeds is replaced).
    /// </summary>
    public Exception? CheckBuild(string name, Action<SceneBuildContext> build)
    {
        var scene = new Scene(name, -1) { IsLoaded = true };
        var previousTarget = BuildTarget;
        BuildTarget = scene;
        _world.Lifecycle.BeginBuild();
        try
        {
            build(new SceneBuildContext(_world, scene));
            return null;
        }
        catch (SceneBuildException e)
        {
            return e;
        }
        catch (Exception e) when (!_world.StrictErrors)
        {
            return e;
        }
        finally
        {
            _world.Lifecycle.AbortBuild();
            BuildTarget = previousTarget;
            foreach (var root in scene.RootObjects.ToArray()) _world.Lifecycle.DestroyNow(root);
            scene.IsLoaded = false;
        }
    }

    internal bool HasPendingChanges => _pending.Count > 0;

    /// <summary>Carries out the queued loads and unloads in the order they were asked for.</summary>
    internal void ApplyPendingChanges()
    {
        if (_pending.Count == 0) return;
        var work = _pending.ToArray();
        _pending.Clear();
        foreach (var op in work)
        {
            if (op.UnloadTarget is not null) Unload(op.UnloadTarget);
            else Load(op);
            op.IsDone = true;
        }
    }

    private void Load(SceneLoadOperation op)
    {
        if (op.Mode == SceneLoadMode.Replace)
        {
            foreach (var s in _loaded.ToArray()) Unload(s);
            if (_active is not null && !_active.IsLoaded) _active = null;
        }

        var scene = new Scene(op.Definition!.Name, op.BuildIndex) { IsLoaded = true };
        _loaded.Add(scene);
        // A replacing load makes the new scene active; an additive one leaves the active scene as it was, even while
        // the new scene's objects wake up. Objects created meanwhile go into the scene being built.
        if (op.Mode == SceneLoadMode.Replace || _active is null || !_active.IsLoaded) _active = scene;
        var previousTarget = BuildTarget;
        BuildTarget = scene;
        _world.Lifecycle.BeginBuild();
        Exception? failure = null;
        try
        {
            op.Definition.Build(new SceneBuildContext(_world, scene));
        }
        catch (SceneBuildException e)
        {
            failure = e;
        }
        catch (Exception e) when (!_world.StrictErrors)
        {
            failure = e;
        }
        finally
        {
            // A failed build is thrown away before anything in it wakes: no half-built scene ever runs.
            if (failure is null) _world.Lifecycle.EndBuild();
            else _world.Lifecycle.AbortBuild();
            BuildTarget = previousTarget;
        }
        if (failure is not null)
        {
            Discard(scene);
            op.Error = failure;
            if (failure is SceneBuildException) _world.Log.Error($"Scene '{scene.Name}' could not be loaded: {failure.Message}");
            else _world.Log.Exception(failure, $"building scene '{scene.Name}'");
            return;
        }
        op.Scene = scene;
        SceneLoaded?.Invoke(scene, op.Mode);
    }

    private void Discard(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) _world.Lifecycle.DestroyNow(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[0] : null;
    }

    private void Unload(Scene scene)
    {
        if (!scene.IsLoaded || scene == KeptScene) return;
        foreach (var root in scene.RootObjects.ToArray()) _world.Lifecycle.DestroyNow(root);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[0] : null;
        SceneUnloaded?.Invoke(scene);
    }

    internal void DestroyEverything()
    {
        _pending.Clear();
        foreach (var s in _loaded.ToArray()) Unload(s);
        foreach (var root in KeptScene.RootObjects.ToArray()) _world.Lifecycle.DestroyNow(root);
        _active = null;
    }

    private Scene CreateScratchScene()
    {
        var scene = new Scene("Untitled", -1) { IsLoaded = true };
        _loaded.Add(scene);
        return scene;
    }

    /// <summary>Finds the first live component of a type in every loaded scene, kept objects included.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in KeptScene.RootObjects)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }
}
