/*
 * Steps a sprite renderer through the frames of the active animation, which Play chooses and
 * OnUpdate advances. Play by name or id looks the animation up in a map that OnCreate fills, and
 * an unknown one is ignored. With movement handling on, each update first makes an unforced
 * request for idle, move or fall, then moves the timer on. A null active animation means nothing
 * is playing and the last sprite stays.
 */
using Hingeblade.Engine.Rendering;

namespace Hingeblade.Presentation;

/// <summary>
/// Plays one frame animation at a time on a sprite renderer and, with movement handling on, picks idle, move or fall
/// from what the actor reports.
/// </summary>
public sealed class SpriteAnimator : Behaviour
{
    public SpriteRenderer? _renderer;
    public string _defaultAnim = "Idle";
    public List<SpriteAnimData> _animations = new();
    public bool _handleMovement = true;
    public float _moveThreshold = 0.01f;
    public bool _isGrounded;
    public SpriteAnimData? _idleAnim;
    public SpriteAnimData? _moveAnim;
    public SpriteAnimData? _fallAnim;
    public float _moveSpeed;
    private readonly Dictionary<int, SpriteAnimData> _animMap = new();
    private SpriteAnimData? _activeAnim;
    private float _animTimer;
    private int _currFrameIndex;

    public SpriteAnimData? ActiveAnimation => _activeAnim;
    public int CurrentFrameIndex => _currFrameIndex;

    protected override void OnCreate()
    {
        _renderer ??= GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        // Keyed by the hash of the name; of two animations with the same id, the later one in the
        // list wins.
        foreach (var anim in _animations) _animMap[anim._id] = anim;
        Play(_defaultAnim, false);
    }

    public void Play(string name, bool force) => Play(GetAnimData(AnimationIds.Hash(name)), force);

    public void Play(int id, bool force) => Play(GetAnimData(id), force);

    public void Play(SpriteAnimData? data, bool force)
    {
        if (data is null) return;
        if (!force)
        {
            // A blocking animation gives way only to a forced Play or its own end. The next check
            // lets the per-update movement request repeat without restarting the animation.
            if (_activeAnim is not null && _activeAnim._blocks) return;
            if (data == _activeAnim) return;
        }
        if (data._frames.Count == 0)
        {
            World.Log.Warning($"ANIM: No frames in: {data._name}");
            return;
        }
        _activeAnim = data;
        // Fills the per-frame time overrides that GetFrameTime reads in OnUpdate.
        data.Init();
        _animTimer = 0f;
        _currFrameIndex = 0;
        Show(data, 0);
    }

    public SpriteAnimData? GetAnimData(int id) => _animMap.GetValueOrDefault(id);

    public void SetMoveSpeed(float speed) => _moveSpeed = speed;

    public void HandleMovementAnim()
    {
        // Without a fall animation, an airborne actor uses move or idle. A speed equal to the
        // threshold counts as moving.
        if (_isGrounded || _fallAnim is null) Play(_moveSpeed >= _moveThreshold ? _moveAnim : _idleAnim, false);
        else Play(_fallAnim, false);
    }

    protected override void OnUpdate()
    {
        if (_handleMovement) HandleMovementAnim();
        var anim = _activeAnim;
        if (anim is null) return;
        _animTimer += Time.DeltaTime;
        float d = anim.GetFrameTime(_currFrameIndex);
        if (_animTimer <= d) return;
        // Keeps the remainder: with 0.2 per frame and the timer at 0.25, 0.05 carries over. At
        // most one frame is stepped per update.
        _animTimer -= d;
        _currFrameIndex++;
        if (_currFrameIndex < anim._frames.Count)
        {
            Show(anim, _currFrameIndex);
            return;
        }

        // The end of the animation.
        if (anim._loops) _currFrameIndex = 0;
        // Exit data takes precedence over looping. Play resets the index to 0, but refuses an exit
        // without frames and leaves the old animation active.
        if (anim._exitData is not null) Play(anim._exitData, true);
        var now = _activeAnim!;
        if (now._loops)
        {
            Show(now, _currFrameIndex);
            return;
        }
        if (now._exitData is null || _currFrameIndex >= now._frames.Count)
        {
            // Stops where it is; a one-shot whose exit was refused stays on its last frame.
            _activeAnim = null;
            return;
        }
        Show(now, _currFrameIndex);
    }

    private void Show(SpriteAnimData anim, int frame)
    {
        if (_renderer is not null) _renderer.Sprite = anim._frames[frame];
    }
}
