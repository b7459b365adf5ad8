using System.Collections;
using Hingeblade.Presentation;
using Hingeblade.Screens;

namespace Hingeblade.Core;

public sealed partial class Main
{
    /// <summary>Build index of a content scene to load at start instead of <see cref="_startingScene"/>; 0 for none.</summary>
    public static int s_sceneToLoad;

    public SceneField _startingScene = new();
    private int _loadedSceneIndex;
    private Scene? _loadedScene;
    public float _transitionFadeTime = 0.5f;

    /// <summary>Where the player arrives in the next content scene, and where a hazard sends it back to.</summary>
    public int _entryPointId;

    /// <summary>A scene transition is under way.</summary>
    public bool _isLoading { get; private set; }

    public int LoadedSceneIndex => _loadedSceneIndex;
    public Scene? LoadedScene => _loadedScene;

    public void TransitionToScene(int sceneIndex)
    {
        _isLoading = true;
        AfterFadeOut(_transitionFadeTime, 0f, () => StartRoutine(TransitionRoutine(sceneIndex)));
    }

    public void TransitionToScene(string scene, int entryPointId)
    {
        _entryPointId = entryPointId;
        _isLoading = true;
        AfterFadeOut(_transitionFadeTime, 0f, () => StartRoutine(TransitionRoutine(scene)));
    }

    /// <summary>Covers the screen, then runs <paramref name="then"/>; without a fader (a bare test scene) runs it at once.</summary>
    private static void AfterFadeOut(float time, float delay, Action then)
    {
        if (Fader.Instance is { } fader) fader.FadeOut(time, delay, then);
        else then();
    }

    /// <summary>Moves to a content scene at once, with no fade.</summary>
    public void LoadScene(string scene) => StartRoutine(TransitionRoutine(scene));

    private IEnumerator TransitionRoutine(int sceneIndex)
    {
        yield return UnloadCurrent();
        EventManager.onSceneChanged.Dispatch();
        var load = World.Scenes.LoadScene(sceneIndex, SceneLoadMode.Additive);
        while (!load.IsDone) yield return null;
        if (load.Error is { } error) OnSceneLoadFailed(error);
    }

    private IEnumerator TransitionRoutine(string scene)
    {
        yield return UnloadCurrent();
        EventManager.onSceneChanged.Dispatch();
        if (string.IsNullOrEmpty(scene))
        {
            World.Log.Warning("Game loop: no content scene to load.");
            yield break;
        }
        var load = World.Scenes.LoadScene(scene, SceneLoadMode.Additive);
        while (!load.IsDone) yield return null;
        if (load.Error is { } error) OnSceneLoadFailed(error);
    }

    private IEnumerator UnloadCurrent()
    {
        if (_loadedSceneIndex == 0 || _loadedScene is null) yield break;
        var unload = World.Scenes.UnloadScene(_loadedScene);
        while (!unload.IsDone) yield return null;
    }

    /// <summary>Why the last content scene could not be loaded; null once one has loaded.</summary>
    public string? LoadError { get; private set; }

    /// <summary>
    /// The level is not entered: nothing of it was built, the engine has logged why, and the panel says so on screen
    /// (over the fader, so a transition's covered screen shows it too).
    /// </summary>
    private void OnSceneLoadFailed(Exception error)
    {
        _isLoading = false;
        _loadedScene = null;
        _loadedSceneIndex = 0;
        LoadError = error.Message;
        LoadErrorUI.Instance?.Show(error.Message);
    }

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        bool afterTransition = _isLoading;
        _loadedScene = scene;
        _loadedSceneIndex = scene.BuildIndex;
        _isLoading = false;
        LoadError = null;
        // A transition left the screen covered; show the new area.
        if (afterTransition) Fader.Instance?.FadeIn(_transitionFadeTime, 0f, null);
    }
}
