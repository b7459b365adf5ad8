using Hingeblade.Actors;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.UI;
using Hingeblade.Levels;
using Hingeblade.Player;
using Hingeblade.Prefabs;
using Hingeblade.Presentation.Art;
using Hingeblade.Presentation;
using Hingeblade.Screens;
using Hingeblade.World;

namespace Hingeblade.Scenes;

/// <summary>
/// The arena: every piece of the action framework in one long room, to try in the desktop game. From the left: three
/// shops (one that never runs out, one with two items, one with one), pick-ups of all four kinds, a slime
/// patrolling a ledge, two raiders under a one-way plank, a spike pit, two bolt posts (their purple bolts can be sent
/// back with the blade, the red ones cannot) and, at the far end, crates to cut. The blade hurts enemies and, after the cutting orb, breaks
/// crates; Q places a platform once the stroke orb is bought. Beaten enemies and broken crates come back after a
/// while, so the arena never runs dry.
/// </summary>
public static class ArenaScene
{
    public const string Name = "Arena";

    public const float Width = 44f;

    /// <summary>The raised ledge the slime patrols: left edge, right edge, height.</summary>
    public static readonly (float Left, float Right, float Height) Ledge = (11f, 17f, 1f);

    public static void Build(SceneBuildContext ctx)
    {
        var root = ctx.CreateObject("Arena");
        var t = root.Transform;
        RoomParts.SceneHelper(ctx, root, new Vector3(-4f, 2f, 0f), new Vector3(Width - 6f, 6f, 0f));

        LevelArt.Backdrop(ctx, t, height: 4f);
        LevelArt.Block(ctx, t, "Floor", new Vector2(Width / 2f - 5f, -1f), new Vector2(Width + 10f, 2f));
        LevelArt.Block(ctx, t, "Back Wall", new Vector2(-9.5f, 5f), new Vector2(1f, 12f), grassy: false);
        LevelArt.Block(ctx, t, "Far Wall", new Vector2(Width - 0.5f, 5f), new Vector2(1f, 12f), grassy: false);
        LevelArt.Block(ctx, t, "Roof", new Vector2(Width / 2f - 5f, 11.5f), new Vector2(Width + 10f, 1f), grassy: false);
        LevelArt.Block(ctx, t, "Ledge", new Vector2((Ledge.Left + Ledge.Right) / 2f, Ledge.Height / 2f),
            new Vector2(Ledge.Right - Ledge.Left, Ledge.Height));
        LevelArt.Plank(ctx, t, new Vector2(22f, 2.2f), new Vector2(4f, 0.15f));
        LevelArt.Block(ctx, t, "Post Step", new Vector2(38f, 0.4f), new Vector2(2f, 0.8f));

        var stock = new ArenaStock();
        ShopPrefab.Shop(ctx, t, new Vector3(-7.5f, 0f, 0f), new ShopOffer("@item.potion", GameArt.Sprite("potion"), 10, PickupPrefabs.PotionTemplate));
        ShopPrefab.Shop(ctx, t, new Vector3(-4.5f, 0f, 0f), new ShopOffer("@item.heart_gem", GameArt.Sprite("heart_gem_0"), 25, PickupPrefabs.HeartGemTemplate, Stock: 2));
        ShopPrefab.Shop(ctx, t, new Vector3(-1.5f, 0f, 0f),
            new ShopOffer("@item.stroke_orb", GameArt.Sprite("ability_orb_0"), 40, PickupPrefabs.AbilityOrbTemplate(AbilityId.Stroke1), Stock: 1));

        for (int i = 0; i < 3; i++) PickupPrefabs.Coin(ctx, t, new Vector3(3f + i * 0.6f, 0.3f, 0f));
        PickupPrefabs.Potion(ctx, t, new Vector3(5.5f, 0.3f, 0f));
        PickupPrefabs.HeartGem(ctx, t, new Vector3(6.5f, 0.3f, 0f));
        PickupPrefabs.AbilityOrb(ctx, t, new Vector3(7.5f, 0.3f, 0f), AbilityId.Cut1);

        stock.Add(EnemyPrefabs.Patroller(ctx, t, new Vector3(14f, Ledge.Height, 0f))._enemyActor!);
        stock.Add(EnemyPrefabs.Raider(ctx, t, new Vector3(21f, 0f, 0f))._enemyActor!);
        stock.Add(EnemyPrefabs.Raider(ctx, t, new Vector3(24.5f, 0f, 0f))._enemyActor!);
        ActionPrefabs.Hazard(ctx, t, new Vector2(28.5f, 0.2f), new Vector2(3f, 0.4f));
        stock.Add(EnemyPrefabs.Turret(ctx, t, new Vector3(34f, 0f, 0f), ActionPrefabs.DeflectableBolt)._enemyActor!);
        stock.Add(EnemyPrefabs.Turret(ctx, t, new Vector3(38f, 0.8f, 0f), ActionPrefabs.Bolt)._enemyActor!);
        // Out of the way at the far end, where breaking them is the reward for getting past the posts.
        stock.Add(Crate(ctx, t, new Vector3(40.6f, 0f, 0f)));
        stock.Add(Crate(ctx, t, new Vector3(41.7f, 0f, 0f)));
        root.AddComponent<ArenaRestock>(r => r._actors = stock.Actors);

        RoomParts.Entry(ctx, root, 0, new Vector3(1.5f, 0.5f, 0f));
        RoomParts.Entry(ctx, root, 1, new Vector3(32f, 0.5f, 0f));

        ArmThePlayer(ctx, root);
        Readout(ctx, root);
    }

