using System.Numerics;
using Hingeblade.Engine.Physics;
using static Hingeblade.Engine.Tests.Physics.PhysicsRig;

namespace Hingeblade.Engine.Tests.Physics;

public class HingeTests
{
    [Theory]
    [InlineData(500f)]
    [InlineData(-500f)]
    public void Motor_speed_is_degrees_per_second_and_turns_a_heavy_sword_against_gravity(float speed)
    {
        var world = TestWorlds.Create();
        var joint = Sword(world, Vector2.Zero, holder: null, mass: 2f);
        SetMotor(joint, speed);
        var sword = joint.GetComponent<Rigidbody2D>()!;

        Steps(world, 60);

        Assert.Equal(speed, joint.JointSpeed, tolerance: 25f);
        // Pinned to the world, the world is the connected body: the sword turns the other way.
        Assert.Equal(-speed, sword.AngularVelocity, tolerance: 25f);
        // About 500 degrees in the second, so past the top at least once.
        Assert.InRange(MathF.Abs(joint.JointAngle), 420f, 520f);
        Assert.True(MathF.Sign(joint.JointAngle) == MathF.Sign(speed));
    }

    [Theory]
    [InlineData(-500f, -1f)]
    [InlineData(500f, 1f)]
    public void The_motor_turns_the_connected_body_relative_to_the_hinges_own_body(float speed, float tipSide)
    {
        // The player's rig: the hinge sits on the blade and the body is connected, so a negative speed turns the
        // blade counter-clockwise as seen from the body and an upright tip goes left.
        var world = TestWorlds.Create();
        world.Physics.Gravity = Vector2.Zero;
        var body = Ball(world, Vector2.Zero, radius: 0.35f, mass: 1f, name: "Body");
        body.FreezeRotation = true;
        var joint = Sword(world, Vector2.Zero, body, length: 3f);
        SetMotor(joint, speed);

        Steps(world, 6);

        var blade = joint.GetComponent<Rigidbody2D>()!;
        Assert.Equal(-speed, blade.AngularVelocity, tolerance: 25f);
        Assert.Equal(speed, joint.JointSpeed, tolerance: 25f);
        Assert.True(MathF.Sign(joint.JointAngle) == MathF.Sign(speed), $"joint angle {joint.JointAngle}");
        float tipX = joint.Transform.TransformPoint(new Vector3(0f, 1.5f, 0f)).X - body.Position.X;
        Assert.True(MathF.Sign(tipX) == tipSide, $"tip at {tipX} from the body");
    }

    [Fact]
    public void Switching_the_motor_off_lets_the_sword_swing_freely()
    {
        var world = TestWorlds.Create();
        var joint = Sword(world, Vector2.Zero, holder: null);
        joint.Transform.Rotation = MathEx.RotationZ(-90f);
        joint.Transform.Position = new Vector3(1.5f, 0f, 0f);
        joint.Motor = new JointMotor2D(0f, 250f);
        joint.UseMotor = true;
        Steps(world, 30);
        // Held level by the motor at speed 0 (the joint was made with the blade upright; the world is the connected
        // body, so a blade turned clockwise reads as the world turned counter-clockwise).
        Assert.Equal(90f, joint.JointAngle, tolerance: 1f);

        joint.UseMotor = false;
        float furthest = 90f;
        for (int i = 0; i < 60; i++)
        {
            Steps(world, 1);
            furthest = MathF.Max(furthest, joint.JointAngle);
        }

        Assert.True(furthest > 170f, $"swung down under gravity (furthest {furthest})");
        Assert.Equal(Vector2.Zero, joint.ConnectedWorldAnchor);
    }

    [Fact]
    public void Limits_hold_the_sword_within_its_angles()
    {
        var world = TestWorlds.Create();
        var joint = Sword(world, Vector2.Zero, holder: null);
        joint.Limits = new JointAngleLimits2D(-30f, 45f);
        joint.UseLimits = true;
        SetMotor(joint, 500f);

        Steps(world, 60);

        Assert.Equal(45f, joint.JointAngle, tolerance: 2f);
    }

