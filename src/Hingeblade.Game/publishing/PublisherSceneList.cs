using Hingeblade.Core;
using Hingeblade.Scenes;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation.Art;
using Hingeblade.Presentation;
using Hingeblade.Screens;

namespace Hingeblade.Publishing;

/// <summary>
/// The publisher's screens: "Splash" (the privacy splash, what <c>--scene Splash</c> opens), "Entry", "Policy",
/// "Home" (build index 2, where agreeing leads) and "1", the home screen's start, which begins the run.
/// </summary>
public static class PublisherSceneList
{
    public const string Splash = "Splash", Entry = "Entry", Policy = RereStart.POLICY_SCENE, Home = "Home", RunStart = "1";

    /// <summary>Registers "Home"; in the game's build list it comes third, where agreeing to the privacy page leads.</summary>
    public static void RegisterHome(SceneManager scenes) => scenes.Register(Home, AtTextSize(HomeScene.Build));

    public static void RegisterOthers(SceneManager scenes)
    {
        scenes.Register(Splash, AtTextSize(BuildSplash));
        scenes.Register(Entry, AtTextSize(BuildEntry));
        scenes.Register(Policy, AtTextSize(BuildPolicy));
        scenes.Register(RunStart, AtTextSize(BuildRunStart));
    }

    // The publisher's screens can come before the game loop that applies the stored settings: they apply the text size themselves.
    private static Action<SceneBuildContext> AtTextSize(Action<SceneBuildContext> build) => ctx =>
    {
        Screens.TextSizeOptions.Apply(ctx.World);
        build(ctx);
    };

    private static void BuildSplash(SceneBuildContext ctx)
    {
        // The publisher's screens may come before the base scene, so they pick the language too.
        Texts.Choose(ctx.World);
        var canvas = PublisherUI.Screen(ctx, "Splash Screen");

        // The two-step switch unloads this scene, so its loader lives on an object kept across loads until the
        // next scene is in.
        var loaderGo = ctx.CreateObject("Splash Loader");
        ctx.World.Scenes.KeepAcrossLoads(loaderGo);
        var loader = loaderGo.AddComponent<SceneLoader>(l => l.sceneName = Entry);
        var scenes = ctx.World.Scenes;
        void Loaded(Scene scene, SceneLoadMode mode)
        {
            if (scene.Name != Entry) return;
            scenes.SceneLoaded -= Loaded;
            loaderGo.Destroy();
        }
        scenes.SceneLoaded += Loaded;

        // A later start of this scene has no splash: this is the way on, beneath it.
        var onward = PublisherUI.Button(ctx, canvas.Transform, "Onward", PublisherTexts.Continue, new Vector2(522f, 560f), new Vector2(200f, 56f));
        onward.Click += () => loader.LoadSceneByName(Entry);

        var splash = UIBuilder.Stretched(ctx, "Splash", canvas.Transform);
        // The way on takes the keys only once the splash above it is gone.
        StoneWidgets.Focus(ctx, canvas, onward)._isOpen = () => !splash.ActiveSelf;
        splash.AddComponent<UIImage>(i => i.Color = GameArt.Palette['n']);
        var logoSprite = GameArt.Sprite("logo");
        var logo = UIBuilder.Placed(ctx, "Logo", splash.Transform, new Vector2(0.5f, 0.64f), logoSprite.Region.Size * 4f);
        logo.AddComponent<UIImage>(i => { i.Sprite = logoSprite; i.RaycastTarget = false; });
        var t = splash.Transform;
        PublisherUI.Label(ctx, t, "Line", PublisherTexts.SplashLine, new Vector2(0f, 420f), new Vector2(1244f, 40f), 26f, PublisherUI.Text, HorizontalAlignment.Center);
        PublisherUI.Label(ctx, t, "Health", PublisherTexts.SplashHealth, new Vector2(0f, 620f), new Vector2(1244f, 30f), 20f, PublisherUI.Muted, HorizontalAlignment.Center);

        var policy = PublisherUI.Modal(ctx, t, "policy", closesOnBack: false);
        var frame = PublisherUI.CentredPanel(ctx, policy.Transform, "Frame", new Vector2(640f, 280f));
        PublisherUI.Label(ctx, frame.Transform, "Heading", PublisherTexts.SplashPolicyHeading, new Vector2(0f, 26f), new Vector2(640f, 50f), 36f, PublisherUI.Gold, HorizontalAlignment.Center);
        PublisherUI.Label(ctx, frame.Transform, "Text", PublisherTexts.SplashPolicyLine, new Vector2(40f, 90f), new Vector2(560f, 70f), 24f, PublisherUI.Text, HorizontalAlignment.Center);
        var next = PublisherUI.Button(ctx, frame.Transform, "Continue", PublisherTexts.Continue, new Vector2(220f, 190f), new Vector2(200f, 56f));
        PublisherUI.FirstFocus(policy, next);
        PublisherUI.NavigationHint(ctx, frame.Transform, PublisherTexts.Navigate, new Vector2(0f, 250f), 640f);
        splash.AddComponent<Splansh2024>();
        loader.objectsToPreserve = [splash];
        next.Click += loader.LoadScene;
    }

