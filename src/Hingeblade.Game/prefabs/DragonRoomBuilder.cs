using Hingeblade.Audio;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Rendering;
using Hingeblade.Presentation;
using Hingeblade.Presentation.Art;
using Hingeblade.World;

namespace Hingeblade.Prefabs;

/// <summary>
/// The dragon's room pieces the level places: the dragon (body, head that rises when it wakes, eyes that open, fire
/// breath and speech bubble), the sword trigger of a stage and the greeting area before the dragon. All triggers are
/// on the player-only layer.
/// </summary>
public static class DragonRoomBuilder
{
    private const float Ppu = ArtStyle.PixelsPerUnit;

    /// <summary>Where the neck (the head's pivot) sits from the dragon's position, which is the body's feet.</summary>
    public static readonly Vector3 NeckOffset = new((DragonRoomArt.NeckX - DragonRoomArt.BodyW / 2f) / Ppu, DragonRoomArt.NeckY / Ppu, 0f);

    /// <summary>The head's drop below the neck while asleep: resting on the floor.</summary>
    public const float HeadSleepDrop = -0.6f;

    /// <summary>The tip of the snout from the neck (the head grids are 24 pixels long in front of their pivot).</summary>
    private static readonly float SnoutX = NeckOffset.X - 24f / Ppu;

    /// <summary>
    /// A sword trigger's place from the dragon's position: just in front of the snout, reaching into the solid body
    /// that stops the player there, so the player stands in the fire's path when it is reached.
    /// </summary>
    public static readonly Vector3 SwordTriggerOffset = new(SnoutX - 0.5f, 1f, 0f);

    public static readonly Vector2 SwordTriggerSize = new(1.4f, 2.4f);

