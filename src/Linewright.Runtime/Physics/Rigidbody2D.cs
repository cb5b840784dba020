using System.Numerics;
using Linewright.Runtime.Diagnostics;
using Linewright.Runtime.Scene;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Linewright.Runtime.Physics;

/// <summary>
/// A 2D rigid body. Colliders on this object and on descendants without a body of their own
/// become its fixtures. Mass is <see cref="mass"/> unless <see cref="useAutoMass"/> (then the
/// colliders' densities decide). Gravity scale is applied as a force before every step.
/// Angles are in degrees, angular velocity in degrees per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [EditorField] RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    [EditorField] float _mass = 1f;
    [EditorField] bool _useAutoMass;
    [EditorField] float _gravityScale = 1f;
    [EditorField] float _drag;
    [EditorField] float _angularDrag = 0.05f;
    [EditorField] bool _freezeRotation;
    [EditorField] bool _isBullet;
    internal BodyLink link;
    internal readonly List<Collider2D> colliders = new();

    public RigidbodyType2D bodyType { get => _bodyType; set { _bodyType = value; if (link != null) { link.body.BodyType = ToAether(value); RecomputeMass(); link.body.Awake = true; } } }
    public bool isKinematic { get => _bodyType == RigidbodyType2D.Kinematic; set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic; }
    public float mass
    {
        get => link != null && _bodyType == RigidbodyType2D.Dynamic ? link.body.Mass : _mass;
        set { if (SaneMass(value)) _mass = value; RecomputeMass(); }
    }

    /// <summary>Zero, negative or infinite mass breaks the solver for every body it touches: such a mass is refused.</summary>
    bool SaneMass(float value)
    {
        if (value > 0f && float.IsFinite(value)) return true;
        Log.Warning($"PHYSICS: '{sceneObject?.name}': mass {value} refused, keeping {(_mass > 0f && float.IsFinite(_mass) ? _mass : 1f)}");
        return false;
    }
    public bool useAutoMass { get => _useAutoMass; set { _useAutoMass = value; RecomputeMass(); } }
    public float gravityScale { get => _gravityScale; set => _gravityScale = value; }
    public float drag { get => _drag; set { _drag = value; if (link != null) link.body.LinearDamping = value; } }
    public float angularDrag { get => _angularDrag; set { _angularDrag = value; if (link != null) link.body.AngularDamping = value; } }
    public bool freezeRotation { get => _freezeRotation; set { _freezeRotation = value; if (link != null) link.body.FixedRotation = value; } }
    public bool isBullet { get => _isBullet; set { _isBullet = value; if (link != null) link.body.IsBullet = value; } }

    static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>Creates the body on first use (components of a clone wake in any order).</summary>
    internal BodyLink EnsureBody()
    {
        if (link != null) return link;
        link = new BodyLink(world.Physics, transform, this, ToAether(_bodyType));
        var b = link.body;
        b.LinearDamping = _drag; b.AngularDamping = _angularDrag; b.FixedRotation = _freezeRotation; b.IsBullet = _isBullet;
        b.Enabled = sceneObject.activeInHierarchy && enabled;
        RecomputeMass();
        return link;
    }

    protected internal override void Awake() => EnsureBody();
    protected internal override void OnEnable() { EnsureBody().body.Enabled = true; }
    protected internal override void OnDisable() { if (link != null) link.body.Enabled = false; }
    protected internal override void OnDestroy() { link?.Destroy(); link = null; }

    internal void RecomputeMass()
    {
        if (link == null) return;
        var body = link.body;
        if (!SaneMass(_mass)) _mass = 1f;
        if (body.BodyType != BodyType.Dynamic) return;
        if (body.FixtureList.Count == 0) { body.Mass = MathF.Max(_mass, 1e-4f); return; }
        if (_useAutoMass)
        {
            foreach (var f in body.FixtureList) if (f.Tag is Collider2D c) f.Shape.Density = MathF.Max(c.density, 1e-4f);
            body.ResetMassData();
            return;
        }
        float m0 = AtRest(body) ? UnitDensityMass(body) : MassAtUnitDensity(body);
        if (m0 <= 0f) { body.Mass = MathF.Max(_mass, 1e-4f); return; }
        float k = MathF.Max(_mass, 1e-4f) / m0;
        foreach (var f in body.FixtureList) f.Shape.Density = k;
        body.ResetMassData();
    }

    /// <summary>The body's mass with every shape at density 1, as Aether makes it.</summary>
    static float MassAtUnitDensity(Body body)
    {
        foreach (var f in body.FixtureList) f.Shape.Density = 1f;
        body.ResetMassData();
        return body.Mass;
    }

    /// <summary>
    /// The same mass without setting a density: at density 1 a shape's mass is its area, and Aether sums them
    /// in fixture order (an empty sum counts as 1). Only the final densities then shape the body.
    /// </summary>
    static float UnitDensityMass(Body body)
    {
        float m = 0f;
        foreach (var f in body.FixtureList) m += f.Shape.MassData.Area;
        return m > 0f ? m : 1f;
    }

    /// <summary>
    /// Every mass reset moves the velocity by the turn times the centre's shift; with no turn it adds only zeros,
    /// which change nothing unless a velocity is minus zero. Then a reset fewer leaves every bit as it was.
    /// </summary>
    static bool AtRest(Body body)
    {
        var v = body.LinearVelocity;
        return body.AngularVelocity == 0f && !IsMinusZero(v.X) && !IsMinusZero(v.Y);
    }

    static bool IsMinusZero(float x) => BitConverter.SingleToInt32Bits(x) == int.MinValue;

    public Vector2 velocity
    {
        get { var v = EnsureBody().body.LinearVelocity; return new Vector2(v.X, v.Y); }
        set { var b = EnsureBody().body; b.LinearVelocity = new AVec(value.X, value.Y); b.Awake = true; }
    }

    public float angularVelocity
    {
        get => EnsureBody().body.AngularVelocity * MathUtil.Rad2Deg;
        set { var b = EnsureBody().body; b.AngularVelocity = value * MathUtil.Deg2Rad; b.Awake = true; }
    }

    /// <summary>The body's rotational inertia about its centre of mass.</summary>
    public float inertia => EnsureBody().body.Inertia;
    /// <summary>The centre of mass in the body's own space.</summary>
    public Vector2 centerOfMass { get { var c = EnsureBody().body.LocalCenter; return new Vector2(c.X, c.Y); } }
    /// <summary>The centre of mass in the world.</summary>
    public Vector2 worldCenterOfMass { get { var c = EnsureBody().body.WorldCenter; return new Vector2(c.X, c.Y); } }

    public Vector2 position { get { var p = EnsureBody().body.Position; return new Vector2(p.X, p.Y); } }
    public float rotation => EnsureBody().body.Rotation * MathUtil.Rad2Deg;
    public bool IsAwake() => link != null && link.body.Awake;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        var b = EnsureBody().body;
        if (b.BodyType != BodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(new AVec(force.X, force.Y));
        else b.ApplyForce(new AVec(force.X, force.Y));
        b.Awake = true;
    }

    /// <summary>Moves the body to the point during the next step (kinematic bodies sweep there).</summary>
    public void MovePosition(Vector2 target) => EnsureBody().MoveTo(target);

    /// <summary>Places the body at once, outside the step.</summary>
    public void SetPosition(Vector2 p)
    {
        var pos = transform.position;
        transform.position = new Vector3(p.X, p.Y, pos.Z);
    }
}