    /// <summary>A crate that a cut of level 1 breaks open, dropping what enemies drop.</summary>
    public static BaseActor Crate(SceneBuildContext ctx, Transform parent, Vector3 position)
    {
        var go = ctx.CreateObject("Crate", parent);
        go.Transform.Position = position;
        var sprite = GameArt.Sprite("crate");
        var body = go.AddComponent<Rigidbody2D>(b => b.BodyType = RigidbodyType2D.Kinematic);
        var collider = go.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(sprite.Size.X - 0.1f, sprite.Size.Y - 0.1f);
            c.Offset = new Vector2(0f, sprite.Size.Y / 2f - 0.05f);
        });
        var model = ctx.CreateObject("Model", go.Transform);
        var renderer = model.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = 4; });
        go.AddComponent<DestroyOnCut>(d => { d._requiredCutLevel = 1; d._sfx = ActionPrefabs.One("crate_break"); });
        return go.AddComponent<BaseActor>(a =>
        {
            a._rigidBody = body;
            a._collider = collider;
            a._sprite = renderer;
            a._model = model;
            a._dropTable = PickupPrefabs.CommonDrops();
        });
    }

    /// <summary>Gives the player's sword its cutting edge and the player the stroke, for as long as the arena is loaded.</summary>
    private static void ArmThePlayer(SceneBuildContext ctx, GameObject root)
    {
        var controller = PlayerController.Instance;
        if (controller is null || controller._playerActor is not { } actor || controller._sword is not { } sword) return;
        var edge = ActionPrefabs.SwordEdge(ctx, root.Transform, sword, actor, cutLevel: 1);
        var spawn = ctx.CreateObject("Stroke Spawn", root.Transform);
        var stroke = ActionPrefabs.Stroke(ctx, root.Transform, spawn.Transform);
        root.AddComponent<ArenaAbilities>(a =>
        {
            a._edge = edge;
            a._stroke = stroke;
            a._strokeSpawn = spawn.Transform;
        });
    }

    /// <summary>
    /// A hint line under the timer saying what the arena's keys do, and the pick-ups' flight targets on the run's HUD
    /// values, for as long as the arena is loaded.
    /// </summary>
    private static void Readout(SceneBuildContext ctx, GameObject root)
    {
        var canvas = UIBuilder.Canvas(ctx, "Arena Hint", sortOrder: 4, parent: root.Transform);
        var go = UIBuilder.Placed(ctx, "Hint", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(1100f, 34f), new Vector2(0f, -120f));
        var hint = UIBuilder.Label(go, "", 24f, GameArt.Palette['L']);
        hint.WordWrap = false;
        root.AddComponent<ArenaReadout>(r => r._hint = hint);
    }

    private sealed class ArenaStock
    {
        public readonly List<BaseActor> Actors = new();

        public void Add(BaseActor actor) => Actors.Add(actor);
    }
}

/// <summary>
/// Brings beaten enemies and broken crates back where they started, a while after they fell, and a beaten player
/// back to the entry: nothing else in the arena would, and a dead player gets no controls.
/// </summary>
public sealed class ArenaRestock : Behaviour
{
    public List<BaseActor> _actors = new();
    public float _delay = 8f;
    public float _playerDelay = 1.5f;

    private float _playerDownFor;

    private readonly List<Vector3> _homes = new();
    private readonly List<float> _downFor = new();

    protected override void OnStart()
    {
        foreach (var actor in _actors)
        {
            _homes.Add(actor.Transform.Position);
            _downFor.Add(0f);
        }
    }

