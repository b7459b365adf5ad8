using System.Collections;

namespace Hingeblade.Publishing;

/// <summary>
/// Scene switches for publisher buttons: straight to a scene by name (after the host's custom advertisement), or in
/// two steps, hiding <see cref="objectsToPreserve"/>, unloading the active scene and then loading <see cref="sceneName"/>.
/// The two-step switch needs this object to outlive the unload (kept across loads, or in a scene that stays).
/// </summary>
public sealed class SceneLoader : Behaviour
{
    public string sceneName = "SceneToLoad";
    public List<GameObject?>? disableSceneobject;
    public List<GameObject?>? objectsToPreserve;

    public void LoadSceneByName(string sceneName)
    {
        ADSS.Ins(World).ShowCustomAd();
        PublisherScenes.Load(World, sceneName);
    }

    public void LoadScene()
    {
        StartRoutine(DeactivateObjects());
        StartRoutine(UnloadAndLoad());
    }

    private IEnumerator DeactivateObjects()
    {
        if (objectsToPreserve is null)
        {
            World.Log.Warning("objectsToPreserve 未分配.");
        }
        else
        {
            foreach (var go in objectsToPreserve)
            {
                if (go is not null && !go.IsDestroyed) go.SetActive(false);
            }
        }
        yield return null;
    }

    private IEnumerator UnloadAndLoad()
    {
        var active = World.Scenes.ActiveScene;
        var unload = World.Scenes.UnloadScene(active);
        while (!unload.IsDone) yield return null;
        PublisherScenes.Load(World, sceneName);
    }

    private void PreserveObjects()
    {
        if (objectsToPreserve is null) return;
        foreach (var go in objectsToPreserve)
        {
            if (go is not null) World.Scenes.KeepAcrossLoads(go);
        }
    }
}
