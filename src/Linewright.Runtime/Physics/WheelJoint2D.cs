using System.Numerics;
using Linewright.Runtime.Scene;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Linewright.Runtime.Physics;

/// <summary>
/// A wheel on a sprung axis, from this object's body to <see cref="connectedBody"/> (the wheel).
/// Motor speed is in degrees per second; a negative speed rolls the wheel towards +x.
/// </summary>
public sealed class WheelJoint2D : Component
{
    public Rigidbody2D connectedBody;
    /// <summary>Anchor on the wheel, in the wheel's local space (its centre by default).</summary>
    public Vector2 connectedAnchor;
    public bool useMotor = true;
    public JointMotor2D motorValue;
    public JointSuspension2D suspension = JointSuspension2D.Default;
    public bool enableCollision;
    WheelJoint joint;

    public JointMotor2D motor
    {
        get => motorValue;
        set { motorValue = value; Apply(); }
    }

    public bool IsBuilt => joint != null;

    protected internal override void OnEnable() => Build();
    protected internal override void OnDisable() => Remove();
    protected internal override void OnDestroy() => Remove();

    void Build()
    {
        if (joint != null || connectedBody == null || connectedBody.isDestroyed) return;
        var own = GetComponent<Rigidbody2D>();
        if (own == null) return;
        var a = own.EnsureBody().body;
        var b = connectedBody.EnsureBody().body;
        var anchor = connectedBody.transform.TransformPoint(new Vector3(connectedAnchor, 0));
        float ang = suspension.angle * MathUtil.Deg2Rad;
        // the axis is given in world space at creation and kept in the car's frame afterwards
        var axisLocal = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
        var axisWorld = Vector3.TransformNormal(new Vector3(axisLocal, 0), transform.localToWorldMatrix);
        joint = new WheelJoint(a, b, new AVec(anchor.X, anchor.Y), Vector2Norm(axisWorld), true)
        {
            CollideConnected = enableCollision,
        };
        world.Physics.aether.Add(joint);
        Apply();
    }

    static AVec Vector2Norm(Vector3 v) { var n = Vector2.Normalize(new Vector2(v.X, v.Y)); return new AVec(n.X, n.Y); }

    void Apply()
    {
        if (joint == null) return;
        joint.MotorEnabled = useMotor;
        joint.MotorSpeed = motorValue.motorSpeed * MathUtil.Deg2Rad;
        joint.MaxMotorTorque = motorValue.maxMotorTorque;
        joint.Frequency = suspension.frequency;
        joint.DampingRatio = suspension.dampingRatio;
        joint.BodyA.Awake = true;
        joint.BodyB.Awake = true;
    }

    /// <summary>Current wheel spin relative to the body, degrees per second.</summary>
    public float jointSpeed => joint == null ? 0f : joint.JointSpeed * MathUtil.Rad2Deg;

    void Remove()
    {
        if (joint == null) return;
        joint.World?.Remove(joint);
        joint = null;
    }
}
