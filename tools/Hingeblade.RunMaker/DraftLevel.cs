/*
 * Turns a JSON map into a bare physics world and has a RouteBot play it headless, without loading
 * the game's scenes. Read converts the map's rectangles to world units and caches them by path;
 * Run builds colliders from them, adds body and sword, then steps frames until the goal, a stop
 * request or the time limit. Inside that world BotDriver carries the bot's decisions to the actor
 * and sword. Each run has its own world, while the bot belongs to the caller and the cache is
 * shared under a lock.
 */
using System.Text.Json;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Physics;
using Hingeblade.Player;
using Hingeblade.Prefabs;

namespace Hingeblade.RunMaker;

/// <summary>
/// The level's solid rectangles and planks alone, with the real body and blade: fast trials of the route. It reads only what the
/// route needs of the map (solid and one-way rectangles, the map's origin, stage groups in order, the dragon room's origin) and
/// knows the run's layout: stage k in slot k, the room moved to the slot after the active stage, the start at entry 0.
/// </summary>
public static class DraftLevel
{
    /// <summary>
    /// Keyed by the path string and kept for the life of the process, so a map edited after its
    /// first read is not seen again. Callers receive the same Solids list instance and must not
    /// change it.
    /// </summary>
    private static readonly Dictionary<string, (List<(string, float, float, float, float, bool)> Solids, float RoomOrigin, Vector2 Start, float Spacing)> s_cache = new();

    /// <summary>
    /// Takes the first property with the given name; an element without properties, or without that
    /// name, gives the fallback.
    /// </summary>
    private static float Property(JsonElement element, string name, float fallback)
    {
        if (!element.TryGetProperty("properties", out var props)) return fallback;
        foreach (var p in props.EnumerateArray())
            if (p.GetProperty("name").GetString() == name) return p.GetProperty("value").GetSingle();
        return fallback;
    }

    public static (List<(string Group, float X0, float Y0, float X1, float Y1, bool OneWay)> Solids, float RoomOrigin, Vector2 Start, float Spacing) Read(string path)
    {
        // The lock covers the lookup and later the store, but not the parsing: two threads may
        // both parse a new path, and the later result replaces an equal one.
        lock (s_cache) if (s_cache.TryGetValue(path, out var cached)) return cached;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var map = doc.RootElement;
        float ox = Property(map, "originX", 0f), oy = Property(map, "originY", 0f);
        int h = map.GetProperty("height").GetInt32();
        var list = new List<(string, float, float, float, float, bool)>();
        float roomOrigin = 0f;
        int stages = 0;
        float spacing = 30f;
        var start = Vector2.Zero;
        // Goes through the layers depth first and hands the enclosing group's name down, so a
        // rectangle in a plain subgroup still counts as part of its stage or of the dragon room.
        void Walk(JsonElement layers, string group)
        {
            foreach (var layer in layers.EnumerateArray())
            {
                string type = layer.GetProperty("type").GetString()!;
                string cls = layer.TryGetProperty("class", out var c) ? c.GetString() ?? "" : "";
                if (type == "group")
                {
                    if (cls == "DragonRoom") roomOrigin = Property(layer, "originX", 0f);
                    // Stages are numbered by their order in the file, from 0, whatever the layers
                    // are called; reordering the groups renumbers them.
                    Walk(layer.GetProperty("layers"), cls == "Stage" ? $"Stage {stages++}" : cls == "DragonRoom" ? "DragonRoom" : group);
                    continue;
                }
                if (type == "objectgroup")
                {
                    foreach (var o in layer.GetProperty("objects").EnumerateArray())
                    {
                        if (o.TryGetProperty("type", out var t) && t.GetString() == "StageManager") spacing = Property(o, "_stageSpacing", spacing);
                        // Map y runs down in pixels, world y runs up in units of 32 pixels. With a
                        // map height of 20 and origin 0, y = 64 becomes 20 - 2 = 18.
                        if (o.TryGetProperty("type", out t) && t.GetString() == "AreaEntryPoint" && Property(o, "_id", -1f) == 0f)
                            start = new Vector2(o.GetProperty("x").GetSingle() / 32f + ox, h - o.GetProperty("y").GetSingle() / 32f + oy);
                    }
                }
                if (type != "objectgroup" || (cls != "Solid" && cls != "OneWay")) continue;
                foreach (var o in layer.GetProperty("objects").EnumerateArray())
                {
                    float x = o.GetProperty("x").GetSingle() / 32f + ox, w = o.GetProperty("width").GetSingle() / 32f;
                    // An object's y is its upper edge, so the height is subtracted to get the
                    // bottom: top 18 with a height of 32 pixels spans 17 to 18.
                    float top = h - o.GetProperty("y").GetSingle() / 32f + oy, hh = o.GetProperty("height").GetSingle() / 32f;
                    list.Add((group, x, top - hh, x + w, top, cls == "OneWay"));
                }
            }
        }
        Walk(map.GetProperty("layers"), "");
        var read = (list, roomOrigin, start, spacing);
        lock (s_cache) s_cache[path] = read;
        return read;
    }

