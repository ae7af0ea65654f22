using System.Numerics;
using Kelo.Engine.Core;
using Kelo.Engine.Math;

namespace Kelo.Engine.Scene;

/// <summary>Which frame a rotation is given in.</summary>
public enum Space
{
    /// <summary>The transform's own axes.</summary>
    Self,
    /// <summary>The world's axes.</summary>
    World,
}

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world values derived on demand.
/// Local values are the truth; world values are cached behind a dirty flag with one rule: changing a transform
/// marks it and its whole subtree dirty, and reading a world value of a dirty transform first refreshes its parent.
/// Invariant: a dirty transform never has a clean descendant, so marking can stop at a dirty node.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;

    bool _dirty = true;
    bool _inverseDirty = true;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    Vector3 _worldScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The object's name (a shortcut for <c>SceneObject.Name</c>).</summary>
    public string Name => SceneObject.Name;

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent => _parent;

    /// <summary>The top of this transform's hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>The children in their order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>How many children there are.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at an index of the child order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>This transform's index among its parent's children (0 for a root).</summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? 0;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (see <see cref="Conventions"/>).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Conventions.ToEuler(_localRotation);
        set => LocalRotation = Conventions.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            LocalPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Conventions.ToEuler(Rotation);
        set => Rotation = Conventions.FromEuler(value);
    }

    /// <summary>Approximate world scale: the product of the local scales up the hierarchy (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _worldScale; }
    }

    /// <summary>World direction of the local +Z axis.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Conventions.LookRotation(value, new Vector3(0f, 1f, 0f));
    }

    /// <summary>World direction of the local +X axis.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World direction of the local +Y axis.</summary>
    public Vector3 Up => Vector3.Transform(new Vector3(0f, 1f, 0f), Rotation);

    /// <summary>Matrix from this transform's space to world space (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    /// <summary>Matrix from world space to this transform's space.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    /// <summary>A point from local to world space.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>A point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>A direction from local to world space: rotated, not scaled.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>A direction from world to local space: rotated, not scaled.</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>A vector from local to world space: rotated and scaled.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    /// <summary>Sets position and rotation in world space together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the transform so that its forward points at <paramref name="target"/>, its up leaning to <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Conventions.LookRotation(dir, worldUp);
    }

    /// <summary>Turns the transform so that its forward points at <paramref name="target"/> with world up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, new Vector3(0f, 1f, 0f));

    /// <summary>Turns the transform so that its forward points at another transform.</summary>
    public void LookAt(Transform target) => LookAt(target.Position, new Vector3(0f, 1f, 0f));

    /// <summary>Rotates by Euler angles in degrees, about the transform's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Conventions.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by an angle in degrees about an axis, given in the transform's own frame or the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Conventions.Deg2Rad);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates about a world axis through a world point, moving and turning the transform.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Conventions.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Moves by a translation, in the transform's own frame or the world's.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>
    /// Finds a direct child by name, or a descendant by a path of names separated by '/'; null when absent.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current == null) return null;
            Transform? next = null;
            foreach (var c in current._children)
            {
                if (c.SceneObject.Name == part) { next = c; break; }
            }
            current = next;
        }
        return current;
    }

    /// <summary>Finds the first descendant (depth first, in child order) with a name; null when absent.</summary>
    public Transform? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Moves this transform under a new parent (null: a root), keeping its world placement when
    /// <paramref name="worldPositionStays"/> is true, else its local values.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        SceneObject.ThrowIfDestroyed();
        if (parent != null)
        {
            parent.SceneObject.ThrowIfDestroyed();
            if (parent.IsChildOf(this))
                throw new EngineUsageException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        bool wasActive = SceneObject.ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        ForceDirty();

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        SceneObject.OnParentChanged(wasActive);
    }

    /// <summary>Moves this transform to an index of its parent's child order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(System.Math.Clamp(index, 0, _parent._children.Count), this);
    }

    internal void RemoveChildEntry(Transform child)
    {
        _children.Remove(child);
        child._parent = null;
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    void MarkDirty()
    {
        if (_dirty) return;
        ForceDirty();
    }

    void ForceDirty()
    {
        _dirty = true;
        _inverseDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _localToWorld = local * _parent._localToWorld;
            _worldRotation = _parent._worldRotation * _localRotation;
            _worldScale = _parent._worldScale * _localScale;
        }
        _dirty = false;
        _inverseDirty = true;
    }
}
