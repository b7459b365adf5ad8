using System.Collections;
using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Engine.Rendering;
using Hingeblade.Player;
using Hingeblade.Presentation;
using Hingeblade.Publishing;

namespace Hingeblade.World;

/// <summary>
/// The end of a stage: the first touch starts the end sequence. The dragon speaks and, on every stage but the last,
/// burns the player, who comes back at the start with a longer sword to the next stage and a word from the
/// blacksmith; on the last stage the dragon roars and the run ends.
/// </summary>
public sealed class SwordTrigger : Behaviour
{
    /// <summary>Configured per stage; the sequence does not report it (the level's achievement areas do).</summary>
    public AchievementId _achievementId = AchievementId.COMPLETE_STAGE_1;

    public TutorialTrigger? _tutorial;
    public float _fadeTime = 0.5f;
    public float _eyeScale = 0.25f;
    public Sprite? _headSprite;
    public float _sfxVolume;
    public AudioClip? _sfx;
    public string? _dialog;
    public float _dialogVolume = 0.15f;
    public AudioClip? _dialogSfx;
    public string? _blackSmithDialog;
    public float _blackSmithDialogVolume = 0.15f;
    public AudioClip? _blackSmithDialogSfx;

    /// <summary>The trigger has fired; it fires once.</summary>
    public bool _activated;

    public const string SETTLE_LOG = "结算";

    protected override void OnTriggerEnter(Collider2D other)
    {
        var stages = StageManager.Instance;
        if (_activated || stages is { _stageComplete: true }) return;
        _tutorial?.Complete();
        AudioManager.Instance?.PlayOneShot(_sfx, _sfxVolume);
        _activated = true;
        if (stages is not null) stages._stageComplete = true;
        Main.Instance?.RecordSplit();
        if (PlayerController.Instance?._playerActor is { } actor) actor._sparedBySequence = true;
        StartRoutine(DoEndSequence());
    }

    public IEnumerator DoEndSequence()
    {
        yield return Wait.Seconds(0.5f);

        var dragon = Dragon.Instance;
        var player = PlayerController.Instance;
        var audio = AudioManager.Instance;
        dragon?.ShowDialog(_dialog ?? "");
        audio?.PlayOneShot(_dialogSfx, _dialogVolume);
        dragon?.SetEyeScale(_eyeScale);
        dragon?.SetHeadSprite(_headSprite);
        if (player is not null) player._allowControl = false;
        yield return Wait.Seconds(2f);

        var stages = StageManager.Instance;
        // A room without a stage manager has a single stage.
        if (stages?.isLastStage ?? true)
        {
            (Main.Instance?._camController ?? CameraController.Instance)?.Shake(2f, 0.25f, false);
            if (dragon is not null) audio?.PlayOneShot(dragon._wakeSfx, dragon._wakeSfxVolume);
            yield return Wait.Seconds(1f);
            Main.Instance?.EndGame();
            World.Log.Info(SETTLE_LOG);
            ADSS.Ins(World).ShowCustomAd();
            yield break;
        }

        dragon?.StartFire();
        player?._playerActor?.TriggerKill();
        dragon?._dialogUI?.Hide();
        yield return Wait.Seconds(2f);

        Fader.Instance?.FadeOut(_fadeTime, 0f, null);
        yield return Wait.Seconds(_fadeTime);

        // Behind the covered screen.
        player?.RespawnPlayer();
        player?._sword?.Grow();
        stages.SetStage(stages._activeStage + 1);
        dragon?.StopFire();
        dragon?.MoveHeadToSleepPosition();
        yield return Wait.Seconds(_fadeTime);

        Fader.Instance?.FadeIn(_fadeTime, 0f, null);
        player?._playerActor?.TriggerRevive();
        if (player?._playerActor is { } revived) revived._sparedBySequence = false;
        if (player is not null) player._allowControl = true;
        stages._stageComplete = false;
        BlackSmith.Instance?.ShowDialog(_blackSmithDialog ?? "");
        audio?.PlayOneShot(_blackSmithDialogSfx, _blackSmithDialogVolume);
        World.Log.Info(SETTLE_LOG);
        ADSS.Ins(World).ShowCustomAd();
    }
}
