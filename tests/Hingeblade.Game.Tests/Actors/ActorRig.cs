/*
 * Builds a small headless game in which actors can be tested with real physics. RegistryWalker
 * passes the engine's update, fixed update and late update on to the entities in
 * BaseEntity.s_allEntities, and ActorRig adds it along with a floor. Tests then create actors and
 * boxes through the rig and advance time with Frames. Disposing the rig disposes the game it owns.
 */
using Hingeblade.Actors;
using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;

namespace Hingeblade.Game.Tests.Actors;

/// <summary>Stands in for the game loop's registry walks.</summary>
internal sealed class RegistryWalker : Behaviour
{
    protected override void OnUpdate()
    {
        // Indexing with Count read afresh on each pass lets entities be added or removed during
        // the walk, where a foreach over a list would throw.
        for (int i = 0; i < BaseEntity.s_allEntities.Count; i++) BaseEntity.s_allEntities[i].TriggerUpdate();
    }

    protected override void OnFixedUpdate()
    {
        for (int i = 0; i < BaseEntity.s_allEntities.Count; i++) BaseEntity.s_allEntities[i].TriggerFixedUpdate();
    }

    protected override void OnLateUpdate()
    {
        for (int i = 0; i < BaseEntity.s_allEntities.Count; i++) BaseEntity.s_allEntities[i].TriggerLateUpdate();
    }
}

/// <summary>Counts what the actor's death animation reports when it ends.</summary>
internal class CountingActor : BaseActor
{
    public int DeathCompletes;

    public override void OnDeathComplete()
    {
        // The base call keeps the normal end-of-death behaviour, so the count is taken on top of
        // it.
        base.OnDeathComplete();
        DeathCompletes++;
    }
}

/// <summary>A headless world with a frictionless floor at y = 0 and the registry walk; one frame is one physics step.</summary>
internal sealed class ActorRig : IDisposable
{
    public readonly TestGame Game;

    public ActorRig(WorldOptions? options = null)
    {
        Game = new TestGame(options);
        // Without the walker nothing in the rig would call the actors' Trigger methods.
        Game.World.CreateObject("Walker").AddComponent<RegistryWalker>();
        // Centred at y = -1 and 2 high, so its top is at 0. It reaches 30 units to each side,
        // which limits how far a test may let an actor walk.
        Box("Floor", new Vector2(0f, -1f), new Vector2(60f, 2f));
    }

    public GameWorld World => Game.World;

    public GameObject Box(string name, Vector2 center, Vector2 size)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = new Vector3(center, 0f);
        // Zero friction leaves slowing down to the actor's own code, so tests can measure it
        // exactly.
        go.AddComponent<BoxCollider2D>(b => { b.Size = size; b.Friction = 0f; });
        return go;
    }

    /// <summary>A round actor of radius 0.3 and mass 1, resting on the floor unless placed higher.</summary>
    public T Actor<T>(Vector2? position = null, Action<T>? setup = null) where T : BaseActor, new()
    {
        var go = World.CreateObject("Actor");
        go.Layer = Layers.Player;
        // The default height equals the collider's radius, so the circle just touches the floor.
        go.Transform.Position = new Vector3(position ?? new Vector2(0f, 0.3f), 0f);
        go.AddComponent<Rigidbody2D>(b => { b.FreezeRotation = true; b.Mass = 1f; });
        go.AddComponent<CircleCollider2D>(c => { c.Radius = 0.3f; c.Friction = 0f; });
        var model = World.CreateObject("Model", go.Transform);
        // The body and collider are already on the object at this point, and the rig leaves the
        // actor's references to them unset. The setup callback runs last and can therefore
        // override the 5 HP and the model.
        return go.AddComponent<T>(a => { a._maxHP = 5; a._model = model; setup?.Invoke(a); });
    }

    /// <summary>
    /// Returns the effects source instead of the manager, so a test can look at what is being
    /// played.
    /// </summary>
    public AudioSource Audio()
    {
        var go = World.CreateObject("Audio");
        var sfx = World.CreateObject("Effects", go.Transform).AddComponent<AudioSource>();
        go.AddComponent<AudioManager>(a => a._sfxSource = sfx);
        return sfx;
    }

    /// <summary>
    /// The signal is a constant 0.1, so clips made here differ only in name.
    /// </summary>
    public static AudioClip Clip(string name) => AudioClip.Generate(name, 2f, 44100, t => 0.1f);

    public void Frames(int n) => Game.Frames(n);

    public void Dispose() => Game.Dispose();
}
