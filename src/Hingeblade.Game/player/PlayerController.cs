using Hingeblade.Actors;
using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Presentation;
using Hingeblade.Screens;

namespace Hingeblade.Player;

/// <summary>
/// Turns the player's input into motion and owns the player's progress outside the actor: key bindings, abilities,
/// potions and money, the respawn and checkpoint positions and the current interaction target. Walking works only on
/// the ground; the sword turns at any time.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public const string MOVE_LEFT_KEY = "MoveLeft";
    public const string MOVE_RIGHT_KEY = "MoveRight";
    public const string SWORD_LEFT_KEY = "SwordLeft";
    public const string SWORD_RIGHT_KEY = "SwordRight";
    public const string CHECKPOINT_KEY = "Checkpoint";
    public const string FULL_RESET_KEY = "FullReset";
    public const string INTERACT_KEY = "Interact";

    public const KeyCode DEFAULT_MOVE_LEFT = KeyCode.A;
    public const KeyCode DEFAULT_MOVE_RIGHT = KeyCode.D;
    public const KeyCode DEFAULT_SWORD_LEFT = KeyCode.LeftArrow;
    public const KeyCode DEFAULT_SWORD_RIGHT = KeyCode.RightArrow;
    public const KeyCode DEFAULT_CHECKPOINT = KeyCode.R;
    public const KeyCode DEFAULT_FULL_RESET = KeyCode.Alpha0;
    public const KeyCode DEFAULT_INTERACT = KeyCode.E;

    /// <summary>Start on any pad pauses and resumes, as Escape does.</summary>
    public const KeyCode PAUSE_PAD_BUTTON = KeyCode.JoystickButton6;

    /// <summary>Start and respawn position.</summary>
    public Vector3 _respawnPos;

    /// <summary>Where <see cref="ReturnToCheckPoint"/> sends the player; set by checkpoints.</summary>
    public Vector3 _checkPointPos;

    public PlayerActor? _playerActor;
    public Sword? _sword;

    /// <summary>Size of the sword's motor speed.</summary>
    public float _swordTorque = 500f;

    /// <summary>Walking and turning the sword are read only while true.</summary>
    public bool _allowControl = true;

    public HashSet<AbilityId> _unlockedAbilities = new();
    public int _maxPotions;
    public int _potionsCount;
    public int _money = 100;
    public IInteractable? _interactionTarget;

    public KeyCode _moveLeftKey = DEFAULT_MOVE_LEFT;
    public KeyCode _moveRightKey = DEFAULT_MOVE_RIGHT;
    public KeyCode _swordLeftKey = DEFAULT_SWORD_LEFT;
    public KeyCode _swordRightKey = DEFAULT_SWORD_RIGHT;
    public KeyCode _checkPointKey = DEFAULT_CHECKPOINT;
    public KeyCode _fullResetKey = DEFAULT_FULL_RESET;

    /// <summary>Talks to, or buys from, the interaction target.</summary>
    public KeyCode _interactKey = DEFAULT_INTERACT;

    /// <summary>Pad buttons beside the stored keys (any pad; the desktop reports pads in controller order).</summary>
    public PadBindings _pad = PadBindings.Default;

    /// <summary>While above 0, controls are skipped.</summary>
    internal float _inputBlockTimer;

    private bool _firstUpdate = true;
    private bool _startingSwordSet;
    internal bool _isReturningToCheckpoint;

    /// <summary>True: keyboard, mouse and pads are read; false: the on-screen buttons.</summary>
    public bool useKeyboardInput;

    private static readonly Singleton<PlayerController> s_one = new();
    public static PlayerController? Instance => s_one.Current;

    protected override void OnCreate()
    {
        if (!s_one.Claim(this)) return;
    }

    protected override void OnStart() => RestoreKeyMapping();

    protected override void OnUpdate()
    {
        if (_firstUpdate) FirstUpdateSetup();
        if (!_startingSwordSet) StartingSwordSetup();
        // Escape (or a pad's Start) toggles the pause screen; a paused game reads nothing more. While a key
        // assignment waits, the same press cancels the assignment instead.
        var pause = PauseButtonUI.Instance;
        bool assigning = pause?._pauseScreen is PauseScreenUI { IsAssigning: true } || TextFieldUI.HoldsKeys(World);
        // On the completion screen Start is the pad's way on to the next lap, not a pause.
        bool startPauses = Main.Instance is not { _state: Main.GameState.Complete };
        if (pause is not null && !assigning && (Input.GetKeyDown(KeyCode.Escape) || (startPauses && Input.GetKeyDown(PAUSE_PAD_BUTTON)))) pause.Toggle();
        if (pause is { _isPaused: true }) return;
        if (World.App.IsDevelopment) DevelopmentKeys();
        if (_inputBlockTimer > 0f)
        {
            _inputBlockTimer -= Time.DeltaTime;
            return;
        }
        // A dead player gets no controls at all, checkpoint and full reset included.
        if (_playerActor is null || _playerActor._isAlive) Controls();
    }

    /// <summary>Waits for the content scene, then gives the sword the length of the starting stage and places the player.</summary>
    private void FirstUpdateSetup()
    {
        var main = Main.Instance;
        if (main is not null && main.LoadedScene is null) return;
        _firstUpdate = false;
        _sword?.UpdateSwordState();
        RespawnPlayer();
    }

    /// <summary>
    /// A run started at a later stage (practice) gets the matching sword, once the content scene with its stage
    /// manager is in (the base scene reports itself loaded first); rooms without stages count as stage 0.
    /// </summary>
    private void StartingSwordSetup()
    {
        var main = Main.Instance;
        if (main is not null && (main.LoadedScene is null || main.LoadedSceneIndex == 0)) return;
        _startingSwordSet = true;
        int stage = StageManager.Instance?._activeStage ?? 0;
        for (int i = 0; i < stage; i++) _sword?.Grow();
        _sword?.UpdateSwordState();
    }

    private void DevelopmentKeys()
    {
        bool endRun = Input.GetKeyDown(KeyCode.Alpha9), shrink = Input.GetKeyDown(KeyCode.Minus), grow = Input.GetKeyDown(KeyCode.Equals);
        bool nextStage = Input.GetKeyDown(KeyCode.RightBracket), previousStage = Input.GetKeyDown(KeyCode.LeftBracket);
        if (!(endRun || shrink || grow || nextStage || previousStage)) return;
        // A run helped along by these keys is kept as practice, never as a record.
        if (Main.Instance is { } main) main._devKeysUsed = true;
        if (endRun) Main.Instance?.EndGame();
        if (shrink) _sword?.Shrink();
        if (grow) _sword?.Grow();
        var stages = StageManager.Instance;
        if (stages is not null && (nextStage || previousStage))
        {
            stages.SetStage(stages._activeStage + (nextStage ? 1 : -1));
            // As after a stage clear: back to the start, or the moved dragon room (or a stage shown anew) could
            // appear right where the player stands and hold it inside solid rock.
            RespawnPlayer();
        }
    }

    private void Controls()
    {
        // H switches between the keys and the on-screen buttons; a finger on a touch screen asks for the buttons.
        if (Input.GetKeyDown(KeyCode.H)) SetInputMode(keyboard: !useKeyboardInput);
        else if (useKeyboardInput && Input.TouchDown) SetInputMode(keyboard: false);
        if (Input.GetKeyDown(_fullResetKey))
        {
            GameplayUtils.RestartGame(World, clearLaps: true);
            return;
        }
        if (Input.GetKeyDown(_checkPointKey) || (useKeyboardInput && Input.GetKeyDown(_pad.Checkpoint))) ReturnToCheckPoint();

        var actor = _playerActor;
        if (actor is null || (Main.Instance?._isLoading ?? false))
        {
            actor?.Move(0f);
            return;
        }
        if (!actor._isAlive) return;
        HandleInteraction();

        var mobile = MobileControlsUI.Instance;
        bool mobileLive = mobile is not null && mobile.GameObject.ActiveInHierarchy;

        float dir = 0f;
        if (actor._isGrounded && _allowControl)
        {
            if (useKeyboardInput)
            {
                dir = (HeldLeft() ? -1f : 0f) + (HeldRight() ? 1f : 0f);
            }
            else if (mobileLive)
            {
                dir = (Pressed(mobile!._moveLeft) ? -1f : 0f) + (Pressed(mobile!._moveRight) ? 1f : 0f);
            }
        }
        actor.Move(dir);

        float speed = 0f;
        if (_allowControl)
        {
            if (useKeyboardInput)
            {
                // A click on an on-screen button is not a sword turn.
                bool mouse = !World.UI.IsPointerOverUI;
                if (Input.GetKey(_swordLeftKey) || _pad.SwordLeftHeld(Input) || (mouse && Input.GetMouseButton(0))) speed = -_swordTorque;
                if (Input.GetKey(_swordRightKey) || _pad.SwordRightHeld(Input) || (mouse && Input.GetMouseButton(1))) speed += _swordTorque;
            }
            else if (mobileLive)
            {
                if (Pressed(mobile!._swordLeft)) speed = -_swordTorque;
                if (Pressed(mobile!._swordRight)) speed += _swordTorque;
            }
        }
        _sword?.SetMotorSpeed(speed);
    }

    /// <summary>
    /// The interact key (or the pad's interact button) going down starts an interaction with the character the player
    /// stands next to, when that character is willing (a shop only when the player can pay) and the player's body is
    /// still in its area. Not while control is taken away. A target that went away with its scene is forgotten.
    /// </summary>
    private void HandleInteraction()
    {
        if (!_allowControl) return;
        if (!Input.GetKeyDown(_interactKey) && !(useKeyboardInput && Input.GetKeyDown(_pad.Interact))) return;
        var target = _interactionTarget;
        if (target is EngineObject engineObject && !engineObject.Exists())
        {
            _interactionTarget = null;
            return;
        }
        // The stored target outlives the player's stay in its area; only one the player still stands in answers.
        if (target is BaseNpcActor npc && !WithinReach(npc)) return;
        if (target is not null && target.CanInteract()) target.Interact();
    }

    private bool WithinReach(BaseNpcActor npc)
    {
        var area = npc._collider;
        var body = _playerActor?._collider;
        if (!area.Exists() || !body.Exists()) return true;
        var a = area.Bounds;
        var b = body.Bounds;
        return a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y;
    }

    private void SetInputMode(bool keyboard)
    {
        useKeyboardInput = keyboard;
        World.Log.Info("Input mode switched: " + (keyboard ? "Keyboard" : "Mobile"));
    }

    private bool HeldLeft() => Input.GetKey(_moveLeftKey) || _pad.MoveLeftHeld(Input);

    private bool HeldRight() => Input.GetKey(_moveRightKey) || _pad.MoveRightHeld(Input);

    private bool Pressed(HoldableButton? button)
    {
        if (button is null || !button.Pressed()) return false;
        // Once per held frame; too chatty for anything but a development run.
        if (World.App.IsDevelopment) World.Log.Info("被按下");
        return true;
    }

    /// <summary>Sends the player to the respawn position and makes it the checkpoint position.</summary>
    public void RespawnPlayer()
    {
        var active = CheckPointTrigger.s_activeCheckPoint;
        if (active.Exists() && !active!._isStart) active.Deactivate();
        _checkPointPos = _respawnPos;
        TeleportPlayer(_respawnPos);
    }

    /// <summary>Fades out, moves the player to the checkpoint position of that moment, fades back; ignored while fading.</summary>
    public void ReturnToCheckPoint()
    {
        if (_isReturningToCheckpoint || StageManager.Instance is { _stageComplete: true }) return;
        _isReturningToCheckpoint = true;
        if (Fader.Instance is null)
        {
            TeleportPlayer(_checkPointPos);
            _isReturningToCheckpoint = false;
            return;
        }
        Fader.Instance.CrossFade(0.33f, 0f, 0.33f, () => TeleportPlayer(_checkPointPos), 0f, () => _isReturningToCheckpoint = false);
    }

    /// <summary>Places the player at <paramref name="pos"/> with a dynamic body at unit scale; velocity is kept.</summary>
    public void TeleportPlayer(Vector3 pos)
    {
        var actor = _playerActor;
        if (actor is null) return;
        if (actor._rigidBody is not null) actor._rigidBody.BodyType = RigidbodyType2D.Dynamic;
        actor.Transform.LocalScale = Vector3.One;
        var camera = Main.Instance?._camController ?? CameraController.Instance;
        if (camera is not null) camera.Enabled = false;
        actor.Transform.Position = pos;
        camera?.SnapToTarget();
        if (camera is not null) camera.Enabled = true;
        if (_sword is not null)
        {
            _sword.Transform.Rotation = Quaternion.Identity;
            // The blade is a body of its own: bring its pivot along, or the hinge would drag it across the level.
            if (_sword._swordJoint is { } joint)
                _sword.Transform.Position = actor.Transform.TransformPoint(new Vector3(joint.ConnectedAnchor, 0f)) - new Vector3(joint.Anchor, 0f);
        }
    }

    public void UnlockAbility(AbilityId id)
    {
        if (_playerActor is not null)
        {
            if (id == AbilityId.Glide) _playerActor._canGlide = true;
            else if (id == AbilityId.DoubleJump) _playerActor._maxNumJumps = 2;
        }
        if (_unlockedAbilities.Add(id)) EventManager.onPlayerAbilityUnlock.Dispatch(id);
    }

    /// <summary>Raises the capacity and fills the potions up to it.</summary>
    public void AddMaxPotions(int amount)
    {
        _maxPotions = SaturatingAdd(_maxPotions, amount);
        AddPotions(_maxPotions);
        if (amount > 0) EventManager.onPlayerMaxPotionsChanged.Dispatch(amount);
    }

    public void AddPotions(int amount)
    {
        _potionsCount = Math.Min(_maxPotions, SaturatingAdd(_potionsCount, amount));
        EventManager.onPlayerPotionsCountChanged.Dispatch(_potionsCount);
    }

    /// <summary>Money never goes below 0 nor wraps past the top; the event carries the requested change.</summary>
    public void AddMoney(int amount)
    {
        _money = Math.Max(0, SaturatingAdd(_money, amount));
        EventManager.onPlayerMoneyChanged.Dispatch(amount);
    }

    // Counts stop at the ends of int instead of wrapping round (100 + int.MaxValue would leave almost nothing).
    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public void SetInteractionTarget(IInteractable? target)
    {
        _interactionTarget?.OnInteractionRangeExited();
        _interactionTarget = target;
        target?.OnInteractionRangeEntered();
    }

    /// <summary>Tells <paramref name="target"/> its range was left; the stored target stays.</summary>
    public void RemoveInteractionTarget(IInteractable target) => target.OnInteractionRangeExited();

    public void RestoreKeyMapping()
    {
        var s = World.Settings;
        _moveLeftKey = (KeyCode)s.GetInt(MOVE_LEFT_KEY, (int)DEFAULT_MOVE_LEFT);
        _moveRightKey = (KeyCode)s.GetInt(MOVE_RIGHT_KEY, (int)DEFAULT_MOVE_RIGHT);
        _swordLeftKey = (KeyCode)s.GetInt(SWORD_LEFT_KEY, (int)DEFAULT_SWORD_LEFT);
        _swordRightKey = (KeyCode)s.GetInt(SWORD_RIGHT_KEY, (int)DEFAULT_SWORD_RIGHT);
        _checkPointKey = (KeyCode)s.GetInt(CHECKPOINT_KEY, (int)DEFAULT_CHECKPOINT);
        _fullResetKey = (KeyCode)s.GetInt(FULL_RESET_KEY, (int)DEFAULT_FULL_RESET);
        _interactKey = (KeyCode)s.GetInt(INTERACT_KEY, (int)DEFAULT_INTERACT);
    }

    public void RestoreDefaultKeyMapping()
    {
        _moveLeftKey = DEFAULT_MOVE_LEFT;
        _moveRightKey = DEFAULT_MOVE_RIGHT;
        _swordLeftKey = DEFAULT_SWORD_LEFT;
        _swordRightKey = DEFAULT_SWORD_RIGHT;
        _checkPointKey = DEFAULT_CHECKPOINT;
        _fullResetKey = DEFAULT_FULL_RESET;
        _interactKey = DEFAULT_INTERACT;
        SaveKeyMapping();
    }

    public void SaveKeyMapping()
    {
        var s = World.Settings;
        s.SetInt(MOVE_LEFT_KEY, (int)_moveLeftKey);
        s.SetInt(MOVE_RIGHT_KEY, (int)_moveRightKey);
        s.SetInt(SWORD_LEFT_KEY, (int)_swordLeftKey);
        s.SetInt(SWORD_RIGHT_KEY, (int)_swordRightKey);
        s.SetInt(CHECKPOINT_KEY, (int)_checkPointKey);
        s.SetInt(FULL_RESET_KEY, (int)_fullResetKey);
        s.SetInt(INTERACT_KEY, (int)_interactKey);
        s.Save();
    }
}
