/*
 * Builds a demonstration scene in code, with no asset files: Build creates the camera, sprites,
 * effects and speaker, then BuildUI adds the canvas over them. Textures come from Checker and
 * Arrow, and sounds from Tone. After that the scene runs itself through small private behaviours,
 * which look up the component they drive on their own object and so must be attached beside it.
 * The button reaches back into the world through the beep delegate and the particle system that
 * Build passes to BuildUI.
 */
using System.Numerics;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;

namespace Hingeblade.Desktop;

/// <summary>
/// A gallery of what the host can draw and play, the host's own check: code-made sprites,
/// a spinning and a mirrored one, particle bursts, a trail, a letterboxed 16:9 camera, a UI canvas with a button
/// and rich-text labels (Chinese included), and a beep at the start and on every click. Open it with --scene HostTest (the art gallery is --scene Gallery).
/// </summary>
public static class TestScene
{
    public const string Name = "HostTest";

    public static void Build(SceneBuildContext ctx)
    {
        var world = ctx.World;
        // Generated once here and captured by the delegate given to BuildUI, so a click replays
        // the clip instead of computing it again.
        var clickBeep = Tone("click beep", 880f, 0.15f);
        // The start beep plays as soon as the scene is awake.
        var speaker = ctx.CreateObject("Speaker").AddComponent<AudioSource>(a =>
        {
            a.Volume = 0.6f;
            a.Clip = Tone("start beep", 660f, 0.25f);
            a.PlayOnEnable = true;
        });
        var checker = Checker(64, new Color(0.9f, 0.55f, 0.2f), new Color(0.95f, 0.85f, 0.4f));
        var arrow = Arrow(64);

        var cam = ctx.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 5f; c.BackgroundColor = new Color(0.16f, 0.2f, 0.3f); });
        cam.AddComponent<Letterbox>();

        var ground = ctx.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -4f, 0f);
        ground.Transform.LocalScale = new Vector3(30f, 2f, 1f);
        ground.AddComponent<SpriteRenderer>(r => { r.Sprite = new Sprite("ground", Texture.White, pixelsPerUnit: 1f); r.Color = new Color(0.25f, 0.5f, 0.3f); r.SortingOrder = -10; });

        for (int i = 0; i < 5; i++)
        {
            var box = ctx.CreateObject($"Box {i}");
            box.Transform.Position = new Vector3(-6f + i * 1.2f, -2.5f, 0f);
            // A 64-pixel texture at 64 pixels per unit is one unit wide, so the 1.2 step leaves
            // gaps of 0.2. Alpha climbs from 0.4 for box 0 to 0.4 + 0.15 * 4 = 1 for box 4. The
            // lambda captures the loop variable itself, so these values depend on it running
            // before i moves on.
            box.AddComponent<SpriteRenderer>(r => { r.Sprite = new Sprite("checker", checker, pixelsPerUnit: 64f); r.Color = Color.White.WithAlpha(0.4f + 0.15f * i); });
        }

        var spinner = ctx.CreateObject("Spinner");
        spinner.Transform.Position = new Vector3(1.5f, 1f, 0f);
        spinner.AddComponent<SpriteRenderer>(r => r.Sprite = new Sprite("arrow", arrow, pixelsPerUnit: 40f));
        spinner.AddComponent<Spin>(s => s.DegreesPerSecond = 90f);

        var mirrored = ctx.CreateObject("Mirrored");
        mirrored.Transform.Position = new Vector3(4f, 1f, 0f);
        mirrored.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f); // the same arrow, pointing the other way
        mirrored.AddComponent<SpriteRenderer>(r => { r.Sprite = new Sprite("arrow", arrow, pixelsPerUnit: 40f); r.Color = new Color(0.6f, 0.8f, 1f); });

        var blade = ctx.CreateObject("Blade");
        blade.AddComponent<TrailRenderer>(t =>
        {
            t.Lifetime = 0.5f;
            t.StartWidth = 0.4f;
            t.EndWidth = 0f;
            t.Material = new Material("trail", new Color(0.7f, 0.9f, 1f));
            t.StartColor = Color.White.WithAlpha(0.9f);
        });
        // The trail needs a moving object, and Orbit supplies the motion. At 4 radians a second,
        // the 0.5 s lifetime covers about 2 radians, roughly a third of a lap.
        blade.AddComponent<Orbit>(o => { o.Centre = new Vector3(-3f, 1.5f, 0f); o.Radius = 1.5f; });

        var sparks = ctx.CreateObject("Sparks").AddComponent<ParticleSystem>(p =>
        {
            // With steady emission off, particles come from EmitAt alone: 40 at a time from
            // Burster and 60 from a button click. Since a particle lives at most 1.2 s, the timed
            // bursts account for no more than 80 of the 300 allowed, which leaves room for clicks.
            p.Emitting = false;
            p.MaxParticles = 300;
            p.LifetimeMin = 0.6f;
            p.LifetimeMax = 1.2f;
            p.StartSpeedMin = 2f;
            p.StartSpeedMax = 6f;
            p.StartSize = 0.15f;
            p.EndSizeFactor = 0.2f;
            p.Gravity = 9.81f;
            p.StartColor = new Color(1f, 0.95f, 0.5f);
            p.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
            p.SortingOrder = 10;
        });
        sparks.GameObject.AddComponent<Burster>();

        var smoke = ctx.CreateObject("Smoke");
        smoke.Transform.Position = new Vector3(6f, -3f, 0f);
        smoke.AddComponent<ParticleSystem>(p =>
        {
            p.RateOverTime = 20f;
            p.SpreadAngle = 40f;
            p.StartSpeedMin = 0.5f;
            p.StartSpeedMax = 1.5f;
            p.StartSize = 0.3f;
            p.EndSizeFactor = 3f;
            // Equal limits give every puff the same 2 s life, so at 20 a second about 40 are alive
            // once the plume settles.
            p.LifetimeMin = p.LifetimeMax = 2f;
            p.StartColor = new Color(0.8f, 0.8f, 0.85f, 0.6f);
            p.EndColor = new Color(0.8f, 0.8f, 0.85f, 0f);
        });

        // Comes last because the click handler needs both the speaker and the sparks to exist.
        BuildUI(ctx, () => speaker.PlayOneShot(clickBeep), sparks);
    }

    private static void BuildUI(SceneBuildContext ctx, Action beep, ParticleSystem sparks)
    {
        var canvas = ctx.CreateObject("Canvas").AddComponent<Canvas>(c => { c.ReferenceSize = new Vector2(1280f, 720f); c.MatchWidthOrHeight = 1f; });
        var ui = canvas.Transform;

        var title = ctx.CreateObject("Title", ui);
        title.AddComponent<UIRect>(r => { r.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 90f)); });
        title.Transform.LocalPosition = new Vector3(0f, -20f, 0f);
        title.AddComponent<UILabel>(l => { l.Text = "Hingeblade <size=60%><color=#FFFF00>test scene</color></size>"; l.FontSize = 56f; });

        var hello = ctx.CreateObject("Hello", ui);
        hello.AddComponent<UIRect>(r => r.Place(new Vector2(0f, 1f), new Vector2(520f, 200f)));
        hello.Transform.LocalPosition = new Vector3(30f, -120f, 0f);
        hello.AddComponent<UILabel>(l =>
        {
            // One string exercises both kinds of line break, the br tag and the newline, along
            // with colour, relative size, horizontal position, Chinese glyphs and a tag meant to
            // show as written.
            l.Text = "你好，世界<br><color=#00FF00>green</color> and <color=#0000FF>blue</color>\n<size=70%>smaller<pos=60%>at 60%</size>\n<b>unknown tags stay</b>";
            l.FontSize = 32f;
            l.HorizontalAlignment = HorizontalAlignment.Left;
            l.VerticalAlignment = VerticalAlignment.Top;
        });

        var panel = ctx.CreateObject("Panel", ui);
        panel.AddComponent<UIRect>(r => r.Place(new Vector2(1f, 0f), new Vector2(360f, 140f)));
        panel.Transform.LocalPosition = new Vector3(-30f, 30f, 0f);
        panel.AddComponent<UIImage>(i => { i.Color = new Color(0f, 0f, 0f, 0.5f); i.RaycastTarget = false; });

        var buttonGo = ctx.CreateObject("Button", panel.Transform);
        buttonGo.AddComponent<UIRect>(r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 80f)));
        var face = buttonGo.AddComponent<UIImage>(i => i.Color = new Color(0.2f, 0.45f, 0.8f));
        var button = buttonGo.AddComponent<UIButton>();
        var label = ctx.CreateObject("Label", buttonGo.Transform).AddComponent<UILabel>(l => { l.Text = "Click me 点击"; l.FontSize = 34f; });
        // Captured by the Click handler, so the count lasts as long as that handler and starts at
        // zero whenever the scene is built.
        int clicks = 0;
        button.PointerDown += () => face.Color = new Color(0.1f, 0.3f, 0.6f);
        // Must repeat the colour the face was created with, or the button would look different
        // after its first press.
        button.PointerUp += () => face.Color = new Color(0.2f, 0.45f, 0.8f);
        button.Click += () =>
        {
            clicks++;
            label.Text = $"Clicked <color=#FFFF00>{clicks}</color>";
            beep();
            sparks.EmitAt(new Vector3(0f, 0f, 0f), 60);
        };

        var bar = ctx.CreateObject("Bar", ui);
        bar.AddComponent<UIRect>(r => r.Place(new Vector2(0f, 0f), new Vector2(300f, 24f)));
        bar.Transform.LocalPosition = new Vector3(30f, 30f, 0f);
        bar.AddComponent<UIImage>(i => { i.Type = UIImageType.Filled; i.Color = new Color(0.9f, 0.3f, 0.3f); });
        // Overwrites the bar's FillAmount on every update, so a value set elsewhere would not
        // last.
        bar.AddComponent<FillPulse>();
    }

    private static Texture Checker(int size, Color a, Color b)
    {
        var t = new Texture("checker", size, size);
        for (int y = 0; y < size; y++)
        {
            // Integer division groups pixels into 8 by 8 squares, and the parity of the two square
            // numbers picks the colour: pixel (9, 3) lies in square (1, 0), whose sum is odd, so
            // it gets b.
            for (int x = 0; x < size; x++) t.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? a : b);
        }
        // Drawn after the squares so that the one-pixel black frame overwrites their outer edge.
        for (int i = 0; i < size; i++)
        {
            t.SetPixel(i, 0, Color.Black);
            t.SetPixel(i, size - 1, Color.Black);
            t.SetPixel(0, i, Color.Black);
            t.SetPixel(size - 1, i, Color.Black);
        }
        return t;
    }

    // An arrow pointing right, so mirroring and turning show.
    private static Texture Arrow(int size)
    {
        var t = new Texture("arrow", size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the middle row as a fraction of half the height: 0 at the centre
                // line and 1 at row 0.
                float fy = MathF.Abs(y - size / 2f) / (size / 2f);
                bool shaft = x < size * 0.6f && fy < 0.2f;
                // The head narrows towards the right. At size 64 it starts at x = 39, where the
                // limit is about 0.98 and nearly the full height is filled; at x = 63 the limit is
                // about 0.04, leaving three rows for the tip.
                bool head = x >= size * 0.6f && fy < (1f - x / (float)size) * 2.5f;
                // Green falls as x grows, so the arrow shades from yellow at the tail to red at
                // the tip.
                if (shaft || head) t.SetPixel(x, y, new Color(1f, 1f - x / (float)size, 0.3f));
            }
        }
        return t;
    }

    private sealed class Spin : Behaviour
    {
        public float DegreesPerSecond;
        /// <summary>
        /// Scaling by the frame time keeps the speed independent of frame rate; 90 degrees a second
        /// is a full turn in 4 s.
        /// </summary>
        protected override void OnUpdate() => Transform.RotateZ(DegreesPerSecond * Time.DeltaTime);
    }

    private sealed class Orbit : Behaviour
    {
        public Vector3 Centre;
        public float Radius = 1f;
        private float _angle;

        protected override void OnUpdate()
        {
            _angle += 4f * Time.DeltaTime;
            // Doubling the angle for y alone makes a figure of eight, not a circle. With radius
            // 1.5 it reaches 1.5 to each side and 0.75 up and down, passing through Centre at
            // angle pi/2; a lap takes 2 pi / 4, about 1.57 s.
            Transform.Position = Centre + new Vector3(MathF.Cos(_angle) * Radius, MathF.Sin(_angle * 2f) * Radius * 0.5f, 0f);
        }
    }

    private sealed class Burster : Behaviour
    {
        private float _next;

        protected override void OnUpdate()
        {
            // The countdown starts at zero, so the first update with any elapsed time already
            // bursts. Resetting to 1 discards the overshoot, so bursts come at least a second
            // apart, a little more at low frame rates.
            _next -= Time.DeltaTime;
            if (_next > 0f) return;
            _next = 1f;
            GetComponent<ParticleSystem>()!.EmitAt(new Vector3(World.Random.Range(-5f, 5f), World.Random.Range(0f, 3f), 0f), 40);
        }
    }

    private sealed class FillPulse : Behaviour
    {
        /// <summary>
        /// The sine is shifted and halved to stay within 0 to 1; the bar starts near half full and
        /// repeats about every 3.14 s.
        /// </summary>
        protected override void OnUpdate() =>
            GetComponent<UIImage>()!.FillAmount = 0.5f + 0.5f * MathF.Sin((float)Time.Time * 2f);
    }

    /// <summary>Keeps the camera at 16:9 inside any window, with bars on the long sides.</summary>
    private sealed class Letterbox : Behaviour
    {
        /// <summary>
        /// Resized reports only later changes, so the current size is applied by hand first.
        /// </summary>
        protected override void OnStart()
        {
            Apply(World.Screen);
            World.Screen.Resized += Apply;
        }

        /// <summary>
        /// Without this the screen's event would keep calling Apply on a destroyed behaviour.
        /// </summary>
        protected override void OnDestroy() => World.Screen.Resized -= Apply;

        /// <summary>
        /// The cast keeps the fraction: a 1280 by 1024 window gives 1.25, where integer division
        /// would give 1.
        /// </summary>
        private void Apply(Screen screen) =>
            GetComponent<Camera>()!.Viewport = Camera.LetterboxViewport(screen.Width / (float)screen.Height, 16f / 9f);
    }

    /// <summary>A sine beep with a short fade at both ends so it does not click.</summary>
    private static AudioClip Tone(string name, float frequency, float seconds) =>
        AudioClip.Generate(name, seconds, AudioMixer.SampleRate, t =>
        {
            // Ramps over 10 ms at each end, using the distance to the nearer end: in a 0.15 s
            // tone, t = 0.005 gives 0.5 and t = 0.075 is capped at 1.
            double edge = Math.Min(1.0, Math.Min(t, seconds - t) / 0.01);
            return (float)(Math.Sin(2 * Math.PI * frequency * t) * 0.3 * edge);
        });
}
