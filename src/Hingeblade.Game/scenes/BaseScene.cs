using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;
using Hingeblade.Player;
using Hingeblade.Prefabs;
using Hingeblade.Presentation.Art;
using Hingeblade.Presentation;
using Hingeblade.Screens;
using Hingeblade.World;

namespace Hingeblade.Scenes;

/// <summary>
/// The base scene (build index 0): everything that lasts for a run — the game loop with its title screen, start
/// prompt, HUD and completion-screen slots, the camera rig, the audio manager, the fader, the effects and the
/// achievements. Content scenes load on top of it.
/// </summary>
public static class BaseScene
{
    public const string Name = "Main";

    /// <summary>The content scene a new run starts in.</summary>
    public static string StartingScene { get; set; } = $"Scenes/{GameScenes.LevelName}";

    /// <summary>
    /// Starts making the art and the sound effects on worker threads, once per process (a restart reuses them). A
    /// host calls it as early as it can, so the work overlaps its own start-up; the music follows when the scene is
    /// built, after the window is open (its large buffers would otherwise hold up the window with collections).
    /// </summary>
    public static void Preload()
    {
        if (Interlocked.Exchange(ref s_preloaded, 1) != 0) return;
        GameArt.Preload();
        SoundBank.Preload();
    }

    private static int s_preloaded;

    public static void Build(SceneBuildContext ctx)
    {
        // Art, effects and music render once per process, on worker threads side by side; a restart reuses them.
        Preload();
        // Before any label: the language comes from the command line, the settings or the system.
        Texts.Choose(ctx.World);
        // The player's maps folder, with the starter map in it, is there from the first start on.
        MapLibrary.EnsureFolder(ctx.World);
        if (!ctx.World.Options.Unheard)
        {
            GameMusic.Preload();
            // With nothing drawn (headless runs and tests) nobody watches the first frame: wait for the music there, so
            // what is heard never depends on how fast the worker threads were.
            if (ctx.World.Renderer is NullRenderer) _ = GameMusic.All.Count();
        }
        // The camera first: floating texts place their labels through it after every update.
        var rig = CameraRigBuilder.Build(ctx.World);
        var camera = rig.GetComponent<CameraController>();
        BuildAudio(ctx);
        EffectsBuilder.BuildParticleManager(ctx.World);
        EffectsBuilder.BuildTextDooberManager(ctx.World);
        var achievements = ctx.CreateObject("Achievements");
        achievements.AddComponent<AchievementManager>();

        var screens = UIBuilder.Canvas(ctx, "Screens", sortOrder: 10);
        screens.AddComponent<ControlPromptWatcher>();
        var title = BuildTitle(ctx, screens.Transform, out var prompt);
        var hud = HudBuilder.Build(ctx, screens.Transform);
        var win = WinScreenBuilder.Build(ctx, screens.Transform);
        BuildFader(ctx);
        LoadErrorPanel.Build(ctx);
        PauseScreenBuilder.Build(ctx);

        PlayerBuilder.Build(ctx);
        BuildGhost(ctx);
        if (MapFile.Current is { } map) ctx.CreateObject("Map Reloader").AddComponent<MapReloader>(r => r._map = map);
        var game = ctx.CreateObject("Game");
        game.AddComponent<Main>(m =>
        {
            m._titleScreen = title;
            m._startLabel = prompt;
            m._gameHUD = hud;
            m._winScreen = win;
            m._camController = camera;
            m._winSfx = SoundBank.Clip("win");
            m._startingScene = new SceneField(StartingScene);
        });
        game.AddComponent<LiveSplitReporter>();
        game.AddComponent<Online.LeaderboardLink>();
    }

    /// <summary>The best run's translucent body and blade, drawn under the player's own.</summary>
    private static void BuildGhost(SceneBuildContext ctx)
    {
        var ghost = ctx.CreateObject("Ghost");
        var tint = GameArt.Palette['c'] with { A = 0.4f };
        var body = ctx.CreateObject("Ghost Body", ghost.Transform).AddComponent<SpriteRenderer>(r => { r.SortingOrder = 8; r.Color = tint; });
        var blade = ctx.CreateObject("Ghost Blade", ghost.Transform).AddComponent<SpriteRenderer>(r => { r.SortingOrder = 7; r.Color = tint; });
        ghost.AddComponent<GhostRunner>(g => { g._body = body; g._blade = blade; });
    }

