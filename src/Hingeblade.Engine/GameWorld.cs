using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.Storage;
using Hingeblade.Engine.Tweening;
using Hingeblade.Engine.UI;

namespace Hingeblade.Engine;

/// <summary>How a world is set up. Defaults suit the game; tests change what they need with <c>with</c>.</summary>
public sealed record WorldOptions
{
    public int FramesPerSecond { get; init; } = 60;

    /// <summary>At most this many physics steps per frame, so a large time scale cannot stall the game.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;

    public ulong Seed { get; init; } = 1;

    /// <summary>Rethrow exceptions from game hooks instead of logging them and going on (tests want this).</summary>
    public bool StrictErrors { get; init; }

    public SettingsStore? Settings { get; init; }
    public AppServices? App { get; init; }
    public IHostBridge? HostBridge { get; init; }

    /// <summary>The publisher configuration; the defaults when not given.</summary>
    public PublisherConfig? Publisher { get; init; }

    /// <summary>The wall clock (local date and time); the system's when not given. Tests pass a fake one.</summary>
    public TimeProvider? Clock { get; init; }
    public Log? Log { get; init; }

    /// <summary>
    /// The world plays a replay, a file that may come from anyone: nothing it does may reach outside the game (no
    /// network link, no file of the player's written).
    /// </summary>
    public bool IsReplay { get; init; }

    /// <summary>
    /// Nothing this world plays will ever be heard (a kept run being verified): the game need not make its music for
    /// it. The simulation never depends on the music, which on the desktop arrives whenever its worker is done.
    /// </summary>
    public bool Unheard { get; init; }
}

/// <summary>
/// Everything one running game holds: objects and scenes, the clock, input, routines, tweens, physics, audio, the
/// render data, settings and services. A host (desktop or headless) calls <see cref="RunFrame"/> at the fixed rate.
/// </summary>
public sealed class GameWorld
{
    public GameWorld(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        StrictErrors = options.StrictErrors;
        Log = options.Log ?? new Log();
        Time = new FrameTime(options.FramesPerSecond);
        Input = new InputState();
        Random = new GameRandom(options.Seed);
        Settings = options.Settings ?? SettingsStore.InMemory();
        App = options.App ?? new AppServices(Log);
        HostBridge = options.HostBridge ?? NullHostBridge.Instance;
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld2D(this);
        Audio = new AudioMixer(this);
        Rendering = new RenderSystem(this);
        HostMessages = new HostMessageRouter(this);
        UI = new UISystem(this);
        Display = new DisplayServices(Log);
        Pads = new PadServices();
        Publisher = options.Publisher ?? PublisherConfig.Default;
        Clock = options.Clock ?? TimeProvider.System;
        IsReplay = options.IsReplay;
        HostBridge.Attach(this);
    }

    public WorldOptions Options { get; }
    public bool StrictErrors { get; }

    public FrameTime Time { get; }
    public InputState Input { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld2D Physics { get; }
    public AudioMixer Audio { get; }
    public RenderSystem Rendering { get; }
    public SettingsStore Settings { get; }
    public AppServices App { get; }
    public IHostBridge HostBridge { get; }
    public HostMessageRouter HostMessages { get; }

    /// <summary>What the publisher screens are told about this build (display name, mailbox, pages, region service).</summary>
    public PublisherConfig Publisher { get; }

    /// <summary>
    /// The wall clock, for what must follow the player's calendar rather than the simulation (daily rewards). The run
    /// itself never reads it, so replays stay exact.
    /// </summary>
    public TimeProvider Clock { get; }
    public UISystem UI { get; }

    /// <summary>Fullscreen, vsync and window focus, through the host.</summary>
    public DisplayServices Display { get; }

    /// <summary>Connected pads, their layout and rumble, through the host.</summary>
    public PadServices Pads { get; }
    public Screen Screen { get; } = new();
    public Log Log { get; }

    /// <summary>Where completed runs are kept as replays, when the host keeps them.</summary>
    public Hosting.IRunArchive? RunArchive { get; set; }

    /// <summary>
    /// This world plays a recorded run back (from <see cref="WorldOptions.IsReplay"/>, or set by the host): what it
    /// shows is that run's, not the player's, and nothing it does reaches outside the game.
    /// </summary>
    public bool IsReplay { get; set; }

    /// <summary>Draws each frame; the null renderer until a host sets one.</summary>
    public IRenderer Renderer { get; set; } = NullRenderer.Instance;

    internal Lifecycle Lifecycle { get; }

    // Bumped whenever any transform or layer of this world changes: physics skips its passes over every body and
    // collider in a step where nothing was moved.
    internal int _placementEdits;
    internal RoutineScheduler Routines { get; }

    /// <summary>The phase the frame is in, for checks and diagnostics.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Destroy;

    /// <summary>Creates an empty object in the scene being built, or else in the active scene, or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.BuildTarget ?? Scenes.ActiveScene;
        var go = new GameObject(this, name, scene);
        if (parent is null) scene.AddRoot(go);
        Lifecycle.OnObjectCreated(go);
        if (parent is not null) go.Transform.SetParent(parent, keepWorld: false);
        return go;
    }

