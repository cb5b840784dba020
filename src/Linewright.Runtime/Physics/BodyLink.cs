using System.Numerics;
using Linewright.Runtime.Scene;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Linewright.Runtime.Physics;

/// <summary>
/// Binds one Aether body to one transform: the only place where poses cross between the two.
/// Game code that moves the transform teleports the body before the next step; after the step the
/// body's pose is written back to the transform (static bodies are never written back).
/// </summary>
internal sealed class BodyLink
{
    public readonly Body body;
    public readonly Transform transform;
    public readonly Rigidbody2D rigidbody;
    readonly PhysicsWorld physics;
    int syncedVersion = -1;
    float syncedX, syncedY, syncedAngle;
    Vector2? moveTarget;
    bool clearVelocityAfterMove;

    public BodyLink(PhysicsWorld physics, Transform transform, Rigidbody2D rigidbody, BodyType type)
    {
        this.physics = physics;
        this.transform = transform;
        this.rigidbody = rigidbody;
        var p = transform.position;
        body = physics.aether.CreateBody(new AVec(p.X, p.Y), transform.angle2D, type);
        body.IgnoreGravity = true;
        body.Tag = this;
        Record();
        physics.AddLink(this);
    }

    public int Depth { get { int d = 0; for (var t = transform.parent; t != null; t = t.parent) d++; return d; } }

    void Record()
    {
        var p = transform.position;
        syncedX = p.X; syncedY = p.Y; syncedAngle = transform.angle2D;
        syncedVersion = transform.version;
    }

    /// <summary>Gives the body its transform's pose at once, without a contact search (before shapes are added).</summary>
    public void PlaceBodyNow()
    {
        var p = transform.position;
        var v = new AVec(p.X, p.Y);
        body.SetTransformIgnoreContacts(ref v, transform.angle2D);
        Record();
    }

    public void MoveTo(Vector2 target) => moveTarget = target;

    public void PreStep(float dt, Vector2 gravity)
    {
        if (!body.Enabled) return;
        if (transform.version != syncedVersion)
        {
            var p = transform.position;
            float a = transform.angle2D;
            if (MathF.Abs(p.X - syncedX) > 1e-5f || MathF.Abs(p.Y - syncedY) > 1e-5f || MathF.Abs(a - syncedAngle) > 1e-5f)
            {
                body.SetTransform(new AVec(p.X, p.Y), a);
                body.Awake = true;
            }
            syncedX = p.X; syncedY = p.Y; syncedAngle = a;
            syncedVersion = transform.version;
        }
        if (rigidbody != null && body.BodyType == BodyType.Dynamic && rigidbody.gravityScale != 0f)
        {
            float k = rigidbody.gravityScale * body.Mass;
            body.ApplyForce(new AVec(gravity.X * k, gravity.Y * k));
        }
        if (moveTarget is Vector2 t)
        {
            var pos = body.Position;
            body.LinearVelocity = new AVec((t.X - pos.X) / dt, (t.Y - pos.Y) / dt);
            body.Awake = true;
            moveTarget = null;
            clearVelocityAfterMove = true;
        }
    }

    public void PostStep()
    {
        if (clearVelocityAfterMove)
        {
            clearVelocityAfterMove = false;
            if (body.BodyType == BodyType.Kinematic) body.LinearVelocity = AVec.Zero;
        }
        if (body.BodyType == BodyType.Static || !body.Enabled || !body.Awake && syncedVersion == transform.version) return;
        var bp = body.Position;
        // a body that did not move (a kinematic one at rest, a dynamic one held still) leaves its transform
        // alone: writing the same pose again costs a subtree invalidation and a rotation rebuilt from angles
        if (syncedVersion == transform.version && bp.X == syncedX && bp.Y == syncedY && body.Rotation == syncedAngle) return;
        transform.SetWorldPose2D(bp.X, bp.Y, body.Rotation);
        syncedX = bp.X; syncedY = bp.Y; syncedAngle = body.Rotation;
        syncedVersion = transform.version;
    }

    public void RefreshFilters()
    {
        foreach (var f in body.FixtureList)
            if (f.Tag is Collider2D c) c.ApplyFilter(f);
    }

    public void Destroy()
    {
        physics.RemoveLink(this);
        // a body left behind by a reset belongs to the old world
        body.World?.Remove(body);
    }
}