    private static readonly TimeSpan TitleStartWait = TimeSpan.FromMilliseconds(200);

    private static void BuildAudio(SceneBuildContext ctx)
    {
        var go = ctx.CreateObject("Audio");
        AudioSource Source(string name, bool loop) =>
            ctx.CreateObject(name, go.Transform).AddComponent<AudioSource>(s => s.Loop = loop);
        var music = Source("Music", loop: true);
        var crossfade = Source("Music Crossfade", loop: true);
        var ambience = Source("Ambience", loop: true);
        var effects = Source("Effects", loop: false);
        effects.Volume = AudioManager.EFFECTS_LEVEL;
        go.AddComponent<AudioManager>(a =>
        {
            a._bgmSource = music;
            a._crossfadeBGM = crossfade;
            a._ambientBgmSource = ambience;
            a._sfxSource = effects;
            // Music that is still rendering arrives through the loader below.
            // The title theme's first piece takes tens of milliseconds: worth a short wait so the title's first frame
            // is heard. Unheard worlds never start it.
            a._titleMusic = ctx.World.Options.Unheard ? GameMusic.TitleIfReady : GameMusic.TitleWithin(TitleStartWait);
            a._gameMusic = GameMusic.GameIfReady;
            a._winMusic = GameMusic.WinIfReady;
            a._loseMusic = GameMusic.LoseIfReady;
            a._ambientSound = GameMusic.AmbienceIfReady;
            a._titleSfx = SoundBank.Clip("title");
            a._gameStartSfx = SoundBank.Clip("game_start");
            a._winSfx = SoundBank.Clip("win");
            a._loseSfx = SoundBank.Clip("lose");
            a._restartSfx = SoundBank.Clip("restart");
            a._uiClickSfx = SoundBank.Variants("ui_click");
            a._uiTransition = SoundBank.Variants("ui_transition");
        });
        go.AddComponent<MusicOnGameStart>();
        go.AddComponent<MusicLoader>(l => l._audio = go.GetComponent<AudioManager>());
    }

    private static BaseUI BuildTitle(SceneBuildContext ctx, Transform canvas, out TextUI prompt)
    {
        var screen = UIBuilder.Stretched(ctx, "Title Screen", canvas);
        foreach (var layer in new[] { "bg_sky", "bg_hills", "bg_cave" })
        {
            UIBuilder.Stretched(ctx, layer, screen.Transform).AddComponent<UIImage>(i =>
            {
                i.Sprite = GameArt.Sprite(layer);
                i.RaycastTarget = false;
            });
        }
        var logoSprite = GameArt.Sprite("logo");
        var logo = UIBuilder.Placed(ctx, "Logo", screen.Transform, new Vector2(0.5f, 0.62f), logoSprite.Region.Size * 4f);
        logo.AddComponent<UIImage>(i =>
        {
            i.Sprite = logoSprite;
            i.RaycastTarget = false;
        });
        var promptGo = UIBuilder.Placed(ctx, "Start Prompt", screen.Transform, new Vector2(0.5f, 0.3f), new Vector2(900f, 60f));
        UIBuilder.Label(promptGo, "@title.prompt", 40f, GameArt.Palette['h']);
        prompt = promptGo.AddComponent<TextUI>();
        TitleMapsButton.Build(ctx, screen.Transform);
        return screen.AddComponent<BaseUI>();
    }

    private static void BuildFader(SceneBuildContext ctx)
    {
        var canvas = UIBuilder.Canvas(ctx, "Fade", sortOrder: 100);
        var image = UIBuilder.Stretched(ctx, "Black", canvas.Transform);
        image.AddComponent<UIImage>(i => i.Color = GameArt.Palette['k']);
        canvas.AddComponent<Fader>();
    }
}
