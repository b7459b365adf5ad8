using Hingeblade.Audio;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;
using Hingeblade.Player;
using Hingeblade.Presentation.Art;
using Hingeblade.Presentation;
using Hingeblade.Screens;

namespace Hingeblade.Prefabs;

/// <summary>
/// Builds the player: the controller, the small round body with its actor, the blade hinged to it, and the on-screen
/// controls. The body and the blade are also built bare (no controller, no UI) for the climb probe.
/// </summary>
public static class PlayerBuilder
{
    /// <summary>The numbers the climb was tuned with; the probe's table in assets/levels/CLIMBING.md depends on them.</summary>
    public static class Tuning
    {
        /// <summary>Heavier than the world's gravity: the motor's fling stays short and falls feel quick.</summary>
        public const float GravityScale = 2f;

        public const float BodyRadius = 0.3f;
        public const float BodyMass = 1f;
        public const float BodyFriction = 0.1f;
        public const float BodyDrag = 0.5f;
        public const float MoveForce = 25f;
        public const float MaxMoveSpeed = 5f;

        /// <summary>Highest speed the body carries from one physics step into the next, in any direction.</summary>
        public const float MaxBodySpeed = 12f;

        /// <summary>The blade of the first form, from the hinge to the tip.</summary>
        public const float BladeLength = 1f;
        public const float BladeThickness = 0.12f;
        public const float SwordMass = 1f;
        public const float SwordFriction = 0.5f;
        public const float SwordAngularDrag = 0.5f;

        /// <summary>Forms of the blade, shortest first; the sprite list has one per form.</summary>
        public const int FormCount = 5;
    }

    private static Sprite SwordForm(int form) => GameArt.Sprite($"sword_{form}");

    private static List<AudioClip>? One(string name) => SoundBank.Clip(name) is { } clip ? [clip] : null;

    public static void Build(SceneBuildContext ctx)
    {
        var world = ctx.World;
        var root = world.CreateObject("Player");
        var actor = BuildBody(world, Vector3.Zero, root.Transform);
        var sword = BuildSword(world, actor, root.Transform);
        root.AddComponent<PlayerController>(p =>
        {
            p._playerActor = actor;
            p._sword = sword;
            p._respawnPos = new Vector3(0f, 0.5f, 0f);
            p._checkPointPos = p._respawnPos;
            // The run's start hands control over; the desktop plays with keys, mouse and pads.
            p._allowControl = false;
            p.useKeyboardInput = true;
        });
        BuildMobileControls(ctx);
    }

