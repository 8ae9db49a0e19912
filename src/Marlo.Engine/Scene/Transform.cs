/*
 * Keeps the scene tree and places objects in it. The pose is stored as local values; world values
 * are worked out by recursing through the parents on each read, so moving a parent needs no update
 * of its children, while deep chains cost more. World setters go the other way and use the
 * parent's inverse to get a local value. A link has two ends, the child's parent and the parent's
 * child list, and objects without a parent sit in the world's root list instead, so reparenting
 * changes both sides together.
 */
using System.Numerics;

namespace Marlo.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the parent/child tree.
/// World values are computed on demand from the chain of parents.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }

    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }

    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>The transform from local space to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // Matrix4x4 works on row vectors, so the leftmost factor acts first: scale, turn,
            // move, then the parent's matrix. With scale 2, no rotation and position (5, 0, 0),
            // local point (1, 0, 0) lands at (7, 0, 0) in the parent.
            var local = Matrix4x4.CreateScale(_localScale)
                * Matrix4x4.CreateFromQuaternion(_localRotation)
                * Matrix4x4.CreateTranslation(_localPosition);
            return Parent == null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null)
            {
                _localPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
            _localPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        // In a quaternion product the right-hand factor turns first, so the parent's inverse goes
        // on the left to cancel the parent's turn in the getter.
        set => _localRotation = Parent == null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>Scale along the local axes as seen in world space (exact without rotated, skewed parents).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>Rotation as Euler angles in degrees (X pitch, Y yaw, Z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? SceneObject.World.RootIndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            return;
        }
        // Removing first makes the remaining count the last valid insert index: of three children
        // two remain, so int.MaxValue clamps to 2, the end.
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="keepWorld"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
            }
        }
        // These depend on the chain of parents, so they are read before the links change.
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;
        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            SceneObject.World.RemoveRoot(SceneObject);
        }
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
        }
        else
        {
            SceneObject.World.AddRoot(SceneObject);
        }
        if (keepWorld)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Undoes the per-axis product of LossyScale: world scale 6 under parent scale 2 gives
            // local scale 3.
            _localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
        }
        // Comes after the links and local values are set, so code it runs sees the object in its
        // new place.
        SceneObject.OnHierarchyActiveChanged(wasActive);
    }

    /// <summary>Finds a descendant by a path of child names separated by "/" ("Panel/Bar/Label").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Each step commits to the first child of that name, without trying a later namesake if
        // the rest of the path fails. An empty path returns this transform, and inactive objects
        // match too.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>The names from the root down to this object, joined by "/".</summary>
    public string GetPath() => Parent == null ? SceneObject.Name : Parent.GetPath() + "/" + SceneObject.Name;

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal List<Transform> ChildList => _children;

    /// <summary>
    /// A zero divisor returns the world scale unchanged, not infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        const float toDeg = 180f / MathF.PI;
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin gives NaN, so pitch is pinned to 90
        // degrees either way.
        var pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        var yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        // Angles may read back differently from what was set, as Asin keeps pitch within 90
        // degrees of zero: (120, 0, 0) returns as about (60, 180, 180), the same rotation.
        return new Vector3(Wrap(pitch * toDeg), Wrap(yaw * toDeg), Wrap(roll * toDeg));
    }

    /// <summary>
    /// One added turn is enough, since inputs lie within -180 to 180: -30 becomes 330.
    /// </summary>
    private static float Wrap(float degrees) => degrees < 0 ? degrees + 360f : degrees;
}