    public static Dragon BuildDragon(SceneBuildContext ctx, Transform parent, Vector3 position)
    {
        var root = ctx.CreateObject("Dragon", parent);
        root.Transform.Position = position;

        var body = ctx.CreateObject("Body", root.Transform);
        body.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Sprite("dragon_body"); r.SortingOrder = 2; });
        // Solid from the snout to the haunch: nobody walks through the dragon.
        const float solidRight = 1.6f, solidHeight = 1.2f;
        body.AddComponent<Engine.Physics.BoxCollider2D>(c =>
        {
            c.Size = new Vector2(solidRight - SnoutX, solidHeight);
            c.Offset = new Vector2((solidRight + SnoutX) / 2f, solidHeight / 2f);
        });

        var neck = ctx.CreateObject("Neck", root.Transform);
        neck.Transform.LocalPosition = NeckOffset;
        var head = ctx.CreateObject("Head", neck.Transform);
        head.Transform.LocalPosition = new Vector3(0f, HeadSleepDrop, 0f);
        var asleep = GameArt.Sprite("dragon_head_asleep");
        var headView = head.AddComponent<SpriteRenderer>(r => { r.Sprite = asleep; r.SortingOrder = 3; });

        // The eye socket of the head grids, from the neck pivot (24, 2) to the socket's centre (20.5, 11.5).
        var eyes = ctx.CreateObject("Eyes", head.Transform);
        eyes.Transform.LocalPosition = new Vector3(-3.5f / Ppu, 9.5f / Ppu, 0f);
        eyes.Transform.LocalScale = new Vector3(1f, 0.1f, 1f);
        eyes.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Sprite("dragon_eye"); r.SortingOrder = 4; });

        // The breath leaves the mouth at the head's left end; it is drawn leaving to the right, so it is mirrored,
        // and drawn large enough to swallow whoever stands at the head.
        var fire = ctx.CreateObject("Fire", head.Transform);
        fire.Transform.LocalPosition = new Vector3(-23f / Ppu, 4f / Ppu, 0f);
        fire.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var fireView = fire.AddComponent<SpriteRenderer>(r => { r.Sprite = GameArt.Sprite("fire_start_0"); r.FlipX = true; r.SortingOrder = 12; });
        var start = GameArt.Animation("FireStart");
        var loop = GameArt.Animation("FireLoop");
        var fireAnimator = fire.AddComponent<SpriteAnimator>(a =>
        {
            a._renderer = fireView;
            a._animations = [start, loop];
            a._defaultAnim = start._name;
            a._handleMovement = false;
        });
        fire.SetActive(false);

        var bubble = SpeechBubble.Build(ctx, root.Transform, NeckOffset + new Vector3(-0.9f, 1.5f, 0f));

        return root.AddComponent<Dragon>(d =>
        {
            d._headSpriteView = headView;
            d._head = head.Transform;
            d._asleepSprite = asleep;
            d._awakeSprite = GameArt.Sprite("dragon_head_awake");
            d._wakeSfx = Clips("dragon_roar", "dragon_growl");
            d._fireAnimator = fireAnimator;
            d._fireSfx = Clips("fire_breath", "fire_roar");
            d._eyes = eyes.Transform;
            d._headSleepPosition = HeadSleepDrop;
            d._dialogUI = bubble;
        });
    }

    /// <summary>
    /// The end of <paramref name="stage"/> (0-based): a trigger that starts the end sequence when the player's sword
    /// or body enters it, with that stage's lines unless others are given. Put it in the stage's own object, so later
    /// stages' triggers stay switched off until their stage is reached, and list it on the dragon.
    /// </summary>
    public static SwordTrigger BuildSwordTrigger(SceneBuildContext ctx, Transform parent, Vector3 position, int stage,
        string? dialog = null, string? blackSmithDialog = null, Vector2? size = null)
    {
        var go = ctx.CreateObject($"Sword Trigger {stage + 1}", parent);
        go.Transform.Position = position;
        PlayerTriggers.AddBox(go, size ?? SwordTriggerSize);
        return go.AddComponent<SwordTrigger>(t =>
        {
            t._achievementId = (AchievementId)Math.Clamp(stage, 0, 4);
            t._headSprite = GameArt.Sprite("dragon_head_speak");
            t._sfx = SoundBank.Clip("sword_touch");
            t._sfxVolume = 0.6f;
            t._dialog = dialog ?? Line(DialogLines.DragonAtSword, stage);
            t._dialogSfx = SoundBank.Clip("dragon_blip");
            t._blackSmithDialog = blackSmithDialog ?? Line(DialogLines.BlackSmithAfterRespawn, stage);
            t._blackSmithDialogSfx = SoundBank.Clip("smith_blip");
        });
    }

    /// <summary>Where stage <paramref name="stage"/>'s sword trigger goes: at the dragon's head once the room is in that stage's slot.</summary>
    public static Vector3 SwordTriggerPosition(Vector3 dragonInRoom, int stage, float stageSpacing) =>
        dragonInRoom + SwordTriggerOffset + new Vector3(stageSpacing * (stage + 1), 0f, 0f);

    /// <summary>The area before the dragon that wakes it and has it greet the player once per stage.</summary>
    public static GreetingTrigger BuildGreetingTrigger(SceneBuildContext ctx, Transform parent, Vector3 position, Vector2 size,
        IReadOnlyList<string>? lines = null)
    {
        var go = ctx.CreateObject("Greeting Trigger", parent);
        go.Transform.Position = position;
        PlayerTriggers.AddBox(go, size);
        var greetings = lines ?? DialogLines.DragonGreetings;
        var blip = SoundBank.Clip("dragon_blip");
        return go.AddComponent<GreetingTrigger>(g =>
        {
            g._greetingLines = [.. greetings];
            g._greetingSfx = blip is null ? [] : [.. Enumerable.Repeat(blip, greetings.Count)];
        });
    }

    /// <summary>Physics layer of the room's barrier: it meets enemies and pick-ups and nothing else.</summary>
    public const int BarrierLayer = 11;

    /// <summary>
    /// A wall across the room's way in that stops enemies and pick-ups but lets the player and the blade through:
    /// whoever follows the player to the dragon waits outside, and no coin rolls in or lands on the dragon.
    /// </summary>
    public static GameObject BuildEnemyBarrier(SceneBuildContext ctx, Transform parent, Vector3 center, Vector2 size)
    {
        var physics = ctx.World.Physics;
        for (int layer = 0; layer < 32; layer++)
            physics.SetLayerCollision(BarrierLayer, layer, layer == Layers.Enemy || layer == PickupPrefabs.PICKUP_LAYER);
        var go = ctx.CreateObject("Enemy Barrier", parent);
        go.Layer = BarrierLayer;
        go.Transform.Position = center;
        go.AddComponent<Engine.Physics.BoxCollider2D>(c => { c.Size = size; c.Friction = 0f; });
        return go;
    }

    private static string Line(string[] lines, int stage) => lines[Math.Clamp(stage, 0, lines.Length - 1)];

    internal static List<AudioClip> Clips(params string[] names) =>
        [.. names.Select(SoundBank.Clip).Where(c => c is not null).Select(c => c!)];
}
