using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dunmarrow.Engine;

/// <summary>Position, rotation and scale of a game object and its place in the hierarchy.
/// World space is left-handed: +X right, +Y up, +Z forward. World values are cached and recomputed lazily
/// after a change anywhere above.</summary>
public sealed class Transform : Component
{
    /// <summary>Shared by every transform without children, so the leaves of a hierarchy (a town's pieces) carry no list.
    /// Never added to.</summary>
    private static readonly List<Transform> NoChildren = new(0);

    private List<Transform> _children = NoChildren;
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Bumped on every change of this transform or any ancestor; renderers compare it to skip work.</summary>
    public int Version { get; private set; }

    /// <summary>Told when this transform's own local placement or its parent changes, not when an ancestor moves:
    /// a static batch learns that one of its pieces moved without polling every piece each frame.</summary>
    internal ITransformChangeListener? ChangeListener { get; set; }

    /// <summary>Set by engine services that must follow this transform; told of every version bump.</summary>
    internal ITransformObserver? Observer { get; set; }

    /// <summary>Told whenever <see cref="Version"/> changes, including through an ancestor: a plain renderer marks its
    /// cached world matrix stale, so drawing does not have to read every transform's version each frame.</summary>
    internal ITransformChangeListener? VersionListener { get; set; }

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> children in all, so that children added later (a level root
    /// receiving the pieces its town sheds) do not grow the list then.</summary>
    public void EnsureChildCapacity(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ReserveChildren(count);
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EngineMath.ToEuler(_localRotation);
        set => LocalRotation = EngineMath.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43);
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(_parent.LocalToWorldMatrix, out Matrix4x4 worldToParent);
            LocalPosition = Vector3.Transform(value, worldToParent);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => EngineMath.ToEuler(Rotation);
        set => Rotation = EngineMath.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    /// <summary>Row-vector matrix (System.Numerics convention): world = local * LocalToWorldMatrix.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inverse);
            return inverse;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = EngineMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = EngineMath.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = EngineMath.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkChanged();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector into world space with scale and rotation but no translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.World ? translation : TransformDirection(translation);
    }

    /// <summary>Rotates by Euler angles in degrees, about local axes (Self) or world axes (World).</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        Quaternion delta = EngineMath.Euler(eulerAngles);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        Quaternion delta = EngineMath.AngleAxis(angleDegrees, axis);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    /// <summary>Rotates about a world axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        Quaternion delta = EngineMath.AngleAxis(angleDegrees, axis);
        Position = point + Vector3.Transform(Position - point, delta);
        Rotation = delta * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 direction = worldTarget - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = EngineMath.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Reparents this transform. With <paramref name="worldPositionStays"/> the world position, rotation
    /// and (as far as possible) scale are kept; otherwise the local values are kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }
        if (parent is not null)
        {
            if (parent.IsDestroyed)
            {
                throw new InvalidOperationException("Cannot parent '" + Name + "' under '" + parent.Name + "': it was destroyed.");
            }
            for (Transform? t = parent; t is not null; t = t._parent)
            {
                if (t == this)
                {
                    throw new InvalidOperationException("Cannot parent '" + Name + "' under its own descendant '" + parent.Name + "'.");
                }
            }
        }
        Scene? oldScene = GameObject.Scene;
        Scene? newScene = parent is null ? oldScene : parent.GameObject.Scene;
        if (oldScene is not null && newScene is null)
        {
            throw new InvalidOperationException("Cannot parent scene object '" + Name + "' under template '" + parent!.Name + "'.");
        }

        Vector3 worldPosition = default;
        Quaternion worldRotation = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        if (_parent is not null)
        {
            _parent._children.Remove(this);
        }
        else
        {
            GameObject.RootScene?.RemoveRoot(GameObject);
            GameObject.RootScene = null;
        }
        _parent = parent;
        if (parent is not null)
        {
            parent.ChildrenToAddTo.Add(this);
            parent.GameObject.AddSubtreeTypeBits(GameObject.SubtreeTypeBits);
        }
        else if (newScene is not null)
        {
            GameObject.RootScene = newScene;
            newScene.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            _localRotation = parent is null ? worldRotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            MarkChanged();
            Position = worldPosition;
        }
        else
        {
            MarkChanged();
        }

