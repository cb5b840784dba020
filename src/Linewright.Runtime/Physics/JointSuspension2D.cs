namespace Linewright.Runtime.Physics;

/// <summary>Suspension of a wheel joint: spring frequency in hertz, damping ratio, axis angle in degrees.</summary>
public struct JointSuspension2D
{
    public float dampingRatio;
    public float frequency;
    public float angle;
    public static JointSuspension2D Default => new() { dampingRatio = 0.7f, frequency = 2f, angle = 90f };
}
