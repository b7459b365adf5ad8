/*
 * Checks the gameplay helpers: random picks, pushes on actors, the website link and the layer
 * masks. Each push test builds its actor through one helper with a known mass and no gravity,
 * calls Push and reads the body's velocity at once, without running a frame. The game world is
 * created with a fake process launcher, so opening the website is recorded instead of starting a
 * browser.
 */
using System.Diagnostics;
using Hingeblade.Actors;
using Hingeblade.Core;
using Hingeblade.Engine.Physics;

namespace Hingeblade.Game.Tests.Core;

public sealed class GameplayUtilsTests : IDisposable
{
    /// <summary>
    /// Keeps the start requests in order and starts no process.
    /// </summary>
    private sealed class FakeLauncher : IProcessLauncher
    {
        public readonly List<ProcessStartInfo> Started = new();
        public void Start(ProcessStartInfo startInfo) => Started.Add(startInfo);
    }

    private readonly FakeLauncher _launcher = new();
    private readonly TestGame _game;

    public GameplayUtilsTests()
    {
        // The launcher must be handed over when the world is built; field initialisers run before
        // this body, so it already exists.
        _game = new TestGame(new WorldOptions { App = new AppServices(launcher: _launcher) });
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Random_picks_give_the_default_for_nothing_and_reach_every_element()
    {
        var random = new GameRandom(7);
        // The cast picks the array overload; a bare null would fit the list one too.
        Assert.Null(GameplayUtils.GetRandom<string>(random, (string[]?)null));
        Assert.Null(GameplayUtils.GetRandom(random, Array.Empty<string>()));
        Assert.Equal(0, GameplayUtils.GetRandom(random, new List<int>()));
        Assert.Null(GameplayUtils.GetRandom<string>(random, (List<string>?)null));
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Equal("only", GameplayUtils.GetRandom(random, new[] { "only" })));

        var array = new[] { 'a', 'b', 'c' };
        var list = new List<char>(array);
        // With a fixed seed the draws repeat on every run, and 300 draws from three items leave
        // practically no chance of missing one. Comparing sets also shows that nothing else is
        // returned.
        var fromArray = Enumerable.Range(0, 300).Select(_ => GameplayUtils.GetRandom(random, array)).ToHashSet();
        var fromList = Enumerable.Range(0, 300).Select(_ => GameplayUtils.GetRandom(random, list)).ToHashSet();
        Assert.Equal(array.ToHashSet(), fromArray);
        Assert.Equal(array.ToHashSet(), fromList);
    }

    [Fact]
    public void The_same_seed_picks_the_same_sequence()
    {
        var items = Enumerable.Range(0, 50).ToArray();
        var a = new GameRandom(99);
        var b = new GameRandom(99);
        Assert.Equal(
            Enumerable.Range(0, 20).Select(_ => GameplayUtils.GetRandom(a, items)),
            Enumerable.Range(0, 20).Select(_ => GameplayUtils.GetRandom(b, items)));
    }

    /// <summary>
    /// Mass 2 makes an impulse change the velocity by half its size, and zero gravity leaves the
    /// push as the only influence.
    /// </summary>
    private BaseActor Actor(Vector2 velocity)
    {
        var go = _game.World.CreateObject("actor");
        go.AddComponent<Rigidbody2D>(b =>
        {
            b.Mass = 2f;
            b.GravityScale = 0f;
            b.Velocity = velocity;
        });
        go.AddComponent<CircleCollider2D>();
        return go.AddComponent<BaseActor>();
    }

    /// <summary>
    /// ix and iy are the expected impulse, not the velocity. In the first row (3, 4) has length 5,
    /// so force 5 gives (3, 4), halved by the mass to (1.5, 2), and the velocity goes from (1, -1)
    /// to (2.5, 1). In the fourth row flattening drops y before normalising, so x gets the full 5
    /// and y only the lift of 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 5f, 0f, false, 3f, 4f)]
    [InlineData(-6f, 8f, 0f, 10f, 0f, false, -6f, 8f)]
    [InlineData(0f, 1f, 0f, 5f, 2f, true, 0f, 2f)] // flattened to nothing: only the lift
    [InlineData(4f, 3f, 0f, 5f, 1f, true, 5f, 1f)]
    [InlineData(3f, 0f, 4f, 5f, 0f, false, 3f, 0f)] // z lengthens the direction but never pushes
    [InlineData(0f, 0f, 0f, 5f, 0f, false, 0f, 0f)]
    [InlineData(9f, 9f, 0f, 0f, 0f, false, 0f, 0f)] // no force: the direction is ignored
    public void A_push_is_one_impulse_of_the_normalised_direction_and_the_lift(
        float dx, float dy, float dz, float force, float up, bool flatten, float ix, float iy)
    {
        // A moving start shows that the push adds to the velocity instead of replacing it.
        var actor = Actor(new Vector2(1f, -1f));
        GameplayUtils.Push(actor, new Vector3(dx, dy, dz), force, up, flatten, cancelVel: false);
        var v = actor._rigidBody!.Velocity;
        Assert.Equal(1f + ix / 2f, v.X, 4);
        Assert.Equal(-1f + iy / 2f, v.Y, 4);
    }

    [Fact]
    public void Cancelling_stops_the_target_first_even_without_force()
    {
        var actor = Actor(new Vector2(5f, 5f));
        GameplayUtils.Push(actor, new Vector3(1f, 0f, 0f), 0f, 0f, false, true);
        Assert.Equal(Vector2.Zero, actor._rigidBody!.Velocity);
        // From rest, the impulse (4, 2) over mass 2 gives (2, 1).
        GameplayUtils.Push(actor, new Vector3(1f, 0f, 0f), 4f, 2f, false, true);
        Assert.Equal(new Vector2(2f, 1f), actor._rigidBody.Velocity);
    }

    [Fact]
    public void Pushing_nothing_or_a_bodiless_actor_is_ignored()
    {
        // Already moving, so a push or a cancel that reached the wrong body would show in its
        // velocity.
        var bystander = Actor(new Vector2(1f, -1f));
        GameplayUtils.Push(null, Vector3.UnitX, 5f, 5f, false, true);
        var bodiless = _game.World.CreateObject("ghost").AddComponent<BaseActor>();
        GameplayUtils.Push(bodiless, Vector3.UnitX, 5f, 5f, false, true);
        // Neither call throws, gives the ghost a body, or pushes some other body instead.
        Assert.Null(bodiless._rigidBody);
        Assert.Null(bodiless.GameObject.GetComponent<Rigidbody2D>());
        Assert.Equal(new Vector2(1f, -1f), bystander._rigidBody!.Velocity);
    }

    [Fact]
    public void The_website_link_opens_the_makers_page_in_the_browser()
    {
        GameplayUtils.OpenWebsite(_game.World);
        var started = Assert.Single(_launcher.Started);
        // The address may travel as the file name, the argument string or a list entry, depending
        // on how the browser is started, so the three are searched together.
        Assert.Contains(started.ArgumentList.Append(started.FileName).Append(started.Arguments), a => a.StartsWith(GameplayUtils.MAKER_URL, StringComparison.Ordinal));
    }

    [Fact]
    public void The_layer_masks_select_their_named_layers()
    {
        // A mask has the bit at the layer's index set, so layer 3 would give 8; comparing with the
        // bare index would be wrong.
        Assert.Equal(1 << Layers.Default, LayerUtils.DEFAULT_MASK);
        Assert.Equal(1 << Layers.Player, LayerUtils.PLAYER_MASK);
        Assert.Equal(1 << Layers.Enemy, LayerUtils.ENEMY_MASK);
    }
}