    /// <summary>Runs the bot through stages 0..stage with a sword of <paramref name="length"/>; seconds taken, or -1.</summary>
    public static (float Seconds, int Attempts, int Failures) Run(string path, int stage, int length, RouteBot bot, float limit = 240f, Func<bool>? stop = null)
    {
        var world = new GameWorld(new WorldOptions { StrictErrors = true });
        try
        {
            var level = Read(path);
            foreach (var (group, x0, y0, x1, y1, oneWay) in level.Solids)
            {
                float shift = 0f;
                // Later stages are left out, because the moved dragon room takes the slot right
                // after the active stage.
                if (group.StartsWith("Stage ", StringComparison.Ordinal) && int.Parse(group[6..], System.Globalization.CultureInfo.InvariantCulture) > stage) continue;
                // Moves the room from where the map has it to slot stage + 1. With spacing 30,
                // stage 2 and a room origin of 150 the shift is 90 - 150 = -60.
                if (group == "DragonRoom") shift = level.Spacing * (stage + 1) - level.RoomOrigin;
                var go = world.CreateObject("Block");
                go.Transform.Position = new Vector3((x0 + x1) / 2f + shift, (y0 + y1) / 2f, 0f);
                go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(x1 - x0, y1 - y0));
                // Planks as in the game: a vault can land on one, and the route has to cope with that.
                if (oneWay) go.AddComponent<PlatformEffector2D>();
            }
            var actor = PlayerBuilder.BuildBody(world, new Vector3(level.Start, 0f));
            var sword = PlayerBuilder.BuildSword(world, actor);
            // The goal lies half a unit inside the slot after the active stage: 30.5 for stage 0
            // with spacing 30.
            var driver = world.CreateObject("Driver").AddComponent<BotDriver>(d => { d.Actor = actor; d.Sword = sword; d.Bot = bot; d.GoalX = level.Spacing * (stage + 1) + 0.5f; });
            var runner = new HeadlessRunner(world);
            runner.RunFrames(1);
            for (int i = 0; i < length; i++) sword.Grow();
            sword.UpdateSwordState();
            bot.SetSword(length);
            // The bot's counters run on across trials, so the results are differences from these
            // starting values.
            int a0 = bot.Attempts, f0 = bot.Failures;
            int frames = (int)(limit * 60);
            for (int f = 0; f < frames; f++)
            {
                runner.RunFrames(1);
                // A stopped trial returns -2, distinct from the -1 of one that ran out of time.
                // The stop is asked before the goal is checked, so it wins when both fall on the
                // same frame.
                if (stop is not null && stop()) return (-2f, bot.Attempts - a0, bot.Failures - f0);
                if (actor.Transform.Position.X >= driver.GoalX) return (f / 60f, bot.Attempts - a0, bot.Failures - f0);
            }
            bot.Log?.Invoke($"  stuck at {actor.Transform.Position}");
            return (-1f, bot.Attempts - a0, bot.Failures - f0);
        }
        finally
        {
            world.Shutdown();
        }
    }

    internal sealed class BotDriver : Behaviour
    {
        /// <summary>
        /// Run sets these four fields in the AddComponent callback; OnUpdate uses them without null
        /// checks.
        /// </summary>
        public PlayerActor Actor = null!;
        public Sword Sword = null!;
        public RouteBot Bot = null!;
        public float GoalX;
        /// <summary>
        /// Decision made in the previous update; its default of zero means no walking and no motor
        /// on the first one.
        /// </summary>
        private RouteBot.Output _pending;

        protected override void OnUpdate()
        {
            Actor.TriggerUpdate();
            // The game reads keys a frame after the bot pressed them: apply the last decision, then decide.
            Actor.Move(Actor._isGrounded ? _pending.Walk : 0f);
            // Motor is a direction, so 1 gives a speed of 500 and -1 gives -500.
            Sword.SetMotorSpeed(_pending.Motor * 500f);
            _pending = Bot.Step(World.Physics, Actor, Time.DeltaTime, GoalX);
        }

        protected override void OnFixedUpdate() => Actor.TriggerFixedUpdate();

        protected override void OnLateUpdate() => Actor.TriggerLateUpdate();
    }
}
