using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Velthornix.Engine.Maths;

namespace Velthornix.Engine.Core;

/// <summary>Space in which a rotation or translation is expressed.</summary>
public enum Space
{
    /// <summary>World axes.</summary>
    World,

    /// <summary>The transform's own axes.</summary>
    Self,
}

/// <summary>
/// Position, rotation and scale of a game object, and its place in the hierarchy (parent and ordered children).
/// The frame is left-handed: X right, Y up, Z forward.
/// </summary>
public partial class Transform : Component, IEnumerable<Transform>
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    /// <summary>The parent, or null for a root.</summary>
    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The top of this transform's hierarchy.</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int childCount => _children.Count;

    /// <summary>Set when the transform changes; cleared by the reader.</summary>
    public bool hasChanged { get; set; }

    /// <summary>The direct child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => _children[index];

    internal List<Transform> Children => _children;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Rotation.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                attachedObject?.World.HierarchyChanged();
            }
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (each in [0, 360) when read).</summary>
    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => localRotation = Rotation.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 position
    {
        // A root's place is its local one: no matrix is built for it (charges read theirs every frame).
        get => _parent is null ? _localPosition : localToWorldMatrix.Translation;
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            if (_parent is null)
            {
                return _localRotation;
            }
            EnsureUpdated();
            return _worldRotation;
        }
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees (each in [0, 360) when read).</summary>
    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>The approximate world scale (exact when no parent is rotated against a non-uniform scale).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    /// <summary>The world direction of the local Z axis.</summary>
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value);
    }

    /// <summary>The world direction of the local X axis.</summary>
    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>The world direction of the local Y axis.</summary>
    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>The matrix from local to world space (row-vector convention: world = local × M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureUpdated();
            return _localToWorld;
        }
    }

    /// <summary>The matrix from world to local space.</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>Sets local position and rotation together.</summary>
    public void SetLocalPositionAndRotation(Vector3 localPos, Quaternion localRot)
    {
        _localPosition = localPos;
        _localRotation = Rotation.Normalize(localRot);
        MarkDirty();
    }

    /// <summary>
    /// The physics' write of a body's stepped pose to its root transform: as <see cref="SetLocalPositionAndRotation"/>,
    /// answering the rotation kept, so the physics remembers it without reading it back.
    /// </summary>
    internal Quaternion SetSteppedPose(Vector3 localPos, Quaternion localRot)
    {
        var q = Rotation.Normalize(localRot);
        _localPosition = localPos;
        _localRotation = q;
        LocalPoseChanged = true;
        LocalChanges++;
        if (StaticBodies != 0)
        {
            StaticsWorld!.StaticsWritten = true;
        }
        hasChanged = true;
        if (!_dirty)
        {
            MarkBelowDirty();
        }
        return q;
    }

    /// <summary>Transforms a point from local to world space (scale, rotation and position).</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    /// <summary>Transforms a point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    /// <summary>Rotates a direction from world to local space (no scale).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector from local to world space (scale and rotation, no position).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    /// <summary>Transforms a vector from world to local space (scale and rotation, no position).</summary>
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    /// <summary>Moves by <paramref name="translation"/> in the given space.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Rotates by Euler angles in degrees (Z, then X, then Y) in the given space.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self) => ApplyRotation(Rotation.Euler(eulers), relativeTo);

    /// <summary>Rotates by Euler angles in degrees in the given space.</summary>
    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by <paramref name="angle"/> degrees about <paramref name="axis"/> in the given space.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self) => ApplyRotation(Rotation.AngleAxis(angle, axis), relativeTo);

    /// <summary>Rotates about an axis through a world point, moving the position too.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Rotation.AngleAxis(angle, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Turns so that the forward axis points at <paramref name="worldPosition"/>.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        rotation = Rotation.LookRotation(dir, worldUp);
    }

    /// <summary>Turns so that the forward axis points at <paramref name="worldPosition"/>, with world Y as up.</summary>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    /// <summary>Turns so that the forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    private void ApplyRotation(Quaternion q, Space relativeTo)
    {
        if (relativeTo == Space.Self)
        {
            localRotation = _localRotation * q;
        }
        else
        {
            rotation = q * rotation;
        }
    }

    /// <summary>
    /// Changes the parent. With <paramref name="worldPositionStays"/> the world position, rotation and scale are
    /// kept; otherwise the local values are kept. The transform becomes the parent's last child.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == this._parent && newParent is not null)
        {
            return;
        }
        for (var t = newParent; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, this))
            {
                throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent!.name}'.");
            }
        }
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        var oldParent = _parent;
        if (oldParent is not null)
        {
            RemoveChild(oldParent._children, this);
        }
        _parent = newParent;
        newParent?._children.Add(this);
        gameObject.OnParentChanged(oldParent, newParent);
        gameObject.World.HierarchyChanged();
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localRotation = newParent is null ? worldRot : Rotation.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
            MarkDirty();
            _localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }
        MarkDirty();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>The position among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex()
    {
        if (_parent is not null)
        {
            return IndexOfChild(_parent._children, this);
        }
        return gameObject.World.RootIndexOf(gameObject);
    }

    /// <summary>Moves to <paramref name="index"/> among the siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        gameObject.World.HierarchyChanged();
        if (_parent is null)
        {
            gameObject.World.SetRootIndex(gameObject, index);
            return;
        }
        var list = _parent._children;
        int at = IndexOfChild(list, this);
        if (at < 0)
        {
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            return;
        }
        // Already in its place (a pooled object handed back is the last child already): nothing moves.
        int to = Math.Clamp(index, 0, list.Count - 1);
        if (to == at)
        {
            return;
        }
        list.RemoveAt(at);
        list.Insert(to, this);
    }

    /// <summary>Moves to the front of the siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves to the end of the siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Whether this transform is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names, or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    /// <summary>Unparents every child, keeping their world placement.</summary>
    public void DetachChildren()
    {
        foreach (var c in _children.ToArray())
        {
            c.SetParent(null, true);
        }
    }

    /// <inheritdoc />
    public IEnumerator<Transform> GetEnumerator() => _children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Set when this transform's own local values or parent change (not when an ancestor moves); the physics reads and
    /// clears it for the transforms between a body and its child colliders, so unmoved children are not placed again.
    /// </summary>
    internal bool LocalPoseChanged = true;

    /// <summary>
    /// Counts the changes of this transform's own local values or parent: the same count means the same local pose
    /// (the physics passes over its resting bodies by it).
    /// </summary>
    internal int LocalChanges;

    /// <summary>
    /// How many static colliders' bodies this transform places, and the physics world they are in: a write tells that
    /// world, which otherwise passes over its resting statics without looking at their transforms.
    /// </summary>
    internal int StaticBodies;

    internal Physics.PhysicsWorld? StaticsWorld;

    private void MarkDirty()
    {
        LocalPoseChanged = true;
        LocalChanges++;
        if (StaticBodies != 0)
        {
            StaticsWorld!.StaticsWritten = true;
        }
        MarkBelowDirty();
    }

    // Inlined where the transform changes: a flying charge's transform is dirty already every frame it moves.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkBelowDirty()
    {
        hasChanged = true;
        if (_dirty)
        {
            // A dirty transform's descendants are dirty already: a child is only cleaned after its parent.
            return;
        }
        MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        _dirty = true;
        foreach (var c in _children)
        {
            c.MarkBelowDirty();
        }
    }

    /// <summary>
    /// The place of <paramref name="child"/> among <paramref name="children"/>, -1 when it is not there. A child is
    /// listed once, and this compares references only: the list's own search asks every sibling before it for its
    /// equality, reading each sibling's memory (a pool's container has hundreds of children, and each shot takes
    /// one out and puts one back).
    /// </summary>
    private static int IndexOfChild(List<Transform> children, Transform child)
    {
        var span = CollectionsMarshal.AsSpan(children);
        for (int i = 0; i < span.Length; i++)
        {
            if (ReferenceEquals(span[i], child))
            {
                return i;
            }
        }
        return -1;
    }

    private static void RemoveChild(List<Transform> children, Transform child)
    {
        int at = IndexOfChild(children, child);
        if (at >= 0)
        {
            children.RemoveAt(at);
        }
    }

    private void EnsureUpdated()
    {
        if (!_dirty)
        {
            return;
        }
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Rotation.Normalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
    }
}
