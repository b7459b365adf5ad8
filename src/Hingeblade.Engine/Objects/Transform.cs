using System.Numerics;

namespace Hingeblade.Engine;

/// <summary>
/// Placement of a game object: local position, rotation and scale relative to its parent, and the ordered list of
/// its children. World space is y-up; angles are in degrees wherever a number of degrees is taken.
/// </summary>
public sealed class Transform
{
    // Walked by index inside the engine: a foreach over Children would box its enumerator every call.
    internal readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform Root => _parent is null ? this : _parent.Root;

    /// <summary>Bumped on every change of this transform or an ancestor; physics uses it to notice teleports.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = PortableGeometry.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, applied z first, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathEx.FromEulerDegrees(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            PortableGeometry.Invert(_parent.LocalToWorld, out var inverse);
            LocalPosition = PortableGeometry.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : PortableGeometry.Concatenate(value, PortableGeometry.Inverse(_parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEulerDegrees(Rotation);
        set => Rotation = MathEx.FromEulerDegrees(value);
    }

    /// <summary>The world scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Vector3 Right => PortableGeometry.Rotate(Vector3.UnitX, Rotation);
    public Vector3 Up => PortableGeometry.Rotate(Vector3.UnitY, Rotation);
    public Vector3 Forward => PortableGeometry.Rotate(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => PortableGeometry.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        PortableGeometry.Invert(LocalToWorld, out var inverse);
        return PortableGeometry.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => PortableGeometry.Rotate(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Rotates about the world z axis by <paramref name="degrees"/>.</summary>
    public void RotateZ(float degrees) => Rotation = PortableGeometry.Concatenate(Rotation, MathEx.RotationZ(degrees));

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null for the scene root). With <paramref name="keepWorld"/>
    /// the world placement stays as it was; without it the local values stay and the world placement follows the parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        bool wasActive = GameObject.ActiveInHierarchy;
        var oldScene = GameObject.Scene;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        GameObject.OnParentChanged(oldScene);

        if (keepWorld)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
            MarkDirty();
            Rotation = worldRot;
            Position = worldPos;
        }
        else
        {
            MarkDirty();
        }

        GameObject.World.Lifecycle.OnHierarchyActivityMayHaveChanged(GameObject, wasActive);
    }

    private static float Divide(float a, float b) => b == 0f ? a : a / b;

    /// <summary>The direct child with this name, or, with a path such as "Arm/Hand", the descendant along it.</summary>
    public Transform? Find(string nameOrPath)
    {
        var current = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent)
        {
            if (p == other) return true;
        }
        return false;
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    private void MarkDirty()
    {
        GameObject.World._placementEdits++;
        if (_dirty) { Version++; MarkChildrenDirty(); return; }
        _dirty = true;
        Version++;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = PortableGeometry.ScaleRotateTranslate(_localScale, _localRotation, _localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = PortableGeometry.Multiply(local, _parent.LocalToWorld);
            _worldRotation = PortableGeometry.Normalize(PortableGeometry.Concatenate(_localRotation, _parent.Rotation));
        }
        _dirty = false;
    }
}
