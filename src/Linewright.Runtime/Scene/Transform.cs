using System.Numerics;

namespace Linewright.Runtime.Scene;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. The world matrix is cached
/// and invalidated down the hierarchy whenever a local value changes. World units are metres; x is to
/// the right, y up and z away from the camera (the renderer mirrors z for raylib).
/// </summary>
public sealed class Transform
{
    public SceneObject sceneObject { get; }
    Transform parentTransform;
    internal readonly List<Transform> children = new();
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Matrix4x4 worldMatrix = Matrix4x4.Identity;
    bool worldDirty = true;
    // the world rotation and the inverse world matrix, kept like the world matrix: physics write-back asks
    // for both of every moving body's parent on every step
    Quaternion worldRot = Quaternion.Identity;
    bool worldRotDirty = true;
    Matrix4x4 worldInverse;
    bool worldInverseDirty = true;

    /// <summary>Bumped whenever the world pose of this transform may have changed.</summary>
    public int version { get; private set; }

    internal Transform(SceneObject owner) { sceneObject = owner; }

    public Transform parent => parentTransform;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public ListView<Transform> Children => new(children);
    public int GetSiblingIndex() => parentTransform == null ? 0 : parentTransform.children.IndexOf(this);

    public Transform root
    {
        get { var t = this; while (t.parentTransform != null) t = t.parentTransform; return t; }
    }

    /// <summary>Finds a descendant by name; "a/b" walks one level per segment.</summary>
    public Transform Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            foreach (var c in current.children)
                if (c.sceneObject.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentTransform) if (t == other) return true;
        return false;
    }

    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException("a transform cannot become a child of its own descendant");
        Vector3 wp = position; Quaternion wr = rotation;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays) { position = wp; rotation = wr; }
        Invalidate();
        sceneObject.OnParentChanged();
    }

    internal void InsertChildAt(Transform child, int index)
    {
        child.parentTransform?.children.Remove(child);
        child.parentTransform = this;
        children.Insert(Math.Clamp(index, 0, children.Count), child);
        child.Invalidate();
    }

    internal void DetachFromParent()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
        Invalidate();
    }

    public Vector3 localPosition { get => localPos; set { localPos = value; Invalidate(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); Invalidate(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; Invalidate(); } }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRot);
        set => localRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
                worldMatrix = parentTransform == null ? local : local * parentTransform.localToWorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (parentTransform == null) { localPosition = value; return; }
            localPosition = Vector3.Transform(value, parentTransform.WorldInverse);
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (parentTransform == null) return localRot;
            if (worldRotDirty)
            {
                worldRot = Quaternion.Normalize(Quaternion.Concatenate(localRot, parentTransform.rotation));
                worldRotDirty = false;
            }
            return worldRot;
        }
        set => localRotation = parentTransform == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parentTransform.rotation));
    }

    public Vector3 eulerAngles { get => MathUtil.ToEuler(rotation); set => rotation = MathUtil.FromEuler(value); }

    /// <summary>The world rotation about the view axis, in radians (the angle a 2D body uses).</summary>
    public float angle2D
    {
        get { var m = localToWorldMatrix; return MathF.Atan2(m.M12, m.M11); }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentTransform; p != null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    public Vector3 up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, localToWorldMatrix));
    public Vector3 right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, localToWorldMatrix));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Sets the world pose without touching scale; used by physics write-back.</summary>
    internal void SetWorldPose2D(float x, float y, float angle)
    {
        var world = localToWorldMatrix;
        // keep any tilt out of the view plane, replace only the in-plane angle
        float current = MathF.Atan2(world.M12, world.M11);
        var delta = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - current);
        if (parentTransform == null || parentTransform.localToWorldMatrix.IsIdentity)
        {
            // the usual case (bodies under plain containers): one change, one invalidation
            localPos = new Vector3(x, y, world.M43);
            localRot = Quaternion.Normalize(Quaternion.Concatenate(localRot, delta));
            Invalidate();
            return;
        }
        // what the position and rotation setters would do, with one invalidation of the subtree instead of two
        var rot = Quaternion.Normalize(Quaternion.Concatenate(rotation, delta));
        localPos = Vector3.Transform(new Vector3(x, y, world.M43), parentTransform.WorldInverse);
        localRot = Quaternion.Normalize(Quaternion.Concatenate(rot, Quaternion.Inverse(parentTransform.rotation)));
        Invalidate();
    }

    Matrix4x4 WorldInverse
    {
        get
        {
            if (worldInverseDirty)
            {
                Matrix4x4.Invert(localToWorldMatrix, out worldInverse);
                worldInverseDirty = false;
            }
            return worldInverse;
        }
    }

    void Invalidate()
    {
        worldDirty = worldRotDirty = worldInverseDirty = true;
        version++;
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }
}
