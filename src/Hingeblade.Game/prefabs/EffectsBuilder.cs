using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Prefabs;

/// <summary>Builds the particle bursts and the floating-text thrower with its pooled template.</summary>
public static class EffectsBuilder
{
    /// <summary>Floating texts live on a layer that collides with nothing, so they never nudge the player or the sword.</summary>
    public static readonly int DOOBER_LAYER = Layers.FromName("TransparentFX");

    /// <summary>One template for the whole run: the entity pool keys on it, so every world reuses the same list.</summary>
    public static readonly Prefab TextDooberPrefab = new("TextDoober", BuildDoober);

    public static ParticleManager BuildParticleManager(GameWorld world, Transform? parent = null)
    {
        var root = world.CreateObject("Particles", parent);
        // Sizes are whole art pixels; white sprites take the palette colours as their tint.
        var pal = GameArt.Palette;
        const float px = 1f / ArtStyle.PixelsPerUnit;
        var playerHit = System(world, root, "PlayerHit", "blood_drop", pal['R'], pal['r'].WithAlpha(0f),
            size: 4 * px, lifetime: (0.3f, 0.6f), speed: (3f, 6f), gravity: 6f, radius: 0f);
        var enemyHit = System(world, root, "EnemyHit", "hit_shard", pal['Y'], pal['e'].WithAlpha(0f),
            size: 3 * px, lifetime: (0.25f, 0.5f), speed: (3f, 7f), gravity: 5f, radius: 0f);
        var death = System(world, root, "Death", "smoke_puff", pal['L'].WithAlpha(0.9f), pal['s'].WithAlpha(0f),
            size: 7 * px, lifetime: (0.5f, 1f), speed: (1f, 3f), gravity: -0.5f, radius: 0.3f);
        var heal = System(world, root, "Heal", "heal_plus", pal['l'], pal['G'].WithAlpha(0f),
            size: 4 * px, lifetime: (0.6f, 1f), speed: (0.5f, 1.5f), gravity: -1.5f, radius: 0.4f);
        return root.AddComponent<ParticleManager>(m =>
        {
            m._playerHitParticles = playerHit;
            m._enemyHitParticles = enemyHit;
            m._deathParticles = death;
            m._healParticles = heal;
        });
    }

    public static TextDooberManager BuildTextDooberManager(GameWorld world, Transform? parent = null)
    {
        for (int layer = 0; layer < 32; layer++) world.Physics.SetLayerCollision(DOOBER_LAYER, layer, false);
        var root = world.CreateObject("TextDoobers", parent);
        return root.AddComponent<TextDooberManager>(m => m._dooberTemplate = TextDooberPrefab);
    }

    private static ParticleSystem System(GameWorld world, GameObject root, string name, string sprite, Color start, Color end,
        float size, (float Min, float Max) lifetime, (float Min, float Max) speed, float gravity, float radius)
    {
        var go = world.CreateObject(name, root.Transform);
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.Emitting = false;
            p.MaxParticles = 128;
            p.Sprite = GameArt.Sprite(sprite);
            p.StartColor = start;
            p.EndColor = end;
            p.StartSize = size;
            p.EndSizeFactor = 0.2f;
            p.LifetimeMin = lifetime.Min;
            p.LifetimeMax = lifetime.Max;
            p.StartSpeedMin = speed.Min;
            p.StartSpeedMax = speed.Max;
            p.Gravity = gravity;
            p.ShapeRadius = radius;
            p.SpreadAngle = 360f;
            p.SortingOrder = 50;
        });
    }

    private static GameObject BuildDoober(GameWorld world)
    {
        var root = world.CreateObject("TextDoober");
        root.Layer = DOOBER_LAYER;
        root.AddComponent<Rigidbody2D>(b =>
        {
            b.Mass = 2f;
            b.FreezeRotation = true;
            b.Continuous = false;
        });
        root.AddComponent<CircleCollider2D>(c => c.Radius = 0.1f);

        // Below the screens' canvases, so a floating text never covers the HUD or the pause screen.
        var canvasObject = world.CreateObject("Canvas", root.Transform);
        canvasObject.AddComponent<Canvas>(c =>
        {
            c.SortOrder = -10;
            c.ReferenceSize = new Vector2(1920f, 1080f);
            c.MatchWidthOrHeight = 1f;
            c.FitAspect = CameraViewportAdjuster.ViewAspect;
        });
        // The shadow comes first so it draws under the text.
        var shadow = world.CreateObject("Shadow", canvasObject.Transform);
        shadow.AddComponent<UIRect>(r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 90f)));
        var shadowLabel = shadow.AddComponent<UILabel>(l => { l.Text = ""; l.FontSize = 44f; l.WordWrap = false; });
        var label = world.CreateObject("Label", canvasObject.Transform);
        label.AddComponent<UIRect>(r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 90f)));
        var text = label.AddComponent<UILabel>(l =>
        {
            l.Text = "{0}";
            l.FontSize = 44f;
            l.WordWrap = false;
        });
        label.AddComponent<TextUI>(t => t._visibleOnAwake = false);
        // On the canvas object, so it keeps following while the shadow itself is switched off with its label.
        canvasObject.AddComponent<LabelShadow>(s => { s._source = text; s._shadow = shadowLabel; s._color = GameArt.Palette['k'] with { A = 0.85f }; });

        root.AddComponent<TextDoober>();
        return root;
    }
}
