/*
 * Feeds scripted key presses to the player controller and checks what arrives at the body, the
 * sword's motor, the key store and the game events. Each test calls Build before it touches the
 * world, because Rig, Actor and Joint only read what Build has made. HoldFor then schedules the
 * keys and steps exactly the frames they are held, so the assertions see the state left by the
 * last held frame. Tests that care about stored bindings fill their settings store before Build,
 * as the controller has taken its keys from it by the time Build returns.
 */
using Hingeblade.Actors;
using Hingeblade.Core;
using Hingeblade.Engine.Hosting;
using Hingeblade.Engine.Storage;
using Hingeblade.Game.Tests.Actors;
using Hingeblade.Player;
using Hingeblade.Prefabs;

namespace Hingeblade.Game.Tests.Player;

public sealed class PlayerControllerTests : IDisposable
{
    /// <summary>
    /// Made by Build and not in a constructor, because the tests need different worlds: a
    /// development run, a settings store or another start position.
    /// </summary>
    private ActorRig? _rig;
    private PlayerController _controller = null!;

    private ActorRig Rig => _rig!;
    private ScriptedInput Input => Rig.Game.Runner.Input;

    /// <summary>
    /// The start position serves both the body and the respawn point, so a respawn brings the
    /// player back to where the test began.
    /// </summary>
    private void Build(bool dev = false, SettingsStore? settings = null, Vector3? at = null)
    {
        _rig = new ActorRig(new WorldOptions { App = new AppServices { IsDevelopment = dev }, Settings = settings });
        var actor = PlayerBuilder.BuildBody(Rig.World, at ?? new Vector3(0f, 0.3f, 0f));
        var sword = PlayerBuilder.BuildSword(Rig.World, actor);
        _controller = Rig.World.CreateObject("Player").AddComponent<PlayerController>(p =>
        {
            p._playerActor = actor;
            p._sword = sword;
            p._respawnPos = at ?? new Vector3(0f, 0.3f, 0f);
            p.useKeyboardInput = true;
        });
        // Gives the components time to start and the body, placed at y = 0.3, time to settle. The
        // walk keys act only on a grounded body, so tests that walk depend on these frames.
        Rig.Frames(5);
    }

    /// <summary>
    /// The rig is null if a test fails before Build has made it.
    /// </summary>
    public void Dispose() => _rig?.Dispose();

    private PlayerActor Actor => _controller._playerActor!;
    private Engine.Physics.HingeJoint2D Joint => _controller._sword!._swordJoint!;

    /// <summary>
    /// Presses the keys together, starting with the next frame to run, and steps as many frames as
    /// they are held. After HoldFor(3, D) the key has been down for three frames and is up in the
    /// next one, unless it is pressed again.
    /// </summary>
    private void HoldFor(int frames, params KeyCode[] keys)
    {
        long at = Rig.Game.Runner.NextFrame;
        foreach (var k in keys) Input.Press(at, k, frames);
        Rig.Frames(frames);
    }

    /// <summary>
    /// Left counts as -1 for walking and -500 for the sword, right as 1 and 500. An opposite pair
    /// must give 0, also across devices, as with the left mouse button and the right arrow.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.D }, 1f, 0f)]
    [InlineData(new[] { KeyCode.A }, -1f, 0f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    [InlineData(new[] { KeyCode.LeftArrow }, 0f, -500f)]
    [InlineData(new[] { KeyCode.RightArrow }, 0f, 500f)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.RightArrow }, 0f, 0f)]
    [InlineData(new[] { KeyCode.Mouse0 }, 0f, -500f)]
    [InlineData(new[] { KeyCode.Mouse1 }, 0f, 500f)]
    [InlineData(new[] { KeyCode.Mouse0, KeyCode.RightArrow }, 0f, 0f)]
    [InlineData(new[] { KeyCode.JoystickButton13 }, -1f, 0f)] // d-pad left
    [InlineData(new[] { KeyCode.JoystickButton16 }, 0f, 500f)] // right trigger
    public void Held_keys_walk_and_turn_the_sword_and_opposite_pairs_cancel_out(KeyCode[] keys, float walk, float motor)
    {
        Build();
        HoldFor(3, keys);

        Assert.Equal(walk, Actor.MoveDir);
        // A net speed of 0 must switch the motor off entirely, so the speed left in the joint is
        // compared only when a turn is expected.
        Assert.Equal(motor != 0f, Joint.UseMotor);
        if (motor != 0f) Assert.Equal(motor, Joint.Motor.MotorSpeed);
    }

