using System.Numerics;

namespace Kestor.Platform;

/// <summary>
/// Place of a scene object: local position, rotation and scale under an optional parent,
/// with the world values derived through the parents.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world;
    private int worldVersion = -1;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    /// <summary>Grows on every change of this transform or of a parent; physics uses it to skip unmoved bodies.</summary>
    public int Version { get; private set; }

    /// <summary>Grows whenever this transform or one above it changes parent.</summary>
    public int HierarchyVersion { get; private set; }

    // Writing the value a transform already has changes nothing: the figures rewrite their limbs every frame,
    // and each real change touches every transform below.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (value == localPosition)
                return;
            localPosition = value;
            MarkMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (value == localRotation)
                return;
            localRotation = value;
            MarkMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale)
                return;
            localScale = value;
            MarkMoved();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>Scale of this object in the world, ignoring rotation between the levels.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    /// <summary>Rotation of Euler angles in degrees, applied about z, then x, then y.</summary>
    public Vector3 EulerAnglesLocal
    {
        set => LocalRotation = GameMath.Euler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Turns this object about the world line through <paramref name="point"/> along <paramref name="axis"/> by
    /// <paramref name="degrees"/>: its position swings round the line and its rotation turns with it. A positive
    /// angle about +x turns up towards forward.
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis == Vector3.Zero)
            return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * GameMath.Deg2Rad);
        SetPositionAndRotation(point + Vector3.Transform(Position - point, turn), Quaternion.Normalize(turn * Rotation));
    }

    /// <summary>Turns this object in place about one of its own axes (<paramref name="localAxis"/>, in its local space).</summary>
    public void Rotate(Vector3 localAxis, float degrees)
    {
        if (localAxis == Vector3.Zero)
            return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * GameMath.Deg2Rad);
        LocalRotation = Quaternion.Normalize(localRotation * turn);
    }

    /// <summary>A point of this object's local space in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var world = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return Parent is null ? world : Parent.TransformPoint(world);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var local = Parent is null ? world : Parent.InverseTransformPoint(world);
        return Vector3.Transform(local - localPosition, Quaternion.Inverse(localRotation)) / localScale;
    }

    /// <summary>
    /// World matrix (scale, rotation, translation) in System.Numerics layout; worked out again only after this
    /// transform or one above it changed, since a drawn crowd asks for every limb's each frame.
    /// </summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldVersion != Version)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                            Matrix4x4.CreateTranslation(localPosition);
                world = Parent is null ? local : local * Parent.LocalToWorld;
                worldVersion = Version;
            }
            return world;
        }
    }

    /// <summary>Puts this transform under a new parent; with <paramref name="keepWorld"/> it stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"{SceneObject.Name} cannot be its own parent");
        }
        var position = Position;
        var rotation = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorld)
        {
            Position = position;
            Rotation = rotation;
        }
        SceneObject.OnParentChanged();
        Reparented();
        MarkMoved();
    }

    /// <summary>The first child with this name, or none.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.SceneObject.Name == name)
                return child;
        }
        return null;
    }

    internal void DetachChild(Transform child) => children.Remove(child);

    private void MarkMoved()
    {
        Version++;
        for (int i = 0; i < children.Count; i++)
            children[i].MarkMoved();
    }

    private void Reparented()
    {
        HierarchyVersion++;
        for (int i = 0; i < children.Count; i++)
            children[i].Reparented();
    }
}