    /// <summary>Builds a fresh instance of <paramref name="prefab"/>; its components wake up once the whole tree exists.</summary>
    public GameObject Instantiate(Prefab prefab, Transform? parent = null) => Instantiate(prefab, parent, null);

    internal GameObject Instantiate(Prefab prefab, Transform? parent, Action<Transform>? beforeWake)
    {
        Lifecycle.BeginBuild();
        GameObject go;
        try
        {
            go = prefab.Build(this);
            if (parent is not null) go.Transform.SetParent(parent, keepWorld: false);
            beforeWake?.Invoke(go.Transform);
        }
        finally
        {
            Lifecycle.EndBuild();
        }
        return go;
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public void Destroy(EngineObject? obj)
    {
        if (obj is null) return;
        Lifecycle.QueueDestroy(obj);
    }

    /// <summary>
    /// Destroys every object of every scene, kept ones included, at once: the world's behaviours get their disable and
    /// destroy hooks, so process-wide state they own (singletons, registrations) is released. The world is empty after.
    /// </summary>
    public void Shutdown()
    {
        Lifecycle.FlushDestroyQueue();
        Scenes.DestroyEverything();
    }

    /// <summary>
    /// Runs one frame. The order of the phases is <see cref="FramePhase"/>; this method is its only implementation.
    /// </summary>
    public void RunFrame()
    {
        Phase = FramePhase.SceneChanges;
        Lifecycle.FlushDestroyQueue();
        Scenes.ApplyPendingChanges();

        Phase = FramePhase.HostMessages;
        HostMessages.DeliverQueued();

        Phase = FramePhase.Input;
        int fixedSteps = Time.BeginFrame(Options.MaxFixedStepsPerFrame);
        Input.BeginFrame();
        UI.ProcessPointer();

        Phase = FramePhase.StartBeforeFixed;
        Lifecycle.RunPendingStarts();

        Phase = FramePhase.FixedSteps;
        for (int i = 0; i < fixedSteps; i++) RunFixedStep();

        Phase = FramePhase.StartBeforeUpdate;
        Lifecycle.RunPendingStarts();

        Phase = FramePhase.Update;
        Lifecycle.RunUpdate();

        Phase = FramePhase.Routines;
        Routines.ResumeFrameWaits();

        Phase = FramePhase.Tweens;
        Tweens.Update();

        Phase = FramePhase.LateUpdate;
        Lifecycle.RunLateUpdate();

        Phase = FramePhase.Render;
        Rendering.Simulate();
        Rendering.CapturePoses();
        Audio.MixFrame();
        Renderer.Render(this);

        Phase = FramePhase.EndOfFrame;
        Routines.ResumeEndOfFrame();

        Phase = FramePhase.Destroy;
        Lifecycle.FlushDestroyQueue();
    }

    private void RunFixedStep()
    {
        Time.InFixedStep = true;
        try
        {
            Lifecycle.RunFixedUpdate();
            Physics.Step(Time.FixedDeltaTime);
            Time.CountFixedStep();
            Physics.DispatchCallbacks();
            Routines.ResumeAfterFixedStep();
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }
}