    [Fact]
    public void In_the_air_the_walk_keys_send_a_stop_but_the_sword_still_turns()
    {
        Build(at: new Vector3(0f, 6f, 0f));
        // Confirms the premise: the five frames of Build are too few for a fall from y = 6 to
        // reach the ground.
        Assert.False(Actor._isGrounded);
        HoldFor(3, KeyCode.D, KeyCode.LeftArrow);

        Assert.Equal(0f, Actor.MoveDir);
        Assert.True(Joint.UseMotor);
    }

    [Fact]
    public void Without_control_the_actor_stops_and_the_motor_is_off_but_the_checkpoint_key_still_works()
    {
        Build();
        HoldFor(3, KeyCode.D, KeyCode.LeftArrow);
        // Walk and motor were both running up to here, so the zeros below show that losing control
        // stops them, not merely that they never started.
        _controller._allowControl = false;
        _controller._checkPointPos = new Vector3(5f, 2f, 0f);
        HoldFor(2, KeyCode.D, KeyCode.LeftArrow, KeyCode.R);

        Assert.Equal(0f, Actor.MoveDir);
        Assert.False(Joint.UseMotor);
        // No fader in this world: the return is immediate.
        Assert.Equal(5f, Actor.Transform.Position.X, 0.2f);
        // The return has to carry the sword along, or the hinge would be left stretched between
        // the old place and x = 5.
        Assert.Equal(Actor.Transform.Position.XY(), Joint.ConnectedWorldAnchor, new Vector2Comparer(0.05f));
    }

    [Fact]
    public void A_dead_player_gets_no_controls_not_even_the_checkpoint_key()
    {
        Build();
        _controller._checkPointPos = new Vector3(5f, 2f, 0f);
        // The damage is meant to kill outright. The checkpoint key then must not bring the body to
        // x = 5, so it is expected to stay near 0.
        Actor.TakeDamage(99, null, false);
        HoldFor(2, KeyCode.R, KeyCode.LeftArrow);

        Assert.Equal(0f, Actor.Transform.Position.X, 0.2f);
        Assert.False(Joint.UseMotor);
    }

    /// <summary>
    /// Three presses of Equals and one of Minus make 3 - 1 = 2 in a development run, and leave the
    /// length at 0 in any other.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void The_development_keys_grow_the_sword_only_in_a_development_run(bool dev, int length)
    {
        Build(dev);
        foreach (var key in new[] { KeyCode.Equals, KeyCode.Equals, KeyCode.Equals, KeyCode.Minus })
        {
            HoldFor(1, key);
            // A frame with the key up separates the presses; otherwise the three Equals in a row
            // would read as one long hold.
            Rig.Frames(1);
        }

        Assert.Equal(length, _controller._sword!._length);
    }

    [Theory]
    [InlineData(KeyCode.RightBracket, 1)]
    [InlineData(KeyCode.LeftBracket, 0)]
    public void A_development_stage_change_sends_the_player_back_to_the_start_so_no_stage_lands_on_it(KeyCode key, int stage)
    {
        Build(dev: true, at: new Vector3(0f, 0.3f, 0f));
        // The dragon room sits after the active stage, solid where the player will be standing.
        var room = Rig.World.CreateObject("Dragon Room");
        // Covers x from -1 to 3 and y from 0 to 1.2, measured from the room's own position.
        room.AddComponent<Hingeblade.Engine.Physics.BoxCollider2D>(b => { b.Size = new Vector2(4f, 1.2f); b.Offset = new Vector2(1f, 0.6f); });
        var stages = Rig.World.CreateObject("Stages").AddComponent<StageManager>(m =>
        {
            m._dragonRoom = room;
            m._stages = [Rig.World.CreateObject("Stage 0"), Rig.World.CreateObject("Stage 1")];
        });
        // Starts on the other stage, so that a single press of the key leads to the expected one:
        // 0 to 1 with the right bracket, 1 to 0 with the left.
        stages.SetStage(key == KeyCode.RightBracket ? 0 : 1);
        // Places the player where the room is going to land. For stage 1 this is x = 61, the
        // middle of the room's box if the room then stands at x = 60; for stage 0 it is x = 31.
        _controller.TeleportPlayer(new Vector3(30f * (stage + 1) + 1f, 0.3f, 0f));
        Rig.Frames(2);

        HoldFor(1, key);
        Rig.Frames(2);

        Assert.Equal(stage, stages._activeStage);
        Assert.Equal(0f, Actor.Transform.Position.X, 0.3f);
        // The expression is non-null only when the collider found at the body's position belongs
        // to the room. A hit on another object's collider is let through.
        Assert.Null(Rig.World.Physics.OverlapPoint(Actor._rigidBody!.Position, Layers.Mask("Default")) is { } c && c.GameObject == room ? c : null);
    }

