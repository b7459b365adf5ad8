using System.Collections;
using Hingeblade.Audio;
using Hingeblade.Core;
using Hingeblade.Engine.Audio;
using Hingeblade.Engine.Physics;
using Hingeblade.Player;

namespace Hingeblade.World;

/// <summary>
/// The area before the dragon: the first time the player comes in on a stage, the dragon wakes (the player slowed to
/// a crawl meanwhile) and greets the player with that stage's line.
/// </summary>
public sealed class GreetingTrigger : Behaviour
{
    /// <summary>The dragon's greeting for each stage, by stage index.</summary>
    public List<string> _greetingLines = new();

    /// <summary>The stage last greeted.</summary>
    public int _greetingIndex = -1;

    public float _greetingSfxVolume = 0.15f;

    /// <summary>The greeting sound for each stage, by stage index.</summary>
    public List<AudioClip> _greetingSfx = new();

    public const float SLOWED_SPEED = 0.1f;

    private Actors.BaseActor? _slowed;

    protected override void OnTriggerEnter(Collider2D other)
    {
        int stage = StageManager.Instance?._activeStage ?? 0;
        if (_greetingIndex == stage) return;
        _greetingIndex = stage;
        StartRoutine(Greet());
    }

    private IEnumerator Greet()
    {
        var dragon = Dragon.Instance;
        dragon?.MoveHeadToWakePosition();
        var actor = PlayerController.Instance?._playerActor;
        if (actor is not null) actor._maxSpeedMultiplier = SLOWED_SPEED;
        _slowed = actor;
        yield return Wait.Seconds((dragon?._headTransitionTime ?? 2f) * 1.25f);
        RestoreSpeed();

        int i = _greetingIndex;
        if (i < 0 || i >= _greetingLines.Count) yield break;
        dragon?.ShowDialog(_greetingLines[i]);
        if (i < _greetingSfx.Count) AudioManager.Instance?.PlayOneShot(_greetingSfx[i], _greetingSfxVolume);
    }

    // A greeting cut short (the area switched off with its stage) must not leave the player crawling.
    protected override void OnDisable() => RestoreSpeed();

    private void RestoreSpeed()
    {
        if (_slowed.Exists()) _slowed!._maxSpeedMultiplier = 1f;
        _slowed = null;
    }
}
