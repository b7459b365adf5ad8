namespace Hingeblade.Engine.Physics;

/// <summary>A hinge motor's settings.</summary>
/// <param name="MotorSpeed">Target speed in degrees per second; positive turns the joint's body counter-clockwise relative to the connected body.</param>
/// <param name="MaxMotorTorque">Largest torque the motor may apply, in the solver's units.</param>
public readonly record struct JointMotor2D(float MotorSpeed, float MaxMotorTorque);

/// <summary>Angle limits of a hinge, in degrees, relative to the angle when the joint was made.</summary>
public readonly record struct JointAngleLimits2D(float Min, float Max);
