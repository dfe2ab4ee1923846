using System.Numerics;

namespace Korvane.Engine.Core;

/// <summary>
/// Placement of a <see cref="GameObject"/>: local position, rotation and scale relative to its
/// parent. World values are composed on read (scale, then rotation, then translation, then the parent's).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // The Euler angles last set, returned as they were so tweens and editors see no 180-degree flips.
    private Vector3? localEulerHint;

    private TransformWatch? watch;

    // Matrices are cached and recomputed from the same products when a local value, the parent, or
    // the parent's world matrix changed: positions are read many times a frame (targets, drawing)
    // and a chain of products per read was the frame's largest cost.
    private int localVersion;
    private int worldVersion;
    private int cachedLocalVersion = -1;
    private Matrix4x4 cachedLocal;
    private int cachedWorldLocalVersion = -1;
    private int cachedWorldParentVersion;
    private Matrix4x4 cachedWorld;
    private int cachedInverseWorldVersion = -1;
    private bool cachedInverseValid;
    private Matrix4x4 cachedInverse;

    // Watched transforms in this subtree (this one included), so an unwatched subtree costs one test per write.
    private int watchedInSubtree;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Told of every change that may move this transform: its own position, rotation or scale, an
    /// ancestor's, or its parent. One watch may be shared by many transforms; null watches nothing.
    /// </summary>
    public TransformWatch? Watch
    {
        get => watch;
        set
        {
            if (ReferenceEquals(watch, value))
            {
                return;
            }

            var delta = (value is null ? 0 : 1) - (watch is null ? 0 : 1);
            watch = value;
            AddWatchedUpwards(this, delta);
            watch?.Bump();
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Moved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            localEulerHint = null;
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Moved();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEulerHint ?? ToEuler(localRotation);
        set
        {
            localRotation = FromEuler(value);
            localEulerHint = value;
            Moved();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorldMatrix);
        set
        {
            localPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
            Moved();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Parent is null ? LocalEulerAngles : ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    /// <summary>Rotation about the z axis in degrees (the only one a side view needs), local.</summary>
    public float LocalRotationZ
    {
        get => LocalEulerAngles.Z;
        set => LocalEulerAngles = LocalEulerAngles with { Z = value };
    }

    /// <summary>Product of the scales up the hierarchy (exact while no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (cachedLocalVersion != localVersion)
            {
                cachedLocal = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                cachedLocalVersion = localVersion;
            }

            return cachedLocal;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var parent = Parent;
            if (parent is null)
            {
                if (cachedWorldLocalVersion != localVersion || cachedWorldParentVersion != -1)
                {
                    cachedWorld = LocalMatrix;
                    cachedWorldLocalVersion = localVersion;
                    cachedWorldParentVersion = -1;
                    worldVersion++;
                }

                return cachedWorld;
            }

            var parentWorld = parent.LocalToWorldMatrix;
            if (cachedWorldLocalVersion != localVersion || cachedWorldParentVersion != parent.worldVersion)
            {
                cachedWorld = LocalMatrix * parentWorld;
                cachedWorldLocalVersion = localVersion;
                cachedWorldParentVersion = parent.worldVersion;
                worldVersion++;
            }

            return cachedWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var world = LocalToWorldMatrix;
            if (cachedInverseWorldVersion != worldVersion)
            {
                cachedInverseValid = Matrix4x4.Invert(world, out cachedInverse);
                cachedInverseWorldVersion = worldVersion;
            }

            return cachedInverseValid ? cachedInverse : throw new InvalidOperationException($"Transform of '{GameObject.Name}' has a zero scale and cannot be inverted.");
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>A point in this transform's local space to world space (honours parent rotation and scale).</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>A direction to world space: rotation only.</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.RootIndex();

    /// <summary>Moves this transform within its parent's children; later siblings draw on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.SetRootIndex(index);
            return;
        }

        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (string.Equals(child.GameObject.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> it keeps its world
    /// position, rotation and scale (scale exactly only without rotated non-uniform parents); without, it keeps its local values.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent.GameObject.Name}'.");
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        var oldParent = Parent;
        oldParent?.children.Remove(this);
        AddWatchedUpwards(oldParent, -watchedInSubtree);
        Parent = parent;
        parent?.children.Add(this);
        AddWatchedUpwards(parent, watchedInSubtree);
        Moved();

        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
            Moved();
        }

        GameObject.OnParentChanged(oldParent);
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.children.Remove(this);
        AddWatchedUpwards(Parent, -watchedInSubtree);
        Parent = null;
        Moved();
    }

    private static void AddWatchedUpwards(Transform? from, int delta)
    {
        if (delta == 0)
        {
            return;
        }

        for (var t = from; t is not null; t = t.Parent)
        {
            t.watchedInSubtree += delta;
        }
    }

    /// <summary>A local value or the parent changed: drops the cached matrices and tells the watches of this subtree.</summary>
    private void Moved()
    {
        localVersion++;
        if (watchedInSubtree != 0)
        {
            BumpWatches();
        }
    }

    private void BumpWatches()
    {
        watch?.Bump();
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].watchedInSubtree != 0)
            {
                children[i].BumpWatches();
            }
        }
    }

    private static float SafeDivide(float a, float b) => b == 0f ? a : a / b;

    private static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    // Inverse of CreateFromYawPitchRoll (z, then x, then y), angles in 0..360.
    private static Vector3 ToEuler(Quaternion q)
    {
        const float toDegrees = 180f / MathF.PI;
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Wrap(pitch * toDegrees), Wrap(yaw * toDegrees), Wrap(roll * toDegrees));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        return MathF.Abs(d - 360f) < 1e-4f || MathF.Abs(d) < 1e-4f ? 0f : d;
    }
}