    private static void BuildEntry(SceneBuildContext ctx)
    {
        Texts.Choose(ctx.World);
        var canvas = PublisherUI.Screen(ctx, "Entry Screen");
        var logoSprite = GameArt.Sprite("logo");
        var logo = UIBuilder.Placed(ctx, "Logo", canvas.Transform, new Vector2(0.5f, 0.62f), logoSprite.Region.Size * 4f);
        logo.AddComponent<UIImage>(i => { i.Sprite = logoSprite; i.RaycastTarget = false; });
        PublisherUI.Label(ctx, canvas.Transform, "Loading", PublisherTexts.EntryLoading, new Vector2(0f, 520f), new Vector2(1244f, 40f), 28f, PublisherUI.Muted, HorizontalAlignment.Center);
        canvas.AddComponent<RereStart>();
    }

    private static void BuildPolicy(SceneBuildContext ctx)
    {
        Texts.Choose(ctx.World);
        var canvas = PublisherUI.Screen(ctx, "Policy Screen");
        var frame = PublisherUI.CentredPanel(ctx, canvas.Transform, "Frame", new Vector2(900f, 560f));
        var t = frame.Transform;
        PublisherUI.Label(ctx, t, "Heading", PublisherTexts.PolicyHeading, new Vector2(0f, 28f), new Vector2(900f, 60f), 46f, PublisherUI.Gold, HorizontalAlignment.Center);
        var text = PublisherUI.Label(ctx, t, "Text", PublisherTexts.PolicyText, new Vector2(60f, 110f), new Vector2(780f, 300f), 23f, PublisherUI.Text);
        text.VerticalAlignment = VerticalAlignment.Top;
        var entry = frame.AddComponent<RereStart>(r => r.m_index = 1);
        var agree = PublisherUI.Button(ctx, t, "Agree", PublisherTexts.Agree, new Vector2(200f, 460f), new Vector2(220f, 60f));
        var refuse = PublisherUI.Button(ctx, t, "Refuse", PublisherTexts.Refuse, new Vector2(480f, 460f), new Vector2(220f, 60f));
        // Refusing closes the game, so back does nothing here and the focus starts on Agree.
        StoneWidgets.Focus(ctx, frame, agree);
        PublisherUI.NavigationHint(ctx, t, PublisherTexts.Navigate, new Vector2(0f, 528f), 900f);
        agree.Click += entry.Agree;
        refuse.Click += () =>
        {
            entry.Refuse();
            // On the desktop a refusal closes the game rather than leave a button that does nothing.
            ctx.World.Settings.Save();
            ctx.World.App.Quit();
        };
    }

    // The run: the game's base scene, which loads the run's level on top of itself.
    private static void BuildRunStart(SceneBuildContext ctx)
    {
        var canvas = UIBuilder.Canvas(ctx, "Run Start", 0);
        UIBuilder.Stretched(ctx, "Black", canvas.Transform).AddComponent<UIImage>(i => i.Color = GameArt.Palette['k']);
        Main.s_sceneToLoad = 0;
        ctx.World.Scenes.LoadScene(BaseScene.Name, SceneLoadMode.Replace);
    }
}
