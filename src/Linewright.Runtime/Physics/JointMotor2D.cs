namespace Linewright.Runtime.Physics;

/// <summary>Motor of a wheel joint: speed in degrees per second, torque in newton metres.</summary>
public struct JointMotor2D
{
    public float motorSpeed;
    public float maxMotorTorque;
}
