namespace Hingeblade.Engine;

/// <summary>
/// The phases of one frame, in the order <see cref="GameWorld.RunFrame"/> runs them. This is the only place the order is
/// defined; everything that says "after Update" or "at the end of the frame" means a position in this list.
/// </summary>
/// <remarks>
/// <para>
/// The rule of the simulation: what a frame computes is a function of the seed, the input and the frames before it,
/// and of nothing about the machine, so a run recorded on one system plays to the same bits on any other (kept runs
/// are verified that way). Everything from <see cref="SceneChanges"/> to <see cref="LateUpdate"/>, and whatever in
/// <see cref="Render"/> feeds back (particles use the world's random numbers), keeps to it:
/// </para>
/// <list type="bullet">
/// <item>Sines, cosines, arc tangents, exponentials, logarithms and powers come from <see cref="PortableMath"/>, never
/// from <see cref="Math"/> or <see cref="MathF"/>, which ask the operating system's C library for them. Square roots,
/// +, -, * and / are fixed by IEEE 754 and may be used as they are.</item>
/// <item>Rotations, matrices and transformed points come from <see cref="PortableGeometry"/>, not System.Numerics, whose
/// quaternion products, matrix products and transforms take a fused multiply-add on CPUs that have one. Per-element
/// vector arithmetic, dot products and lengths of two and three elements are the same everywhere and may stay.</item>
/// <item>No fused multiply-add anywhere (<c>FusedMultiplyAdd</c>, <c>MultiplyAddEstimate</c>); the JIT never fuses
/// on its own. No estimates (<c>ReciprocalEstimate</c>).</item>
/// <item>Orders are total: sorts compare down to a unique key (List.Sort is not stable), hash sets and dictionaries are
/// never iterated where the order matters, unless filled in a fixed order and never emptied in between.</item>
/// <item>No wall clock, no thread timing, no culture: time is <see cref="FrameTime"/>, work done on another thread is
/// waited for before a frame may see it (headless worlds wait for the music), text is parsed and formatted invariant.</item>
/// </list>
/// <para>A test reads the IL of the engine, the game and the physics library and fails on any call that breaks the
/// first three; the recorded run's state checks catch the rest.</para>
/// </remarks>
public enum FramePhase
{
    /// <summary>
    /// Objects destroyed between frames go; then scene loads and unloads asked for since the last frame complete and
    /// loaded notifications go out.
    /// </summary>
    SceneChanges,

    /// <summary>Host messages queued between frames reach their receivers.</summary>
    HostMessages,

    /// <summary>The input source is polled; keys down, held and up are known for the whole frame; UI widgets get their pointer events.</summary>
    Input,

    /// <summary>Behaviours that became enabled since the last start point get OnStart.</summary>
    StartBeforeFixed,

    /// <summary>
    /// Zero or more physics steps (one per fixed step of scaled time; none while the time scale is 0). Each step:
    /// OnFixedUpdate, the solver step, trigger and contact callbacks, then routines waiting for the next fixed step.
    /// </summary>
    FixedSteps,

    /// <summary>Behaviours enabled during the fixed steps get OnStart.</summary>
    StartBeforeUpdate,

    /// <summary>OnUpdate of every live behaviour.</summary>
    Update,

    /// <summary>Routines resume (next frame, scaled and real waits, conditions); delayed calls run.</summary>
    Routines,

    /// <summary>Tweens advance, in scaled or unscaled time each.</summary>
    Tweens,

    /// <summary>OnLateUpdate of every live behaviour.</summary>
    LateUpdate,

    /// <summary>
    /// Particles and trails advance in scaled time; the places of moving renderers and cameras are written down (a
    /// picture drawn before the next frame is placed between this frame and the one before); the audio mixer fills
    /// one frame of sound; the renderer is told the frame is done. The host draws pictures at the display's rate, apart
    /// from this list: nothing here depends on how often it does.
    /// </summary>
    Render,

    /// <summary>Routines waiting for the end of the frame resume.</summary>
    EndOfFrame,

    /// <summary>Objects and components destroyed during the frame are removed.</summary>
    Destroy,
}
