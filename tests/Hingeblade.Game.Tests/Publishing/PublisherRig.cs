using Hingeblade.Core;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Publishing;
using Hingeblade.Scenes;
using Microsoft.Extensions.Time.Testing;

namespace Hingeblade.Game.Tests.Publishing;

/// <summary>A headless world with the game's build list, a recording host, a fake wall clock and a captured log.</summary>
internal sealed class PublisherRig : IDisposable
{
    public readonly RecordingHostBridge Host = new();
    public readonly FakeTimeProvider Clock = new(new DateTimeOffset(2026, 3, 5, 10, 0, 0, TimeSpan.Zero));
    public readonly CapturingLogSink Log = new();
    public readonly TestGame Game;

    public PublisherRig(bool registerGameScenes = true)
    {
        // Fixes the local zone, so the calendar day does not depend on the machine that runs the
        // tests.
        Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        var log = new Log();
        log.AddSink(Log);
        Game = new TestGame(new WorldOptions { HostBridge = Host, Clock = Clock, Log = log });
        if (registerGameScenes) GameScenes.Register(World.Scenes);
    }

    public GameWorld World => Game.World;
    public SettingsStoreView Store => new(World);

    public void Frames(int n) => Game.Frames(n);

    public void Seconds(float s) => Game.Runner.RunSeconds(s);

    public void Load(string scene, int frames = 2)
    {
        World.Scenes.LoadScene(scene);
        Frames(frames);
    }

    /// <summary>
    /// Null until a scene is loaded; ActiveScene is not asked before that.
    /// </summary>
    public Scene? Active => World.Scenes.LoadedScenes.Count > 0 ? World.Scenes.ActiveScene : null;

    /// <summary>The first active object with this name anywhere in the loaded scenes.</summary>
    public GameObject Find(string name) => TryFind(name) ?? throw new Xunit.Sdk.XunitException($"no active object named '{name}'");

    public GameObject? TryFind(string name, bool includeInactive = false)
    {
        // The kept scene comes first, so a kept object wins over one of the same name in a loaded
        // scene.
        foreach (var scene in World.Scenes.LoadedScenes.Prepend(World.Scenes.KeptScene))
        {
            foreach (var root in scene.RootObjects)
            {
                var found = Search(root.Transform, name, includeInactive);
                if (found is not null) return found.GameObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Depth first, with a parent before its children. Unless inactive objects are wanted, an
    /// inactive one ends its whole branch, since nothing below it can be active in the hierarchy.
    /// </summary>
    private static Transform? Search(Transform t, string name, bool includeInactive)
    {
        if (!includeInactive && !t.GameObject.ActiveInHierarchy) return null;
        if (t.Name == name) return t;
        foreach (var child in t.Children)
        {
            var found = Search(child, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Clicks the button of an object, as a player would, then lets the frame run.</summary>
    public void Click(GameObject go, int frames = 1)
    {
        Assert.True(go.ActiveInHierarchy, $"{go} is not shown");
        var button = go.GetComponent<UIButton>() ?? throw new Xunit.Sdk.XunitException($"{go} has no button");
        Assert.True(button.Interactable, $"{go} cannot be clicked");
        // The click goes straight to the component without a pointer, so the checks above stand in
        // for what a player could reach.
        button.InvokeClick();
        Frames(frames);
    }

    /// <summary>Presses and lets go of a key or pad button, then lets the frames run.</summary>
    public void Tap(KeyCode key, int frames = 2)
    {
        Game.Runner.Input.Press(Game.Runner.NextFrame, key);
        Frames(frames);
    }

    /// <summary>The name of the widget with the keyboard and pad focus.</summary>
    public string? Focused => World.UI.Selected?.GameObject.Name;

    public void Dispose()
    {
        // These statics outlive the world, so they are put back by hand.
        Splansh2024.isNoFirst = false;
        AdMore.onceGame = true;
        Main.s_sceneToLoad = 0;
        Texts.SetLanguage(Language.English);
        Game.Dispose();
    }
}

/// <summary>Short reads of the settings store.</summary>
internal readonly struct SettingsStoreView(GameWorld world)
{
    public int Int(string key) => world.Settings.GetInt(key);
    /// <summary>
    /// The marker text tells a missing key apart from a stored empty string.
    /// </summary>
    public string Text(string key) => world.Settings.GetString(key, "(absent)");
}
