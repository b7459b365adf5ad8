/*
 * Builds a scene for looking over the game's art and sound, laid out by code from the shared art
 * library. Build makes the camera and canvas first, because the tiles, logo and sound label are
 * all parented to that canvas, then lets text-like flow place the tiles and hands over to the
 * particle and sound builders. After that the scene runs through three small private behaviours
 * that advance frames, repeat bursts and answer keys. Each gets its references from the
 * configuring lambda at creation and uses them in OnUpdate without null checks.
 */
using Hingeblade.Audio;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;

namespace Hingeblade.Presentation.Art;

/// <summary>
/// Every sprite, animation and particle effect side by side, each labelled, and every sound on a key: Space or
/// the right arrow plays the next sound, the left arrow the one before. How the look is reviewed in one glance.
/// </summary>
public static class ArtGallery
{
    public const string Name = "Gallery";

    private const float Scale = 3f; // canvas units per art pixel

    public static void Build(SceneBuildContext ctx)
    {
        var art = GameArt.Library;
        var cam = ctx.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 5f;
            c.BackgroundColor = art.Palette['n'];
        });

        var canvas = ctx.CreateObject("Canvas").AddComponent<Canvas>(c =>
        {
            c.ReferenceSize = new Vector2(1280f, 720f);
            c.MatchWidthOrHeight = 1f;
        });

        // Animations first (each plays), then the still sprites that are not frames of one, then the big layers.
        var framesOfAnimations = art.AnimationNames.SelectMany(a => art.Definition(a).Frames.Select(f => f.Sprite)).ToHashSet();
        var tiles = new List<(string Label, Sprite First, SpriteAnimData? Anim)>();
        foreach (var name in art.AnimationNames)
        {
            var anim = art.Animation(name);
            tiles.Add((name, anim._frames[0], anim));
        }
        foreach (var name in art.SpriteNames)
        {
            // Frames already play inside their animation's tile, so they are skipped here. Still
            // sprites starting with "bg_" get no tile, and the logo is placed separately after the
            // loop.
            if (framesOfAnimations.Contains(name) || name.StartsWith("bg_", StringComparison.Ordinal) || name == "logo") continue;
            tiles.Add((name, art.Sprite(name), null));
        }

        // The pen position in canvas units, with y growing downward and negated when a tile is
        // placed. A 16 x 16 sprite becomes 48 x 48 in a column 96 wide, so at x = 20 it sits at
        // 44, centred over its label, and the next column starts at 20 + 96 + 14 = 130.
        float x = 20f, y = 20f, rowHeight = 0f;
        foreach (var (label, first, anim) in tiles)
        {
            // Sprites taller than 90 art pixels are drawn at half the usual scale so that they
            // don't take over the sheet.
            var size = first.Region.Size * (first.Region.Height > 90 ? 1.5f : Scale);
            float w = Math.Max(size.X, 96f);
            // Wraps before placing, keeping a margin of 20 units inside the 1280-wide reference
            // canvas.
            if (x + w > 1260f)
            {
                x = 20f;
                // rowHeight covers only the sprites; the 26 makes room for the 2-unit gap, the
                // 18-unit label and 6 units of space below it.
                y += rowHeight + 26f;
                rowHeight = 0f;
            }
            var go = ctx.CreateObject(label, canvas.Transform);
            go.AddComponent<UIRect>(r => r.Place(new Vector2(0f, 1f), size));
            go.Transform.LocalPosition = new Vector3(x + (w - size.X) / 2f, -y, 0f);
            var image = go.AddComponent<UIImage>(i => i.Sprite = first);
            if (anim is not null) go.AddComponent<GalleryAnimation>(g => { g.Image = image; g.Anim = anim; });
            var text = ctx.CreateObject("Label", canvas.Transform);
            text.AddComponent<UIRect>(r => r.Place(new Vector2(0f, 1f), new Vector2(w, 18f)));
            text.Transform.LocalPosition = new Vector3(x, -(y + size.Y + 2f), 0f);
            text.AddComponent<UILabel>(l =>
            {
                l.Text = label;
                l.FontSize = 13f;
                l.Color = art.Palette['L'];
                l.WordWrap = false;
            });
            x += w + 14f;
            rowHeight = Math.Max(rowHeight, size.Y);
        }

        var logo = art.Sprite("logo");
        var logoGo = ctx.CreateObject("logo", canvas.Transform);
        logoGo.AddComponent<UIRect>(r => r.Place(new Vector2(1f, 0f), logo.Region.Size * 2f));
        logoGo.Transform.LocalPosition = new Vector3(-20f, 20f, 0f);
        logoGo.AddComponent<UIImage>(i => i.Sprite = logo);

        BuildParticles(ctx);
        BuildSoundBoard(ctx, canvas.Transform);
    }

    private static void BuildParticles(SceneBuildContext ctx)
    {
        var manager = Content.EffectsBuilder.BuildParticleManager(ctx.World);
        ctx.CreateObject("Particle Show").AddComponent<GalleryBursts>(b => b.Manager = manager);
    }

    private static void BuildSoundBoard(SceneBuildContext ctx, Transform canvas)
    {
        // Sorting by ordinal name gives the effects a fixed order that doesn't depend on the
        // dictionary's; the music follows in its own order.
        var clips = SoundBank.Clips.Values.OrderBy(c => c.Name, StringComparer.Ordinal)
            .Concat(GameMusic.All).ToArray();
        var source = ctx.CreateObject("Speaker").AddComponent<AudioSource>(a => a.Volume = 0.5f);
        var label = ctx.CreateObject("Sound", canvas);
        label.AddComponent<UIRect>(r => r.Place(new Vector2(0f, 0f), new Vector2(700f, 30f)));
        label.Transform.LocalPosition = new Vector3(370f, 30f, 0f);
        var text = label.AddComponent<UILabel>(l =>
        {
            l.Text = "Space / arrows: play the sounds";
            l.FontSize = 20f;
            l.Color = GameArt.Palette['Y'];
            l.HorizontalAlignment = HorizontalAlignment.Left;
        });
        label.AddComponent<GallerySounds>(g =>
        {
            g.Clips = clips;
            g.Source = source;
            g.Label = text;
        });
    }

    /// <summary>
    /// Loops its frames through the modulo whatever the animation's _loops says, so one-shot
    /// animations repeat here too.
    /// </summary>
    private sealed class GalleryAnimation : Behaviour
    {
        public UIImage Image = null!;
        public SpriteAnimData Anim = null!;
        private int _frame;
        private float _timer;

        protected override void OnUpdate()
        {
            _timer += Time.DeltaTime;
            // Per-frame overrides count only once the data's Init has filled its map; before that
            // each frame lasts _timePerFrame.
            float d = Anim.GetFrameTime(_frame);
            if (_timer < d) return;
            // Subtracting keeps the overshoot: at 0.25 s on a 0.2 s frame, 0.05 s carries over to
            // the next. At most one frame advances per update.
            _timer -= d;
            _frame = (_frame + 1) % Anim._frames.Count;
            Image.Sprite = Anim._frames[_frame];
        }
    }

    private sealed class GalleryBursts : Behaviour
    {
        public ParticleManager Manager = null!;
        /// <summary>
        /// Starts at zero, so the first update already emits; later bursts wait 1.2 seconds.
        /// </summary>
        private float _next;

        protected override void OnUpdate()
        {
            _next -= Time.DeltaTime;
            if (_next > 0f) return;
            _next = 1.2f;
            Manager.EmitHitParticles(true, new Vector3(-6f, -3.5f, 0f), 12);
            Manager.EmitHitParticles(false, new Vector3(-3f, -3.5f, 0f), 12);
            Manager.EmitDeathParticles(new Vector3(0f, -3.5f, 0f), 10);
            Manager.EmitHealParticles(new Vector3(3f, -3.5f, 0f), 10);
        }
    }

    /// <summary>
    /// Steps through the clips with one shared source, so a new sound cuts off the last.
    /// Two-channel clips are treated as music and play at 0.065 x 4 = 0.26, others at 0.5.
    /// </summary>
    private sealed class GallerySounds : Behaviour
    {
        public AudioClip[] Clips = [];
        public AudioSource Source = null!;
        public UILabel Label = null!;
        /// <summary>
        /// Before the first clip, so that the first step forward lands on 0.
        /// </summary>
        private int _index = -1;

        protected override void OnUpdate()
        {
            int step = Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.RightArrow) ? 1 : Input.GetKeyDown(KeyCode.LeftArrow) ? -1 : 0;
            if (step == 0 || Clips.Length == 0) return;
            // C# keeps the sign of a remainder, hence the added length: with 10 clips, stepping
            // back from 0 gives -1, then 9, and stepping on from 9 gives 0.
            _index = ((_index + step) % Clips.Length + Clips.Length) % Clips.Length;
            var clip = Clips[_index];
            Source.Stop();
            // Music is mastered loud and played quietly in the game; play it here at the same level.
            Source.Volume = clip.Channels == 2 ? 0.065f * 4f : 0.5f;
            Source.Clip = clip;
            Source.Play();
            Label.Text = $"{_index + 1}/{Clips.Length}  {clip.Name}";
        }
    }
}
