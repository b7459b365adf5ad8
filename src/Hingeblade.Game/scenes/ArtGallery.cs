/*
 * Lays out the art library as labelled tiles on pages and adds players for particles and sounds.
 * Build does the layout once: it gathers the animations and the stills outside them, sorts them by
 * name family, and flows them left to right into rows and pages. The finished pages, clips and
 * images then go to small private behaviours through their fields, which have to be filled because
 * their defaults are empty or null. From there each behaviour runs by itself from OnUpdate, with
 * its own index or timer.
 */
using Hingeblade.Audio;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;
using Hingeblade.Prefabs;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Scenes;

/// <summary>
/// Every sprite, animation and particle effect side by side, each labelled, and every sound on a key: Space or
/// the right arrow plays the next sound, the left arrow the one before; Up and Down turn the pages. How the look is reviewed in one glance.
/// </summary>
public static class ArtGallery
{
    public const string Name = "Gallery";

    private const float Scale = 3f; // canvas units per art pixel
    private const float PageBottom = 540f; // below it the particles play

    /// <summary>The family a name belongs to: "dragon" for dragon_head_awake and DragonIdle alike.</summary>
    internal static string GroupOf(string name)
    {
        // A name with an underscore is cut there; one without is cut before its second capital, so
        // DragonIdle stops at index 6 and gives "dragon". The name needs at least one character,
        // since the search starts at index 1 and the slice takes what lies before it.
        int end = name.IndexOf('_', StringComparison.Ordinal);
        if (end < 0)
        {
            end = 1;
            while (end < name.Length && !char.IsUpper(name[end])) end++;
        }
        return name[..end].ToLowerInvariant();
    }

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
            // The layout numbers below, such as the right limit of 1260 and PageBottom, are in
            // these 1280 by 720 units. Matching on height keeps 720 units from top to bottom
            // whatever the window's shape.
            c.ReferenceSize = new Vector2(1280f, 720f);
            c.MatchWidthOrHeight = 1f;
        });

        // One group per name family (the player, the dragon, the UI...), animations before stills; the big layers
        // and the logo are shown elsewhere. Groups start on a new row, and pages turn on Up and Down.
        var framesOfAnimations = art.AnimationNames.SelectMany(a => art.Definition(a).Frames.Select(f => f.Sprite)).ToHashSet();
        var tiles = new List<(string Group, string Label, Sprite First, SpriteAnimData? Anim)>();
        foreach (var name in art.AnimationNames)
        {
            var anim = art.Animation(name);
            tiles.Add((GroupOf(name), name, anim._frames[0], anim));
        }
        foreach (var name in art.SpriteNames)
        {
            // A still that is already a frame of some animation is left out, so it isn't shown
            // twice.
            if (framesOfAnimations.Contains(name) || name.StartsWith("bg_", StringComparison.Ordinal) || name == "logo") continue;
            tiles.Add((GroupOf(name), name, art.Sprite(name), null));
        }
        // False sorts before true, so animations lead their group. The sort also makes each group
        // contiguous, which the row break below relies on when it compares a tile only with the
        // one before it.
        tiles = tiles.OrderBy(t => t.Group, StringComparer.Ordinal).ThenBy(t => t.Anim is null).ToList();

        // Counted before the layout starts, because the row break needs the full size of both the
        // group that ends and the one that begins.
        var groupSizes = tiles.GroupBy(t => t.Group).ToDictionary(g => g.Key, g => g.Count());
        var pages = new List<GameObject>();
        // Pages after the first are created hidden, so they don't overlap before GalleryPages
        // takes over.
        GameObject NewPage()
        {
            var page = ctx.CreateObject($"Page {pages.Count + 1}", canvas.Transform);
            page.AddComponent<UIRect>(r => r.Stretch());
            if (pages.Count > 0) page.SetActive(false);
            pages.Add(page);
            return page;
        }

        var current = NewPage();
        float x = 20f, y = 20f, rowHeight = 0f;
        string? group = null;
        foreach (var (tileGroup, label, first, anim) in tiles)
        {
            // Art taller than 90 pixels is drawn at half the usual scale: 100 pixels take 150
            // units, while 90 pixels take 270.
            var size = first.Region.Size * (first.Region.Height > 90 ? 1.5f : Scale);
            bool sliced = first.Border != Vector4.Zero;
            if (sliced) size.X *= 2.5f; // shown stretched, so the border is seen to hold
            // A cell is at least 96 units wide to leave room for the label; a narrower picture is
            // centred in it.
            float w = Math.Max(size.X, 96f);
            // A row ends when the tile would pass 1260, or when the group changes and either group
            // has more than two tiles. Small neighbouring groups of one or two therefore share a
            // row. The test on x avoids a second break when the row is still empty.
            if (x + w > 1260f || (group is not null && group != tileGroup && x > 20f && (groupSizes[group] > 2 || groupSizes[tileGroup] > 2)))
            {
                x = 20f;
                y += rowHeight + 26f;
                rowHeight = 0f;
            }
            // This must follow the row break, as it tests the new y. A tile too tall for any page
            // stays on a fresh one, because y is still 20 there; otherwise an empty page would be
            // left behind.
            if (y + size.Y > PageBottom && y > 20f)
            {
                current = NewPage();
                x = 20f;
                y = 20f;
                rowHeight = 0f;
            }
            group = tileGroup;
            var go = ctx.CreateObject(label, current.Transform);
            go.AddComponent<UIRect>(r => r.Place(new Vector2(0f, 1f), size));
            // The layout counts y downwards from the top, while positions grow upwards, hence the
            // minus sign.
            go.Transform.LocalPosition = new Vector3(x + (w - size.X) / 2f, -y, 0f);
            var image = go.AddComponent<UIImage>(i =>
            {
                i.Sprite = first;
                if (!sliced) return;
                i.Type = UIImageType.Sliced;
                i.BorderScale = Scale;
            });
            if (anim is not null) go.AddComponent<GalleryAnimation>(g => { g.Image = image; g.Anim = anim; });
            var text = ctx.CreateObject("Label", current.Transform);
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
            // The tallest tile sets the step to the next row, so a mixed row never runs into the
            // one below.
            rowHeight = Math.Max(rowHeight, size.Y);
        }
        BuildPageTurner(ctx, canvas.Transform, pages);

        var logo = art.Sprite("logo");
        var logoGo = ctx.CreateObject("logo", canvas.Transform);
        // Parented to the canvas and not to a page, so it stays visible while pages turn.
        logoGo.AddComponent<UIRect>(r => r.Place(new Vector2(1f, 0f), logo.Region.Size * 2f));
        logoGo.Transform.LocalPosition = new Vector3(-20f, 20f, 0f);
        logoGo.AddComponent<UIImage>(i => i.Sprite = logo);

        BuildParticles(ctx);
        BuildSoundBoard(ctx, canvas.Transform);
    }

    private static void BuildPageTurner(SceneBuildContext ctx, Transform canvas, List<GameObject> pages)
    {
        var label = ctx.CreateObject("Page", canvas);
        label.AddComponent<UIRect>(r => r.Place(new Vector2(0f, 0f), new Vector2(340f, 30f)));
        label.Transform.LocalPosition = new Vector3(20f, 30f, 0f);
        var text = label.AddComponent<UILabel>(l =>
        {
            l.FontSize = 20f;
            l.Color = GameArt.Palette['Y'];
            l.HorizontalAlignment = HorizontalAlignment.Left;
        });
        label.AddComponent<GalleryPages>(g =>
        {
            g.Pages = pages.ToArray();
            g.Label = text;
        });
    }

    private sealed class GalleryPages : Behaviour
    {
        public GameObject[] Pages = [];
        public UILabel Label = null!;
        private int _page;

        protected override void OnStart() => Show();

        protected override void OnUpdate()
        {
            int step = Input.GetKeyDown(KeyCode.DownArrow) ? 1 : Input.GetKeyDown(KeyCode.UpArrow) ? -1 : 0;
            if (step == 0 || Pages.Length < 2) return;
            // The remainder keeps the sign in C#, so the length is added before the second one:
            // from page 0 of 5, a step of -1 gives -1, then 4.
            _page = ((_page + step) % Pages.Length + Pages.Length) % Pages.Length;
            Show();
        }

        private void Show()
        {
            for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == _page);
            Label.Text = $"Page {_page + 1}/{Pages.Length}  (Up / Down)";
        }
    }

    private static void BuildParticles(SceneBuildContext ctx)
    {
        var manager = EffectsBuilder.BuildParticleManager(ctx.World);
        ctx.CreateObject("Particle Show").AddComponent<GalleryBursts>(b => b.Manager = manager);
    }

    private static void BuildSoundBoard(SceneBuildContext ctx, Transform canvas)
    {
        // Effects come first in ordinal name order, then the music in its own order.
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

    private sealed class GalleryAnimation : Behaviour
    {
        public UIImage Image = null!;
        public SpriteAnimData Anim = null!;
        private int _frame;
        private float _timer;

        protected override void OnUpdate()
        {
            _timer += Time.DeltaTime;
            float d = Anim.GetFrameTime(_frame);
            if (_timer < d) return;
            // Subtracting the frame time keeps the overshoot: at 0.13 s with a 0.1 s frame, 0.03 s
            // counts towards the next. At most one frame advances per update, so after a long
            // pause the animation catches up over several updates.
            _timer -= d;
            _frame = (_frame + 1) % Anim._frames.Count;
            Image.Sprite = Anim._frames[_frame];
        }
    }

    private sealed class GalleryBursts : Behaviour
    {
        public ParticleManager Manager = null!;
        private float _next;

        protected override void OnUpdate()
        {
            _next -= Time.DeltaTime;
            if (_next > 0f) return;
            // Set afresh instead of added to, so a slow frame delays the next burst but never
            // queues several. The timer starts at zero, which makes the first update fire at once.
            _next = 1.2f;
            Manager.EmitHitParticles(true, new Vector3(-6f, -3.5f, 0f), 12);
            Manager.EmitHitParticles(false, new Vector3(-3f, -3.5f, 0f), 12);
            Manager.EmitDeathParticles(new Vector3(0f, -3.5f, 0f), 10);
            Manager.EmitHealParticles(new Vector3(3f, -3.5f, 0f), 10);
        }
    }

    /// <summary>
    /// Steps through the clips on one shared source, stopping the last before the next starts. The
    /// channel count picks the volume: two channels get the music level, anything else the effects
    /// level.
    /// </summary>
    private sealed class GallerySounds : Behaviour
    {
        public AudioClip[] Clips = [];
        public AudioSource Source = null!;
        public UILabel Label = null!;
        /// <summary>
        /// Before the first key press nothing is selected; a forward step from -1 lands on clip 0.
        /// </summary>
        private int _index = -1;

        protected override void OnUpdate()
        {
            int step = Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.RightArrow) ? 1 : Input.GetKeyDown(KeyCode.LeftArrow) ? -1 : 0;
            if (step == 0 || Clips.Length == 0) return;
            _index = ((_index + step) % Clips.Length + Clips.Length) % Clips.Length;
            var clip = Clips[_index];
            Source.Stop();
            // Each sound at the level the game plays it at by default.
            Source.Volume = clip.Channels == 2 ? Hingeblade.Audio.AudioManager.GLOBAL_MUSIC_VOL_SCALER : Hingeblade.Audio.AudioManager.EFFECTS_LEVEL;
            Source.Clip = clip;
            Source.Play();
            Label.Text = $"{_index + 1}/{Clips.Length}  {clip.Name}";
        }
    }
}
