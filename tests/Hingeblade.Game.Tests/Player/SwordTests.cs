/*
 * Checks the sword directly, without key input: what growing and shrinking do to its model,
 * sprite, mass and attack, how a motor speed reaches the hinge, and when touching a wall makes
 * sound and sparks. The constructor builds the body and sword, links them through a disabled
 * controller and subscribes OnAtk to the static attack event. The tests then call the sword's
 * methods and compare its parts, with _atkEvents holding each reported attack change in order.
 * Dispose removes the subscription so that later tests do not report into this one.
 */
using Hingeblade.Core;
using Hingeblade.Engine.Physics;
using Hingeblade.Game.Tests.Actors;
using Hingeblade.Player;
using Hingeblade.Prefabs;

namespace Hingeblade.Game.Tests.Player;

public sealed class SwordTests : IDisposable
{
    private readonly ActorRig _rig = new();
    private readonly PlayerActor _actor;
    private readonly Sword _sword;
    private readonly List<int> _atkEvents = new();

    public SwordTests()
    {
        _actor = PlayerBuilder.BuildBody(_rig.World, new Vector3(0f, 0.3f, 0f));
        _sword = PlayerBuilder.BuildSword(_rig.World, _actor);
        // The game's drawn blades need no shift; these tests check the growth rule with its own default shifts.
        _sword._graphicShiftIncrement = 0.05f;
        _sword._lastFormGraphicShift = 0.05f;
        // Only there to reach the actor; its input reading would drive the motor.
        _rig.World.CreateObject("Player").AddComponent<PlayerController>(p => { p._playerActor = _actor; p._sword = _sword; p.Enabled = false; });
        EventManager.onPlayerBaseAtkChanged.Register(OnAtk);
        _rig.Frames(1);
    }

    private void OnAtk(int amount) => _atkEvents.Add(amount);

    public void Dispose()
    {
        EventManager.onPlayerBaseAtkChanged.Unregister(OnAtk);
        _rig.Dispose();
    }

    /// <summary>
    /// Each growth adds 1.1 to the scale of 1, so two give 3.2; the last form gives 1 + 4 x 1.2 =
    /// 5.8. The shift rises by 0.05 and the mass by 0.25 per growth, so four give 0.2 and 2.
    /// </summary>
    [Theory]
    [InlineData(1, 2.1f, 0.05f, 1.25f)]
    [InlineData(2, 3.2f, 0.1f, 1.5f)]
    [InlineData(3, 4.3f, 0.15f, 1.75f)]
    [InlineData(4, 5.8f, 0.2f, 2f)] // the last form: 1.2 per segment over the whole length
    [InlineData(7, 5.8f, 0.2f, 2f)] // growing past the last form changes nothing
    public void Growing_stretches_the_model_shifts_the_sprite_adds_mass_and_moves_the_centre_of_mass_to_mid_blade(
        int grows, float scaleY, float shift, float mass)
    {
        for (int i = 0; i < grows; i++) _sword.Grow();

        // Growth stops at the last form, so 7 calls are expected to end at the same length as 4.
        int length = Math.Min(grows, PlayerBuilder.Tuning.FormCount - 1);
        Assert.Equal(length, _sword._length);
        Assert.Equal(length == PlayerBuilder.Tuning.FormCount - 1, _sword.isLastForm);
        Assert.Equal(scaleY, _sword._model!.LocalScale.Y, 0.001f);
        Assert.Equal(1f, _sword._model.LocalScale.X);
        Assert.Equal(shift, _sword._swordSpriteView!.Transform.LocalPosition.Y, 0.001f);
        Assert.Same(_sword._swordSprites[length], _sword._swordSpriteView.Sprite);
        Assert.Equal(mass, _sword.Body!.Mass, 0.001f);
        // The centre of mass follows the stretched blade, at half of its scaled length from the
        // hinge, which changes how the motor and gravity swing it.
        Assert.Equal(new Vector2(0f, scaleY * PlayerBuilder.Tuning.BladeLength / 2f), _sword.Body.CenterOfMass);
        // One event of +1 for each growth that took effect: the row with 7 calls expects four
        // events, not seven.
        Assert.Equal(Enumerable.Repeat(1, length), _atkEvents);
        Assert.Equal(length, _actor._baseAtk);
    }