    /// <summary>The player's body: a round, upright dynamic body on the "Player" layer, with its actor.</summary>
    public static PlayerActor BuildBody(GameWorld world, Vector3 position, Transform? parent = null)
    {
        var go = world.CreateObject("Player Body", parent);
        go.Layer = Layers.Player;
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody2D>(b =>
        {
            b.Mass = Tuning.BodyMass;
            // A rolling body takes the motor's reaction itself and never climbs.
            b.FreezeRotation = true;
            b.Drag = Tuning.BodyDrag;
            b.GravityScale = Tuning.GravityScale;
        });
        var collider = go.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = Tuning.BodyRadius;
            c.Friction = Tuning.BodyFriction;
        });
        go.AddComponent<BodySpeedLimit>(l => { l._body = body; l._maxSpeed = Tuning.MaxBodySpeed; });
        // The sprite stands on its feet at the bottom of the round body.
        var model = world.CreateObject("Model", go.Transform);
        model.Transform.LocalPosition = new Vector3(0f, -Tuning.BodyRadius, 0f);
        var sprite = model.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Sprite("player_idle_0"); r.SortingOrder = 10; });
        var idle = GameArt.Animation("PlayerIdle");
        var move = GameArt.Animation("PlayerMove");
        var fall = GameArt.Animation("PlayerFall");
        model.AddComponent<SpriteAnimator>(a =>
        {
            a._renderer = sprite;
            a._animations = [idle, move, fall];
            a._defaultAnim = idle._name;
            a._idleAnim = idle;
            a._moveAnim = move;
            a._fallAnim = fall;
        });
        return go.AddComponent<PlayerActor>(a =>
        {
            a._rigidBody = body;
            a._collider = collider;
            a._sprite = sprite;
            a._model = model;
            a._maxHP = 3;
            a._moveForce = Tuning.MoveForce;
            a._maxMoveSpeed = Tuning.MaxMoveSpeed;
            a._landSfx = One("land");
            a._liftSfx = One("lift_off");
            a._onDamageSounds = One("damage");
            a._deathSounds = One("death");
        });
    }

    /// <summary>The blade, standing up from the body's centre, hinged there to the body.</summary>
    public static Sword BuildSword(GameWorld world, PlayerActor actor, Transform? parent = null)
    {
        var go = world.CreateObject("Sword", parent);
        go.Layer = Layers.Player;
        go.Transform.Position = actor.Transform.Position;
        go.AddComponent<Rigidbody2D>(b =>
        {
            b.Mass = Tuning.SwordMass;
            b.AngularDrag = Tuning.SwordAngularDrag;
            b.GravityScale = Tuning.GravityScale;
        });
        var model = world.CreateObject("Model", go.Transform);
        model.Layer = Layers.Player;
        model.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(Tuning.BladeThickness, Tuning.BladeLength);
            c.Offset = new Vector2(0f, Tuning.BladeLength * 0.5f);
            c.Friction = Tuning.SwordFriction;
        });
        var end = world.CreateObject("End", model.Transform);
        end.Transform.LocalPosition = new Vector3(0f, Tuning.BladeLength, 0f);
        // Beside the model, not under it: each form has its own sprite, so stretching it as well would double the length.
        var view = world.CreateObject("Blade", go.Transform);
        var renderer = view.AddComponent<SpriteRenderer>(r => { r.Sprite = SwordForm(0); r.SortingOrder = 9; });
        var sparks = world.CreateObject("Scrape Sparks", go.Transform);
        var particles = sparks.AddComponent<ParticleSystem>(p =>
        {
            p.Emitting = false;
            p.RateOverTime = 30f;
            p.LifetimeMin = 0.15f;
            p.LifetimeMax = 0.35f;
            p.StartSpeedMin = 1.5f;
            p.StartSpeedMax = 4f;
            p.StartSize = 0.06f;
            p.StartColor = new Color(1f, 0.9f, 0.5f);
            p.EndColor = new Color(1f, 0.4f, 0.1f, 0f);
            p.Gravity = 6f;
            p.SortingOrder = 20;
        });
        var joint = go.AddComponent<HingeJoint2D>(j =>
        {
            j.ConnectedBody = actor._rigidBody;
            j.Anchor = Vector2.Zero;
        });
        var sprites = new Sprite?[Tuning.FormCount];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = SwordForm(i);
        return go.AddComponent<Sword>(s =>
        {
            // The drawn blades start at the hinge and are as long as their form: no shift is needed.
            s._graphicShiftIncrement = 0f;
            s._lastFormGraphicShift = 0f;
            s._swordJoint = joint;
            s._model = model.Transform;
            s._end = end.Transform;
            s._swordSpriteView = renderer;
            s._swordSprites = sprites;
            s._scrapParticles = particles;
            s._hitSfx = [.. SoundBank.Variants("sword_scrape")];
        });
    }

    private static void BuildMobileControls(SceneBuildContext ctx)
    {
        var canvas = UIBuilder.Canvas(ctx, "Controls", sortOrder: 5);
        var controls = UIBuilder.Stretched(ctx, "Mobile Controls", canvas.Transform);
        var buttons = UIBuilder.Stretched(ctx, "Buttons", controls.Transform);
        var size = new Vector2(110f, 110f);
        HoldableButton Hold(string name, string icon, Vector2 anchor, Vector2 offset) =>
            Button(ctx, buttons.Transform, name, icon, anchor, size, offset).GameObject.AddComponent<HoldableButton>();
        var moveLeft = Hold("Move Left", "hold_walk_left", new Vector2(0f, 0f), new Vector2(90f, 90f));
        var moveRight = Hold("Move Right", "hold_walk_right", new Vector2(0f, 0f), new Vector2(220f, 90f));
        var swordLeft = Hold("Sword Left", "hold_sword_left", new Vector2(1f, 0f), new Vector2(-220f, 90f));
        var swordRight = Hold("Sword Right", "hold_sword_right", new Vector2(1f, 0f), new Vector2(-90f, 90f));
        // A stone button like the others, engraved with "back to the start": a flag here would read as a checkpoint
        // standing in the room.
        var checkpoint = Button(ctx, buttons.Transform, "Checkpoint", "hold_checkpoint", new Vector2(1f, 0f), new Vector2(80f, 80f), new Vector2(-155f, 210f));
        var indicator = BuildModeIndicator(ctx, controls.Transform);
        var ui = controls.AddComponent<MobileControlsUI>(m =>
        {
            m._moveLeft = moveLeft;
            m._moveRight = moveRight;
            m._swordLeft = swordLeft;
            m._swordRight = swordRight;
            m._buttons = buttons;
            m._modeIndicator = indicator;
        });
        checkpoint.Click += ui.Checkpoint;
    }

    /// <summary>A small note at the bottom of the view, with a shadow so it reads over any part of the room.</summary>
    private static TextUI BuildModeIndicator(SceneBuildContext ctx, Transform parent)
    {
        var placed = UIBuilder.Placed(ctx, "Input Mode", parent, new Vector2(0.5f, 0f), new Vector2(700f, 34f), new Vector2(0f, 18f));
        placed.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0f);
        var shadowGo = UIBuilder.Stretched(ctx, "Shadow", placed.Transform);
        var shadow = shadowGo.AddComponent<UILabel>(l => { l.Text = ""; l.FontSize = 20f; l.WordWrap = false; l.TagColors = false; });
        var labelGo = UIBuilder.Stretched(ctx, "Label", placed.Transform);
        var label = UIBuilder.Label(labelGo, "", 20f, GameArt.Palette['h']);
        label.WordWrap = false;
        placed.AddComponent<LabelShadow>(sh => { sh._source = label; sh._shadow = shadow; sh._offset = new Vector3(2f, -2f, 0f); sh._color = GameArt.Palette['k'] with { A = 0.8f }; });
        // Visible on waking: the controls hide it at once, and its first showing must not hide it again.
        return labelGo.AddComponent<TextUI>(t => t._text = label);
    }

    /// <summary>An on-screen button drawn with its icon, a little see-through so the room shows behind it.</summary>
    private static UIButton Button(SceneBuildContext ctx, Transform parent, string name, string icon, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var go = UIBuilder.Placed(ctx, name, parent, anchor, size, offset);
        go.AddComponent<UIImage>(i => { i.Sprite = GameArt.Sprite(icon); i.Color = new Color(1f, 1f, 1f, 0.8f); });
        return go.AddComponent<UIButton>();
    }
}