    [Fact]
    public void H_switches_to_the_on_screen_buttons_which_then_are_the_only_input_read()
    {
        Build();
        var ui = Rig.World.CreateObject("Controls").AddComponent<MobileControlsUI>();
        ui._moveLeft = ui.GameObject.AddComponent<HoldableButton>();
        ui._swordRight = Rig.World.CreateObject("Sword Right").AddComponent<HoldableButton>();
        HoldFor(1, KeyCode.H);
        Assert.False(_controller.useKeyboardInput);

        ui._moveLeft._pressed = true;
        ui._swordRight._pressed = true;
        // The keys ask for right and sword left, the buttons for the opposite. A walk of -1 with a
        // motor speed of 500 can therefore come only from the buttons.
        HoldFor(2, KeyCode.D, KeyCode.LeftArrow);

        Assert.Equal(-1f, Actor.MoveDir);
        Assert.Equal(500f, Joint.Motor.MotorSpeed);
        Assert.True(Joint.UseMotor);
    }

    [Fact]
    public void Bindings_come_from_the_store_with_the_defaults_for_missing_ones_and_are_written_back_on_save()
    {
        var store = SettingsStore.InMemory();
        // Only this binding is stored, so the five others compared below have to fall back to
        // their defaults.
        store.SetInt(PlayerController.MOVE_LEFT_KEY, (int)KeyCode.J);
        Build(settings: store);

        Assert.Equal(KeyCode.J, _controller._moveLeftKey);
        Assert.Equal(
            new[] { KeyCode.D, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.R, KeyCode.Alpha0 },
            new[] { _controller._moveRightKey, _controller._swordLeftKey, _controller._swordRightKey, _controller._checkPointKey, _controller._fullResetKey });
        // A is the default for walking left, but the stored J replaces it rather than adding a
        // second key.
        HoldFor(3, KeyCode.A);
        Assert.Equal(0f, Actor.MoveDir);
        HoldFor(3, KeyCode.J);
        Assert.Equal(-1f, Actor.MoveDir);

        // Restoring also writes to the store: J is overwritten with A, and bindings that were
        // never stored now have a value.
        _controller.RestoreDefaultKeyMapping();
        Assert.Equal((int)KeyCode.A, store.GetInt(PlayerController.MOVE_LEFT_KEY));
        // Alpha0 and LeftArrow are written here as plain numbers. Saved bindings are integers, so
        // a renumbered KeyCode would change the meaning of existing settings, and these two lines
        // would notice it.
        Assert.Equal(48, store.GetInt(PlayerController.FULL_RESET_KEY));
        Assert.Equal(276, store.GetInt(PlayerController.SWORD_LEFT_KEY));
    }