    [Fact]
    public void Shrinking_stops_at_length_zero_and_never_leaves_the_body_lighter_than_one()
    {
        _sword.Shrink();
        Assert.Equal(0, _sword._length);
        Assert.Empty(_atkEvents);

        _sword.Grow();
        // Lowers the mass by hand so that the floor matters: taking away one growth's 0.25 would
        // leave 0.85, and the body must stay at 1.
        _sword.Body!.Mass = 1.1f;
        _sword.Shrink();

        Assert.Equal(1f, _sword.Body.Mass);
        Assert.Equal(1f, _sword._model!.LocalScale.Y, 0.001f);
        Assert.Equal(new[] { 1, -1 }, _atkEvents);
    }

    [Fact]
    public void A_motor_speed_of_zero_switches_the_motor_off_and_any_other_drives_it_with_half_its_size_as_torque()
    {
        var joint = _sword._swordJoint!;
        _sword.SetMotorSpeed(-500f);
        Assert.True(joint.UseMotor);
        // The speed keeps its sign while the torque is half its size without the sign: 500 / 2 =
        // 250.
        Assert.Equal(new JointMotor2D(-500f, 250f), joint.Motor);

        _sword.SetMotorSpeed(0f);
        Assert.False(joint.UseMotor);
    }

    [Fact]
    public void The_scrape_sound_waits_for_a_quiet_quarter_second_but_every_new_contact_throws_sparks()
    {
        var sfx = _rig.Audio();
        _sword._hitSfx = new[] { ActorRig.Clip("scrape") };
        // The body hangs still in the air; a short wall stands to its upper right, in the blade's sweep.
        _actor._rigidBody!.BodyType = RigidbodyType2D.Kinematic;
        _actor.Transform.Position = new Vector3(0f, 5f, 0f);
        _sword.Transform.Position = _actor.Transform.Position;
        _rig.Box("Wall", new Vector2(1f, 6f), new Vector2(0.4f, 1.4f));
        var sparks = _sword._scrapParticles!;
        sparks.LifetimeMin = sparks.LifetimeMax = 10f; // so bursts add up instead of fading
        _rig.Frames(2);

        // Steps one frame before each check and stops at the first one that meets the condition,
        // leaving the world in that very state. Returns false once the given number of frames has
        // passed.
        bool Until(Func<bool> condition, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                _rig.Frames(1);
                if (condition()) return true;
            }
            return false;
        }

        _sword.SetMotorSpeed(-500f);
        // Throughout this test, emitting sparks stand for the blade touching the wall.
        Assert.True(Until(() => sparks.Emitting, 60), "the blade reached the wall");
        Assert.Equal(1, sfx.OneShotCount);
        _rig.Frames(20); // pressed against it: one contact, however long
        Assert.Equal(1, sfx.OneShotCount);

        _sword.SetMotorSpeed(500f);
        Assert.True(Until(() => !sparks.Emitting, 20), "the blade left the wall");
        _sword.SetMotorSpeed(-500f);
        // Counted while the blade is off the wall. Old particles live for 10 s, so the rise after
        // the next contact is the new burst of at least 10.
        int before = sparks.ParticleCount;
        Assert.True(Until(() => sparks.Emitting, 10), "back on the wall at once");
        Assert.True(sparks.ParticleCount >= before + 10);
        // This contact came too soon after the last one, so it threw sparks but played no second
        // scrape.
        Assert.Equal(1, sfx.OneShotCount);

        _sword.SetMotorSpeed(500f);
        // Keeps the blade away long enough for the quiet time to pass, so the next contact sounds
        // again.
        _rig.Frames(30);
        Assert.False(sparks.Emitting);
        _sword.SetMotorSpeed(-500f);
        Assert.True(Until(() => sparks.Emitting, 90), "round again to the wall");
        Assert.Equal(2, sfx.OneShotCount);
    }
}
