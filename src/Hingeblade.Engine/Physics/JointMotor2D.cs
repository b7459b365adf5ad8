namespace Hingeblade.Engine.Physics;

/// <summary>A hinge motor's settings.</summary>
/// <param name="MotorSpeed">Target speed in degrees per second; positive turns the connected body counter-clockwise relative to the joint's own body.</param>
/// <param name="MaxMotorTorque">Largest torque the motor may apply, in the solver's units.</param>
public readonly record struct JointMotor2D(float MotorSpeed, float MaxMotorTorque);

/// <summary>Angle limits of a hinge, in degrees: the connected body's angle relative to the joint's own body, from the angle when the joint was made.</summary>
public readonly record struct JointAngleLimits2D(float Min, float Max);