        bool parentActive = parent is null || parent.GameObject.ActiveInHierarchy;
        if (oldScene is null && newScene is not null)
        {
            Lifecycle.EnterScene(GameObject, parentActive);
        }
        else
        {
            Lifecycle.UpdateActivation(GameObject, parentActive);
        }
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null)
        {
            return _parent._children.IndexOf(this);
        }
        return GameObject.RootScene?.IndexOfRoot(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            GameObject.RootScene?.MoveRoot(GameObject, index);
            return;
        }
        List<Transform> siblings = _parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by a slash-separated path of names ("Body/Head").</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Detaches every child to the root, keeping world positions.</summary>
    public void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].SetParent(null);
        }
    }

    /// <summary>Lets go of the children of a destroyed transform, without lifecycle calls or change notices: whatever
    /// still holds one object of a destroyed hierarchy (a camera's old target, a pooled state) then keeps that object
    /// alive, not the whole level it was part of.</summary>
    internal void ReleaseChildrenForDestroy()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i]._parent = null;
        }
        _children = NoChildren;
    }

    /// <summary>Unlinks from the parent without lifecycle calls (destruction).</summary>
    internal void UnlinkForDestroy()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
            ChangeListener?.OnTransformChanged(this);
        }
    }

    /// <summary>Links a freshly built copy under a parent without lifecycle calls.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void LinkQuiet(Transform parent)
    {
        _parent = parent;
        parent.ChildrenToAddTo.Add(this);
        parent.GameObject.AddSubtreeTypeBits(GameObject.SubtreeTypeBits);
        MarkChanged();
    }

    private List<Transform> ChildrenToAddTo => ReferenceEquals(_children, NoChildren) ? _children = new List<Transform>() : _children;

    /// <summary>Makes room for <paramref name="count"/> children at once (a copy knows how many its original has). A
    /// transform without children gets a list of its own: the empty one they share must never grow.</summary>
    internal void ReserveChildren(int count)
    {
        if (count > 0 && _children.Capacity < count)
        {
            if (ReferenceEquals(_children, NoChildren))
            {
                _children = new List<Transform>(count);
            }
            else
            {
                _children.Capacity = count;
            }
        }
    }

    /// <summary>This transform's placement in its parent's space (row-vector convention, as <see cref="LocalToWorldMatrix"/>):
    /// computed from the local values alone, so it needs no world matrix of this transform or its ancestors.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Matrix4x4 LocalMatrix()
    {
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        return local;
    }

    /// <summary>True when this transform has no rotation of its own (a voxel piece): boxes in its parent's space are
    /// then scaled and moved, not rotated.</summary>
    internal bool HasIdentityLocalRotation => _localRotation.IsIdentity;

    internal Vector3 LocalPositionValue => _localPosition;

    internal Vector3 LocalScaleValue => _localScale;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkChanged();
    }

    private void MarkChanged()
    {
        MarkDirty();
        ChangeListener?.OnTransformChanged(this);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkDirty()
    {
        Version++;
        Observer?.TransformChanged(this);
        VersionListener?.OnTransformChanged(this);
        if (_dirty)
        {
            MarkChildrenVersion();
            return;
        }
        _dirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkChildrenVersion()
    {
        // Already dirty: descendants are dirty too, but renderers still need a new version number.
        for (int i = 0; i < _children.Count; i++)
        {
            Transform child = _children[i];
            child.Version++;
            child.Observer?.TransformChanged(child);
            child.VersionListener?.OnTransformChanged(child);
            child.MarkChildrenVersion();
        }
    }

    // The per-piece paths of a level coming alive are fully optimised from their first call: they run tens of thousands
    // of times in that one frame, long before tiered compilation replaces the precompiled code (this method alone took
    // 40 ms of the largest town's load that way, 3 ms optimised).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }
        Matrix4x4 local = LocalMatrix();
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _localToWorld = local * _parent._localToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _dirty = false;
    }

    private static float SafeDivide(float value, float by) => by == 0f ? 0f : value / by;
}