    [Fact]
    public void The_motor_levers_a_light_body_over_a_one_unit_step()
    {
        var world = TestWorlds.Create();
        Wall(world, new Vector2(-5f, -0.5f), new Vector2(20f, 1f), "Ground");
        Wall(world, new Vector2(10f, 0.5f), new Vector2(16f, 1f), "Step");
        var body = Ball(world, new Vector2(0.6f, 0.35f), radius: 0.35f, mass: 1f, name: "Body");
        // Upright like the player's body; a free-spinning light body would take the motor's torque itself.
        body.FreezeRotation = true;
        var joint = Sword(world, body.Transform.Position.XY(), body, length: 3f, thickness: 0.15f, mass: 1.5f);
        Steps(world, 20);

        // Positive: the blade turns clockwise about the body, sweeps forward and down, plants on the step and vaults
        // the body onto it.
        SetMotor(joint, 500f);
        bool over = RunUntil(world, () => body.Transform.Position.X > 2.5f && body.Transform.Position.Y > 1.2f, 300);

        Assert.True(over, $"body ended at {body.Transform.Position}");
    }

    [Theory]
    [InlineData(500f, false)]
    [InlineData(-500f, false)]
    [InlineData(500f, true)]
    public void A_whipping_sword_does_not_tunnel_through_a_thin_wall_and_the_hinge_holds(float speed, bool freeHolder)
    {
        var world = TestWorlds.Create();
        world.Physics.Gravity = Vector2.Zero;
        Rigidbody2D? holder = null;
        if (freeHolder)
        {
            holder = Ball(world, Vector2.Zero, radius: 0.35f, mass: 1f, name: "Holder");
            holder.Transform.Position = Vector3.Zero;
        }
        var joint = Sword(world, Vector2.Zero, holder, length: 3f, thickness: 0.1f);
        // Walls left and right, 0.2 thick, within the blade's reach; one-way platforms above and below.
        Wall(world, new Vector2(2f, 0f), new Vector2(0.2f, 8f), "Right");
        Wall(world, new Vector2(-2f, 0f), new Vector2(0.2f, 8f), "Left");
        SetMotor(joint, speed);
        joint.Transform.Rotation = MathEx.RotationZ(10f);
        joint.Transform.Position = new Vector3(VectorConversions.Rotate(new Vector2(0f, 1.5f), 10f * MathEx.Deg2Rad), 0f);

        float stretch = 0f;
        float maxTurn = 0f;
        for (int i = 0; i < 120; i++)
        {
            Steps(world, 1);
            stretch = MathF.Max(stretch, Vector2.Distance(joint.WorldAnchor, joint.ConnectedWorldAnchor));
            maxTurn = MathF.Max(maxTurn, MathF.Abs(joint.GetComponent<Rigidbody2D>()!.Rotation));
        }

        Assert.True(maxTurn < 180f, $"blade turned {maxTurn} degrees: it went through a wall");
        Assert.True(stretch < 0.05f, $"hinge stretched {stretch}");
    }

    [Fact]
    public void A_sword_swung_down_onto_a_one_way_platform_stops_on_it()
    {
        var world = TestWorlds.Create();
        var joint = Sword(world, Vector2.Zero, holder: null, length: 3f, thickness: 0.1f);
        OneWayPlatform(world, new Vector2(0f, -1.5f), new Vector2(8f, 0.15f));
        SetMotor(joint, 500f);

        float maxTurn = 0f;
        for (int i = 0; i < 120; i++)
        {
            Steps(world, 1);
            maxTurn = MathF.Max(maxTurn, MathF.Abs(joint.JointAngle));
        }

        Assert.True(maxTurn < 180f, $"blade turned {maxTurn} degrees: it went through the platform");
    }

    private static bool RunUntil(GameWorld world, Func<bool> condition, int maxSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            world.RunFrame();
            if (condition()) return true;
        }
        return false;
    }
}
