using System.Text.Json;
using Hingeblade.Content;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Physics;
using Hingeblade.Player;

namespace Hingeblade.RunMaker;

/// <summary>The level's solid rectangles alone, with the real body and blade: fast trials of the route.</summary>
public static class DraftLevel
{
    private static readonly Dictionary<string, List<(string, float, float, float, float)>> s_cache = new();

    public static List<(string Group, float X0, float Y0, float X1, float Y1)> ReadSolids(string path)
    {
        lock (s_cache) if (s_cache.TryGetValue(path, out var cached)) return cached;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var map = doc.RootElement;
        float ox = -16f, oy = -4f;
        int h = map.GetProperty("height").GetInt32();
        var list = new List<(string, float, float, float, float)>();
        void Walk(JsonElement layers, string group)
        {
            foreach (var layer in layers.EnumerateArray())
            {
                string type = layer.GetProperty("type").GetString()!;
                string cls = layer.TryGetProperty("class", out var c) ? c.GetString() ?? "" : "";
                if (type == "group") { Walk(layer.GetProperty("layers"), layer.GetProperty("name").GetString()!); continue; }
                if (type != "objectgroup" || cls != "Solid") continue;
                foreach (var o in layer.GetProperty("objects").EnumerateArray())
                {
                    float x = o.GetProperty("x").GetSingle() / 32f + ox, w = o.GetProperty("width").GetSingle() / 32f;
                    float top = h - o.GetProperty("y").GetSingle() / 32f + oy, hh = o.GetProperty("height").GetSingle() / 32f;
                    list.Add((group, x, top - hh, x + w, top));
                }
            }
        }
        Walk(map.GetProperty("layers"), "");
        lock (s_cache) s_cache[path] = list;
        return list;
    }

    /// <summary>Runs the bot through stages 0..stage with a sword of <paramref name="length"/>; seconds taken, or -1.</summary>
    public static (float Seconds, int Attempts, int Failures) Run(string path, int stage, int length, RouteBot bot, float limit = 240f, Func<bool>? stop = null)
    {
        var world = new GameWorld(new WorldOptions { StrictErrors = true });
        try
        {
            foreach (var (group, x0, y0, x1, y1) in ReadSolids(path))
            {
                float shift = 0f;
                if (group.StartsWith("Stage ", StringComparison.Ordinal) && int.Parse(group[6..], System.Globalization.CultureInfo.InvariantCulture) - 1 > stage) continue;
                if (group == "Dragon Room") shift = 30f * (stage + 1) - 150f;
                var go = world.CreateObject("Block");
                go.Transform.Position = new Vector3((x0 + x1) / 2f + shift, (y0 + y1) / 2f, 0f);
                go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(x1 - x0, y1 - y0));
            }
            var actor = PlayerBuilder.BuildBody(world, new Vector3(-4f, 0.5f, 0f));
            var sword = PlayerBuilder.BuildSword(world, actor);
            var driver = world.CreateObject("Driver").AddComponent<BotDriver>(d => { d.Actor = actor; d.Sword = sword; d.Bot = bot; d.GoalX = 30f * (stage + 1) + 0.5f; });
            var runner = new HeadlessRunner(world);
            runner.RunFrames(1);
            for (int i = 0; i < length; i++) sword.Grow();
            sword.UpdateSwordState();
            bot.SetSword(length);
            int a0 = bot.Attempts, f0 = bot.Failures;
            int frames = (int)(limit * 60);
            for (int f = 0; f < frames; f++)
            {
                runner.RunFrames(1);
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
        public PlayerActor Actor = null!;
        public Sword Sword = null!;
        public RouteBot Bot = null!;
        public float GoalX;
        private RouteBot.Output _pending;

        protected override void OnUpdate()
        {
            Actor.TriggerUpdate();
            // The game reads keys a frame after the bot pressed them: apply the last decision, then decide.
            Actor.Move(Actor._isGrounded ? _pending.Walk : 0f);
            Sword.SetMotorSpeed(_pending.Motor * 500f);
            _pending = Bot.Step(World.Physics, Actor, Time.DeltaTime, GoalX);
        }

        protected override void OnFixedUpdate() => Actor.TriggerFixedUpdate();

        protected override void OnLateUpdate() => Actor.TriggerLateUpdate();
    }
}
