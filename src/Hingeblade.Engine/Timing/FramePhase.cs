namespace Hingeblade.Engine;

/// <summary>
/// The phases of one frame, in the order <see cref="GameWorld.RunFrame"/> runs them. This is the only place the order is
/// defined; everything that says "after Update" or "at the end of the frame" means a position in this list.
/// </summary>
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
