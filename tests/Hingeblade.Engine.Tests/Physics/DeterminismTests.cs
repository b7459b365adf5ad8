/*
 * Guards the repeatability of the simulation: Run builds a scene from scratch, drives it with
 * inputs that depend only on the step number and returns the final positions as text, and the test
 * compares two such runs. A clock or an unseeded random number added to Run would break the
 * comparison.
 */
using System.Numerics;
using Hingeblade.Engine.Physics;
using static Hingeblade.Engine.Tests.Physics.PhysicsRig;

namespace Hingeblade.Engine.Tests.Physics;

public class DeterminismTests
{
    [Fact]
    public void Same_inputs_give_the_same_positions_after_ten_thousand_steps()
    {
        Assert.Equal(Run(), Run());
    }

    private static string Run()
    {
        var world = TestWorlds.Create();
        Wall(world, new Vector2(0f, -0.5f), new Vector2(40f, 1f), "Ground");
        Wall(world, new Vector2(-20f, 5f), new Vector2(1f, 12f), "Left");
        Wall(world, new Vector2(20f, 5f), new Vector2(1f, 12f), "Right");
        OneWayPlatform(world, new Vector2(3f, 2.5f), new Vector2(5f, 0.3f));
        var body = Ball(world, new Vector2(0f, 0.5f), radius: 0.35f, name: "Body");
        body.FreezeRotation = true;
        var joint = Sword(world, new Vector2(0f, 0.5f), body);
        var crates = new List<Rigidbody2D>();
        for (int i = 0; i < 5; i++) crates.Add(Ball(world, new Vector2(-8f + i * 3f, 4f + i), radius: 0.4f, name: $"Crate{i}"));

        for (int step = 0; step < 10_000; step++)
        {
            // A scripted player: swing one way, then the other, then let go.
            int phase = step / 90 % 3;
            // Steps 0-89 drive at 500, 90-179 at -500, 180-269 have the motor off, and step 270
            // starts over.
            SetMotor(joint, phase == 0 ? 500f : phase == 1 ? -500f : 0f);
            if (step % 200 == 0) body.AddForce(new Vector2(0f, 6f), ForceMode2D.Impulse);
            world.RunFrame();
        }

        var positions = crates.Select(c => c.Transform.Position).Append(body.Transform.Position).Append(joint.Transform.Position);
        // Writes the raw bits of each float, so a difference in the last bit fails the test
        // instead of vanishing in rounded text.
        return string.Join(";", positions.Select(p => $"{BitConverter.SingleToInt32Bits(p.X)},{BitConverter.SingleToInt32Bits(p.Y)}"));
    }
}