    protected override void OnUpdate()
    {
        RevivePlayer();
        for (int i = 0; i < _actors.Count; i++)
        {
            var actor = _actors[i];
            if (!actor.Exists() || actor._isAlive)
            {
                _downFor[i] = 0f;
                continue;
            }
            _downFor[i] += Time.DeltaTime;
            if (_downFor[i] < _delay) continue;
            _downFor[i] = 0f;
            Bring(actor, _homes[i]);
        }
    }

    private void RevivePlayer()
    {
        var controller = PlayerController.Instance;
        var player = controller?._playerActor;
        if (controller is null || !player.Exists() || player._isAlive)
        {
            _playerDownFor = 0f;
            return;
        }
        _playerDownFor += Time.DeltaTime;
        if (_playerDownFor < _playerDelay) return;
        _playerDownFor = 0f;
        player.Tweens.Cancel(player.GameObject, callOnComplete: false);
        controller.RespawnPlayer();
        player.TriggerRevive();
    }

    private static void Bring(BaseActor actor, Vector3 home)
    {
        actor.Tweens.Cancel(actor.GameObject, callOnComplete: false);
        actor.Transform.Position = home;
        actor.Transform.LocalScale = Vector3.One;
        if (actor._rigidBody is { } body)
        {
            // Enemies walk again; a crate's body was never dynamic.
            if (actor is BaseEnemyActor) body.BodyType = RigidbodyType2D.Dynamic;
            body.Velocity = Vector2.Zero;
        }
        actor.TriggerRevive();
    }
}

/// <summary>
/// The player's arena powers: the blade cuts once the cutting orb is collected, and Q places a platform under the
/// player once the stroke orb is. Both go with the arena.
/// </summary>
public sealed class ArenaAbilities : Behaviour
{
    public static readonly KeyCode STROKE_KEY = KeyCode.Q;

    public CutAbility? _edge;
    public StrokeAbility? _stroke;
    public Transform? _strokeSpawn;

    /// <summary>Where the platform appears, from the player's feet.</summary>
    public Vector3 _strokeOffset = new(0f, -0.35f, 0f);

    protected override void OnUpdate()
    {
        var controller = PlayerController.Instance;
        var actor = controller?._playerActor;
        if (controller is null || !actor.Exists()) return;
        var unlocked = controller._unlockedAbilities;
        if (_edge.Exists()) _edge._cutLevel = unlocked.Contains(AbilityId.Cut1) ? 1 : 0;
        if (_strokeSpawn is not null) _strokeSpawn.Position = actor.Transform.Position + _strokeOffset;
        if (!_stroke.Exists() || !unlocked.Contains(AbilityId.Stroke1)) return;
        if (actor._ability != _stroke) actor.SetAbility(_stroke);
        if (actor._isAlive && controller._allowControl && Input.GetKeyDown(STROKE_KEY)) actor.UseAbility();
    }

    protected override void OnDestroy()
    {
        var actor = PlayerController.Instance?._playerActor;
        if (actor.Exists() && actor._ability == _stroke) actor.SetAbility(null);
    }
}

/// <summary>Keeps the arena's hint line up to date with the interact key and the abilities bought.</summary>
public sealed class ArenaReadout : Behaviour
{
    public UILabel? _hint;

    private KeyCode _shownKey = KeyCode.None;
    private int _shownAbilities = -1;
    private int _shownLanguage = -1;
    private int _shownPrompts = -1;

    protected override void OnLateUpdate()
    {
        var controller = PlayerController.Instance;
        if (controller is null || _hint is null) return;
        var unlocked = controller._unlockedAbilities;
        if (controller._interactKey == _shownKey && unlocked.Count == _shownAbilities && Texts.Version == _shownLanguage
            && ControlPrompts.Version == _shownPrompts) return;
        _shownKey = controller._interactKey;
        _shownPrompts = ControlPrompts.Version;
        _shownAbilities = unlocked.Count;
        _shownLanguage = Texts.Version;
        string cut = Texts.Get(unlocked.Contains(AbilityId.Cut1) ? "arena.cut_on" : "arena.cut_off");
        string stroke = Texts.Get(unlocked.Contains(AbilityId.Stroke1) ? "arena.stroke_on" : "arena.stroke_off");
        // With a pad in use the keeper is spoken to with the pad's interact button.
        string interact = (ControlPrompts.UsePad ? ControlPrompts.PadButtonName(controller._pad.Interact) : null)
            ?? Screens.PauseScreenUI.KeyDisplayName(controller._interactKey);
        _hint.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.Get("arena.hint"), interact, cut, stroke);
    }
}
