using System.Numerics;

namespace Vellora.Host;

/// <summary>
/// Position, rotation and scale relative to the parent. World axes: x right, y up, z forward.
/// Rotations follow System.Numerics: rotating +z by +90° about y gives +x.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // World values are worked out on first read and kept until this transform or a parent changes. They are
    // computed exactly as walking the chain would, so a cached read is bit for bit the same as a fresh one.
    // Roots keep theirs too: a child's value is only ever valid while a value of its parent's is, so a
    // transform with none valid has none valid below it and invalidating can stop there.
    [Flags]
    private enum Cached : byte { None = 0, Matrix = 1, Inverse = 2, Position = 4, Rotation = 8, Scale = 16 }

    private Cached cached;
    private Matrix4x4 worldMatrix;
    private Matrix4x4 worldInverse;
    private Vector3 worldPosition;
    private Quaternion worldRotation;
    private Vector3 worldScale;

    internal Transform(SceneObject owner) => SceneObject = owner;

    private void Invalidate()
    {
        if (cached == Cached.None) return;
        cached = Cached.None;
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Raised after this transform's own values change (the physics layer listens to move bodies).</summary>
    internal event Action<Transform>? Changed;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { Guard.Finite(value, this, nameof(LocalPosition)); localPosition = value; Invalidate(); Changed?.Invoke(this); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Invalidate(); Changed?.Invoke(this); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { Guard.Finite(value, this, nameof(LocalScale)); localScale = value; Invalidate(); Changed?.Invoke(this); }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll), applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if ((cached & Cached.Matrix) == 0)
            {
                // written out: the library's products fuse on some processors and not on others
                var local = ExactMath.Multiply(ExactMath.Multiply(Matrix4x4.CreateScale(localScale), Matrix4x4.CreateFromQuaternion(localRotation)), Matrix4x4.CreateTranslation(localPosition));
                worldMatrix = Parent is null ? local : ExactMath.Multiply(local, Parent.LocalToWorldMatrix);
                cached |= Cached.Matrix;
            }
            return worldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if ((cached & Cached.Inverse) == 0)
            {
                ExactMath.InvertAffine(LocalToWorldMatrix, out worldInverse);
                cached |= Cached.Inverse;
            }
            return worldInverse;
        }
    }

    public Vector3 Position
    {
        get
        {
            if ((cached & Cached.Position) == 0)
            {
                worldPosition = Parent is null ? localPosition : Parent.TransformPoint(localPosition);
                cached |= Cached.Position;
            }
            return worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if ((cached & Cached.Rotation) == 0)
            {
                worldRotation = Parent is null ? localRotation : Parent.Rotation * localRotation;
                cached |= Cached.Rotation;
            }
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if ((cached & Cached.Scale) == 0)
            {
                worldScale = Parent is null ? localScale : Parent.LossyScale * localScale;
                cached |= Cached.Scale;
            }
            return worldScale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => ExactMath.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => ExactMath.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves along an axis; in the object's own frame by default.</summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates about an axis given in the object's own frame.</summary>
    public void Rotate(Vector3 localAxis, float degrees) =>
        LocalRotation = localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * MathF.PI / 180f);

    /// <summary>A direct child by name, or null.</summary>
    public Transform? FindChild(string name)
    {
        foreach (var c in children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>A descendant by slash-separated path ("A/B/C"), or null.</summary>
    public Transform? FindPath(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            t = t.FindChild(part);
            if (t is null) return null;
        }
        return t;
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? SceneObject.Scene.RootIndexOf(SceneObject);

    /// <summary>Re-parents, keeping the world position and rotation.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        var pos = Position;
        var rot = Rotation;
        // a root leaving or joining the roots tells the scene itself; a move between two parents must say so
        if (Parent != null && parent != null) SceneObject.Scene.OnReparented();
        Parent?.children.Remove(this);
        if (Parent is null) SceneObject.Scene.RemoveRoot(SceneObject);
        Parent = parent;
        Invalidate();
        SceneObject.ActivationChanged();
        if (parent is null) SceneObject.Scene.AddRoot(SceneObject);
        else parent.children.Add(this);
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
        }
        SceneObject.Scene.OnActivationChanged(SceneObject);
    }

    internal void AttachChildRaw(Transform child)
    {
        child.Parent = this;
        child.Invalidate();
        child.SceneObject.ActivationChanged();
        children.Add(child);
    }

    internal void DetachChildRaw(Transform child) => children.Remove(child);

    internal void SetLocalRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = rotation;
        localScale = scale;
        Invalidate();
    }

    /// <summary>Written by the physics layer after a step: no change event, so the body is not moved back.</summary>
    internal void SetWorldFromPhysics(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            localPosition = position;
            localRotation = rotation;
        }
        else
        {
            localPosition = Parent.InverseTransformPoint(position);
            localRotation = Quaternion.Inverse(Parent.Rotation) * rotation;
        }
        Invalidate();
    }

    public override string ToString() => SceneObject.Path;
}
