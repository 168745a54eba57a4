using System.Numerics;
using System.Runtime.CompilerServices;
using Fletch.Platform.Math;

namespace Fletch.Platform.Scene;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the derived world values.
/// Conventions: right-handed, Y up, forward is −Z, right is +X; Euler angles in degrees as (pitch X, yaw Y, roll Z), see
/// <see cref="Rotation"/>. The world matrix is cached and recomputed only after this transform or one above it changed.
/// Units: one unit is one metre.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private int _localVersion;

    /// <summary>The one party told when this transform's world placement may have changed (a physics body); set by it.</summary>
    internal ITransformListener? Listener { get; set; }

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The direct children in sibling order. Do not keep the list across frames while the hierarchy changes.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Position of this transform among its parent's children; 0 for a root.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>
    /// Changes whenever this transform's world placement may have changed: its own local values, an ancestor's, or its parent.
    /// Compare for equality only (a cheap way for physics or rendering to notice a move); reading it walks the ancestors.
    /// </summary>
    public long Version
    {
        get
        {
            long version = 17;
            for (var t = this; t != null; t = t.Parent)
            {
                version = unchecked((version * 1_000_003) + (t._localVersion * 7919L) + RuntimeHelpers.GetHashCode(t));
            }

            return version;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (each 0..360 when read).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Math.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Math.Rotation.FromEuler(value);
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees (each 0..360 when read).</summary>
    public Vector3 EulerAngles
    {
        get => Math.Rotation.ToEuler(Rotation);
        set => Rotation = Math.Rotation.FromEuler(value);
    }

    /// <summary>Approximate world scale (exact unless a rotated parent is scaled unevenly).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var scale = _localScale;
            for (var p = Parent; p != null; p = p.Parent)
            {
                scale *= p._localScale;
            }

            return scale;
        }
    }

    /// <summary>The world direction of local −Z. Setting it turns the object to face that way with world up.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(-Vector3.UnitZ, Rotation);
        set => Rotation = Math.Rotation.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The world direction of local +X.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world direction of local +Y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Matrix taking local points to world points (row-vector convention: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>Matrix taking world points to local points.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            var m = LocalToWorldMatrix;
            return Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    /// <summary>Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is kept;
    /// otherwise the local values are kept and the world placement follows the new parent. Cycles are refused.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent != null && (parent == this || parent.IsChildOf(this)))
        {
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent.SceneObject.Name}'.");
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        var oldParent = Parent;
        var wasActive = SceneObject.ActiveInHierarchy;
        LinkParent(parent);

        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = Vector3.Transform(worldPosition, parent.WorldToLocalMatrix);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                var parentScale = parent.LossyScale;
                _localScale = new Vector3(
                    SafeDivide(worldScale.X, parentScale.X),
                    SafeDivide(worldScale.Y, parentScale.Y),
                    SafeDivide(worldScale.Z, parentScale.Z));
            }
        }

        MarkDirty();
        SceneObject.OnParentChanged(oldParent?.SceneObject, wasActive);
    }

    /// <summary>Relinks the hierarchy without keeping placement or notifying the scene (engine bookkeeping only).</summary>
    /// <summary>
    /// Gives the list of children room for <paramref name="count"/> without growing, for a transform that takes children in
    /// play (a surface things stick in): call at load, so that parenting to it on a play frame allocates nothing.
    /// </summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    internal void LinkParent(Transform? parent)
    {
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        MarkDirty();
    }

    /// <summary>True when <paramref name="ancestor"/> is this transform or stands above it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves this transform to another place among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            return;
        }

        var siblings = Parent._children;
        siblings.Remove(this);
        siblings.Insert(System.Math.Clamp(index, 0, siblings.Count), this);
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Sets local position and rotation together.</summary>
    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        _localRotation = Quaternion.Normalize(localRotation);
        MarkDirty();
    }

    /// <summary>Moves by <paramref name="delta"/>, along the object's own axes or the world's.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        Position += space == Space.Self ? TransformDirection(delta) : delta;
    }

    /// <summary>Turns by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var delta = Math.Rotation.FromEuler(eulerDegrees);
        if (space == Space.Self)
        {
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    /// <summary>Turns about a world axis through a world point (the point stays where it is).</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Math.Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns so that forward points at a world point, with the given up (world up by default).</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        Rotation = Math.Rotation.LookRotation(target - Position, up ?? Vector3.UnitY);
    }

    /// <summary>Local point to world point (scale, rotation and position applied).</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    /// <summary>Local direction to world direction (rotation only; length kept).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>World direction to local direction (rotation only; length kept).</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Local vector to world vector (rotation and scale, no position).</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    /// <summary>World vector to local vector (rotation and scale, no position).</summary>
    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocalMatrix);

    /// <summary>Finds a descendant by name or by a slash-separated path of names ("Hands/Bow"); null when absent.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }

            var name = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (name.SequenceEqual(child.SceneObject.Name))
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
            start = end + 1;
        }

        return current;
    }

    /// <summary>Finds a descendant at any depth by name (depth first); null when absent.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }

            var found = child.FindDeep(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private void MarkDirty()
    {
        _localVersion++;
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        // A dirty transform implies dirty descendants, so stopping at a dirty one keeps the walk short.
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        Listener?.OnTransformChanged();
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkWorldDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // Scale, then rotation, then translation, composed in place: the same numbers as multiplying the three matrices, for a
        // fraction of the work (every moved transform comes through here).
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        local.M11 *= _localScale.X;
        local.M12 *= _localScale.X;
        local.M13 *= _localScale.X;
        local.M21 *= _localScale.Y;
        local.M22 *= _localScale.Y;
        local.M23 *= _localScale.Y;
        local.M31 *= _localScale.Z;
        local.M32 *= _localScale.Z;
        local.M33 *= _localScale.Z;
        local.Translation = _localPosition;
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
