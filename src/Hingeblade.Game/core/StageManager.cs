namespace Hingeblade.Core;

/// <summary>The run's sequence of stages. The practice-run state lives in statics that survive a restart.</summary>
public sealed class StageManager : Behaviour
{
    /// <summary>0-based stage every new stage manager starts at; anything but 0 makes the run a practice run.</summary>
    public static int s_resetStage;

    public static bool s_isPractice => s_resetStage != 0;
}
