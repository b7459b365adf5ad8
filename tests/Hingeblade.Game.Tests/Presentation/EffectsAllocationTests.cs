/*
 * Runs the camera follow and shake, shakers, bobbles and floating texts together and fails if 120
 * frames allocate a single byte. The scene is built and stepped for 60 frames before counting
 * starts, so set-up and first-use allocations stay out of the result.
 */
using Hingeblade.Actors;
using Hingeblade.Prefabs;
using Hingeblade.Presentation;
using Hingeblade.Scenes;

namespace Hingeblade.Game.Tests.Presentation;

public sealed class EffectsAllocationTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Following_shaking_bobbing_and_floating_texts_allocate_nothing_per_frame()
    {
        var world = _game.World;
        var cam = CameraRigBuilder.Build(world).GetComponent<CameraController>()!;
        var target = world.CreateObject("actor").AddComponent<BaseActor>(a => a._facingDir = -1f);
        cam._followTarget = target;
        cam._lookAheadoffset = 3f;
        cam._minBounds = world.CreateObject("min").Transform;
        cam._maxBounds = world.CreateObject("max").Transform;
        cam._maxBounds.Position = new Vector3(100f, 100f, 0f);
        var doobers = EffectsBuilder.BuildTextDooberManager(world);
        // A stay of 100 s keeps the texts alive through the whole count.
        for (int i = 0; i < 10; i++) doobers.ThrowDoober("+1", new Vector3(i, 2f, 0f), Color.White, 1f, 100f);
        for (int i = 0; i < 10; i++)
        {
            world.CreateObject("shaker").AddComponent<Shaker>();
            world.CreateObject("bobble").AddComponent<Bobble>();
        }
        _game.Frames(60);

        cam.Shake(100f, 0.5f, true);
        // The counter covers the current thread, so the frames have to run on this one to be
        // measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            target.Transform.Position = new Vector3(10f + i * 0.1f, 5f, 0f);
            world.RunFrame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the shake was really running; a count of zero from an idle camera would prove
        // nothing.
        Assert.NotEqual(CameraRigBuilder.CameraOffset, cam._cam!.LocalPosition);
    }
}