    [Fact]
    public void Money_potions_and_abilities_keep_their_bounds_and_report_as_the_callers_expect()
    {
        Build();
        var money = new List<int>();
        var capacity = new List<int>();
        var potions = new List<int>();
        var unlocks = new List<AbilityId>();
        // Local functions give each handler a name, so that the same one can be unregistered at
        // the end.
        void M(int v) => money.Add(v);
        void C(int v) => capacity.Add(v);
        void P(int v) => potions.Add(v);
        void U(AbilityId v) => unlocks.Add(v);
        EventManager.onPlayerMoneyChanged.Register(M);
        EventManager.onPlayerMaxPotionsChanged.Register(C);
        EventManager.onPlayerPotionsCountChanged.Register(P);
        EventManager.onPlayerAbilityUnlock.Register(U);
        try
        {
            // The balance stops at 0, yet the event reports the requested -500 and not the change
            // of 0 that was applied.
            _controller.AddMoney(-500);
            Assert.Equal(0, _controller._money);
            Assert.Equal(new[] { -500 }, money);
            _controller.AddMoney(100);
            // 100 + int.MaxValue does not fit in an int. The balance must stop at the maximum
            // instead of wrapping to a negative number.
            _controller.AddMoney(int.MaxValue);
            Assert.Equal(int.MaxValue, _controller._money);
            _controller.AddMoney(-int.MaxValue);
            // int.MinValue has no positive counterpart in an int, so code that negates the amount
            // would overflow. The balance is already 0 and must stay there.
            _controller.AddMoney(int.MinValue);
            Assert.Equal(0, _controller._money);
            money.Clear();
            _controller._maxPotions = int.MaxValue;
            _controller._potionsCount = 100;
            // The same limit for potions: neither the count nor the capacity may wrap when the sum
            // exceeds int.MaxValue.
            _controller.AddPotions(int.MaxValue);
            Assert.Equal(int.MaxValue, _controller._potionsCount);
            _controller.AddMaxPotions(int.MaxValue);
            Assert.Equal((int.MaxValue, int.MaxValue), (_controller._maxPotions, _controller._potionsCount));
            capacity.Clear();
            potions.Clear();

            _controller._maxPotions = 3;
            _controller._potionsCount = 1;
            // More capacity also refills the potions: the maximum goes from 3 to 5 and the count
            // from 1 to 5, not to 3.
            _controller.AddMaxPotions(2);
            Assert.Equal((5, 5), (_controller._potionsCount, _controller._maxPotions));
            _controller._potionsCount = 2;
            // Adding no capacity still refills, from 2 to 5. Hence two potion events of 5, but
            // only one capacity event.
            _controller.AddMaxPotions(0);
            Assert.Equal(5, _controller._potionsCount);
            Assert.Equal(new[] { 2 }, capacity);
            Assert.Equal(new[] { 5, 5 }, potions);

            _controller.UnlockAbility(AbilityId.DoubleJump);
            // Puts the jump count back by hand, so the second unlock has something to do. It must
            // set 2 again without raising the unlock event a second time.
            Actor._maxNumJumps = 1;
            _controller.UnlockAbility(AbilityId.DoubleJump);
            Assert.Equal(2, Actor._maxNumJumps);
            Assert.Equal(new[] { AbilityId.DoubleJump }, unlocks);
        }
        finally
        {
            // The events are static and outlive the test. Unregistering in the finally block keeps
            // a failed assertion from leaving these handlers attached for later tests.
            EventManager.onPlayerMoneyChanged.Unregister(M);
            EventManager.onPlayerMaxPotionsChanged.Unregister(C);
            EventManager.onPlayerPotionsCountChanged.Unregister(P);
            EventManager.onPlayerAbilityUnlock.Unregister(U);
        }
    }

    /// <summary>Counts interactions; willing or not as the test says.</summary>
    private sealed class Talker : Behaviour, IInteractable
    {
        /// <summary>
        /// Lets a test refuse the interaction while the talker remains the controller's target.
        /// </summary>
        public bool Willing = true;
        public int Interactions;

        public bool CanInteract() => Willing;

        public void Interact() => Interactions++;

        public void OnInteractionRangeEntered()
        {
        }

        public void OnInteractionRangeExited()
        {
        }
    }

    [Fact]
    public void The_interact_key_and_the_pads_north_button_start_an_interaction_only_with_a_willing_target_and_while_in_control()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(PlayerController.INTERACT_KEY, (int)KeyCode.F);
        Build(settings: store);
        var talker = Rig.World.CreateObject("Talker").AddComponent<Talker>();
        _controller.SetInteractionTarget(talker);

        HoldFor(3, KeyCode.E);
        Assert.Equal(0, talker.Interactions); // rebound: E is just a key now
        HoldFor(3, KeyCode.F);
        // The pad's button is separate from the stored key, so it still works after the rebinding
        // and brings the count to 2.
        HoldFor(3, PadBindings.Default.Interact);
        Assert.Equal(2, talker.Interactions); // once per press, not per held frame

        // Tries the two refusals one at a time: first an unwilling target with control, then a
        // willing target without it. Neither may raise the count.
        talker.Willing = false;
        HoldFor(3, KeyCode.F);
        talker.Willing = true;
        _controller._allowControl = false;
        HoldFor(3, KeyCode.F);
        Assert.Equal(2, talker.Interactions);

        _controller._allowControl = true;
        talker.GameObject.Destroy();
        Rig.Frames(1);
        // Control is back, so only the destroyed target stands in the way; the controller must
        // have let go of it by the end of this press.
        HoldFor(3, KeyCode.F);
        Assert.Null(_controller._interactionTarget);

        _controller.RestoreDefaultKeyMapping();
        Assert.Equal((int)KeyCode.E, store.GetInt(PlayerController.INTERACT_KEY));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal, and equal values must share a hash
        /// code. One constant for all keeps that rule.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
