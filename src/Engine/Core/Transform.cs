using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object and its place in the hierarchy (parent, ordered children).
/// </summary>
/// <remarks>
/// The world is left-handed: x right, y up, z forward; a positive angle about +y turns forward towards right.
/// Rotations compose like System.Numerics quaternions (<c>a * b</c> applies <c>b</c> first), so a child's world
/// rotation is <c>parent.Rotation * LocalRotation</c>. Euler angles are degrees applied z first, then x, then y, and
/// read back in 0..360. Matrices use the System.Numerics row-vector layout (<c>Vector3.Transform(p, LocalToWorld)</c>,
/// translation in M41..M43).
/// </remarks>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    // True once the version or the world pose was read after the last change. Only a read transform passes a change
    // on to its children: below an unread one nothing was read either, so everything there is changed already.
    // (A read marks the ancestors read too.)
    private bool _observed;
    private int _version;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    // The local pose as a matrix, kept until the local pose changes: most world updates only follow a moved parent.
    private Matrix4x4 _localMatrix = Matrix4x4.Identity;
    private bool _localMatrixDirty = true;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>The interface rectangle on the same object, if any (told of pose, parent and child-order changes).</summary>
    internal RectTransform? Rect;

    internal Transform() { }

    /// <summary>
    /// Changes whenever this transform's local or world pose may have changed: its own writes, a write to an ancestor,
    /// and re-parenting (a write of the values already held is no change). Systems (physics, rendering caches) compare it with the value they saw last.
    /// </summary>
    public int Version
    {
        get
        {
            if (!_observed) MarkObserved();
            return _version;
        }
    }

    /// <summary>Changes with this transform's own writes and re-parenting only (not with its ancestors' moves).</summary>
    internal int LocalVersion { get; private set; }

    private static int _hierarchyVersion;

    /// <summary>
    /// Changes whenever a transform with a collider on it or below it is re-parented anywhere (the physics step caches
    /// which body each collider belongs to by ancestry).
    /// </summary>
    internal static int HierarchyVersion => Volatile.Read(ref _hierarchyVersion);

    // ---- local pose --------------------------------------------------------------------------------------------

    /// <summary>Position relative to the parent (world position for a root).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value == _localPosition) return;
            _localPosition = value;
            Changed();
        }
    }

    /// <summary>Rotation relative to the parent (normalised on write).</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => SetLocalRotation(SafeNormalize(value));
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            Changed();
        }
    }

    /// <summary>Local rotation as Euler degrees (z, then x, then y), each read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    // ---- world pose --------------------------------------------------------------------------------------------

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get { UpdateWorld(); return _localToWorld.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { UpdateWorld(); return _worldRotation; }
        set
        {
            var v = SafeNormalize(value);
            SetLocalRotation(_parent is null ? v : SafeNormalize(Quaternion.Inverse(_parent.Rotation) * v));
        }
    }

    /// <summary>World rotation as Euler degrees (z, then x, then y), each read back in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>
    /// Approximate world scale: the product of the local scales up to the root. Exact when no ancestor combines a
    /// rotation with a non-uniform scale.
    /// </summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>World +z of this transform.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>World +x of this transform.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathEx.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>World +y of this transform.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathEx.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Local-to-world matrix (row-vector layout).</summary>
    public Matrix4x4 LocalToWorld
    {
        get { UpdateWorld(); return _localToWorld; }
    }

    /// <summary>World-to-local matrix (row-vector layout). With a zero scale the scale is left out of the inverse.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            UpdateWorld();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal))
                    _worldToLocal = Matrix4x4.CreateTranslation(-_localToWorld.Translation) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(_worldRotation));
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    /// <summary>Sets world position and rotation in one write.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var r = SafeNormalize(rotation);
        if (_parent is null) SetLocalPose(position, r);
        else SetLocalPose(_parent.InverseTransformPoint(position), SafeNormalize(Quaternion.Inverse(_parent.Rotation) * r));
    }

    /// <summary>Sets local position and rotation in one write.</summary>
    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        SetLocalPose(localPosition, SafeNormalize(localRotation));
    }

    // A write of the values already held changes nothing: no version, no cache or layout work.
    private void SetLocalRotation(Quaternion normalized)
    {
        if (normalized == _localRotation) return;
        _localRotation = normalized;
        Changed();
    }

    private void SetLocalPose(Vector3 localPosition, Quaternion normalizedRotation)
    {
        if (localPosition == _localPosition && normalizedRotation == _localRotation) return;
        _localPosition = localPosition;
        _localRotation = normalizedRotation;
        Changed();
    }

    // ---- motion ------------------------------------------------------------------------------------------------

    /// <summary>Moves by <paramref name="delta"/>, in this transform's axes when <paramref name="relativeToSelf"/>, else in world axes.</summary>
    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        Position += relativeToSelf ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler degrees (z, x, y), about its own axes when <paramref name="relativeToSelf"/>, else about the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = MathEx.Euler(eulerDegrees);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/> (own axes when <paramref name="relativeToSelf"/>).</summary>
    public void Rotate(Vector3 axis, float degrees, bool relativeToSelf = true)
    {
        if (relativeToSelf) axis = TransformDirection(axis);
        Rotation = MathEx.AngleAxis(degrees, axis) * Rotation;
    }

    /// <summary>Rotates position and rotation by <paramref name="degrees"/> about a world axis through <paramref name="point"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathEx.AngleAxis(degrees, axis);
        var pos = Position;
        var rot = Rotation;
        SetPositionAndRotation(point + Vector3.Transform(pos - point, q), q * rot);
    }

    /// <summary>Turns so that forward points at <paramref name="target"/> and up leans towards <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathEx.LookRotation(dir, worldUp);
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>, world up as up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns so that forward points at <paramref name="target"/>'s position.</summary>
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    // ---- conversions -------------------------------------------------------------------------------------------

    /// <summary>Local point to world point (position, rotation and scale).</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    /// <summary>Local direction to world direction (rotation only; length kept).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>World direction to local direction (rotation only; length kept).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Local vector to world vector (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);

    /// <summary>World vector to local vector (rotation and scale, no translation).</summary>
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocal);

    // ---- hierarchy ---------------------------------------------------------------------------------------------

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, keepWorld: true);
    }

    /// <summary>The topmost ancestor (this transform for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Makes room for <paramref name="count"/> direct children, so that parenting up to that many later allocates nothing (an attach point that effects come and go under).</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>Direct child at <paramref name="index"/> in sibling order.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Position among the siblings (among the scene's roots for a root).</summary>
    public int GetSiblingIndex() => _parent is not null ? ReferenceLists.IndexOf(_parent._children, this) : SceneObject.Scene.RootIndexOf(SceneObject);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { SceneObject.Scene.MoveRoot(SceneObject, index); return; }
        var list = _parent._children;
        // Already there: the order (and so the interface's draw order) stays as it is.
        if (ReferenceEquals(list[Math.Clamp(index, 0, list.Count - 1)], this)) return;
        ReferenceLists.Remove(list, this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.Rect?.OnChildrenChanged();
    }

    /// <summary>Moves this transform first among its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this transform last among its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>True when <paramref name="ancestor"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform? ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Re-parents this transform (null makes it a root of its scene). With <paramref name="keepWorld"/> the world pose
    /// (and, approximately, the world scale) stays; otherwise the local values stay. A parent that is this transform,
    /// one of its descendants or destroyed is refused with an error.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (IsDestroyed) return;
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null)
        {
            if (parent.IsDestroyed) { Log.Error($"Cannot parent '{Name}' to a destroyed object.", this); return; }
            if (parent.IsChildOf(this)) { Log.Error($"Cannot parent '{Name}' to itself or to one of its descendants.", this); return; }
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var owner = SceneObject;
        var oldParent = _parent;
        if (_parent is not null) ReferenceLists.Remove(_parent._children, this);
        else owner.Scene.RemoveRoot(owner);

        _parent = parent;
        if (HasCollider(this)) Interlocked.Increment(ref _hierarchyVersion);
        if (parent is not null)
        {
            parent._children.Add(this);
            owner.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            owner.Scene.AddRoot(owner);
        }

        if (keepWorld)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = SafeNormalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        Changed();
        owner.UpdateActiveInHierarchy(parent is null || parent.SceneObject.ActiveInHierarchy);
        oldParent?.Rect?.OnChildrenChanged();
        parent?.Rect?.OnChildrenChanged();
        Rect?.OnParentChanged();
    }

    /// <summary>Makes every child a root, keeping world poses.</summary>
    public void DetachChildren()
    {
        while (_children.Count > 0) _children[^1].SetParent(null, keepWorld: true);
    }

    internal void RemoveChildInternal(Transform child)
    {
        ReferenceLists.Remove(_children, child);
    }

    /// <summary>
    /// Direct child named <paramref name="name"/>; a path "a/b/c" walks down one name per level. Null when absent.
    /// Inactive children count.
    /// </summary>
    public Transform? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var t = this;
        int start = 0;
        while (t is not null && start <= name.Length)
        {
            int slash = name.IndexOf('/', start);
            var part = slash < 0 ? name.AsSpan(start) : name.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (!c.IsDestroyed && part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            }
            t = next;
            if (slash < 0) return t;
            start = slash + 1;
        }
        return null;
    }

    /// <summary>
    /// First descendant (not this transform) named <paramref name="name"/>, searched in <paramref name="order"/>.
    /// Inactive objects count. Null when absent.
    /// </summary>
    public Transform? FindDescendant(string name, SearchOrder order = SearchOrder.PreOrder)
    {
        if (order == SearchOrder.PreOrder) return FindPreOrder(this, name);
        var queue = new Queue<Transform>();
        foreach (var c in _children) queue.Enqueue(c);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.IsDestroyed) continue;
            if (t.SceneObject.Name == name) return t;
            foreach (var c in t._children) queue.Enqueue(c);
        }
        return null;
    }

    private static Transform? FindPreOrder(Transform t, string name)
    {
        foreach (var c in t._children)
        {
            if (c.IsDestroyed) continue;
            if (c.SceneObject.Name == name) return c;
            var deep = FindPreOrder(c, name);
            if (deep is not null) return deep;
        }
        return null;
    }

    /// <summary>Names from the root down to this object joined with '/'.</summary>
    public string HierarchyPath
    {
        get
        {
            var sb = new StringBuilder();
            Append(this, sb);
            return sb.ToString();

            static void Append(Transform t, StringBuilder sb)
            {
                if (t._parent is not null) { Append(t._parent, sb); sb.Append('/'); }
                sb.Append(t.SceneObject.Name);
            }
        }
    }

    // ---- internals ---------------------------------------------------------------------------------------------

    private void Changed()
    {
        LocalVersion++;
        _localMatrixDirty = true;
        Invalidate();
    }

    private void Invalidate()
    {
        if (!_observed) return;
        _observed = false;
        _version++;
        _worldDirty = true;
        _inverseDirty = true;
        Rect?.OnTransformChanged();
        // Children nobody read since their last change have nothing to pass on (see _observed): no call for them.
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child._observed) child.Invalidate();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty) return;
        if (_localMatrixDirty)
        {
            _localMatrix = LocalMatrix(_localPosition, _localRotation, _localScale);
            _localMatrixDirty = false;
        }
        ref readonly var local = ref _localMatrix;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _parent.UpdateWorld();
            _localToWorld = local * _parent._localToWorld;
            _worldRotation = SafeNormalize(_parent._worldRotation * _localRotation);
        }
        _worldDirty = false;
        _inverseDirty = true;
        _observed = true;
    }

    private void MarkObserved()
    {
        for (var t = this; t is not null && !t._observed; t = t._parent) t._observed = true;
    }

    /// <summary>Scale, then rotation, then translation (the same as composing the three matrices, without the products).</summary>
    private static Matrix4x4 LocalMatrix(Vector3 t, Quaternion q, Vector3 s)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, wz = q.Z * q.W, xz = q.Z * q.X, wy = q.Y * q.W, yz = q.Y * q.Z, wx = q.X * q.W;
        return new Matrix4x4(
            (1f - 2f * (yy + zz)) * s.X, 2f * (xy + wz) * s.X, 2f * (xz - wy) * s.X, 0f,
            2f * (xy - wz) * s.Y, (1f - 2f * (zz + xx)) * s.Y, 2f * (yz + wx) * s.Y, 0f,
            2f * (xz + wy) * s.Z, 2f * (yz - wx) * s.Z, (1f - 2f * (yy + xx)) * s.Z, 0f,
            t.X, t.Y, t.Z, 1f);
    }

    private static bool HasCollider(Transform t)
    {
        var so = t.SceneObject;
        for (int i = 0; i < so.ComponentCount; i++)
            if (so.GetComponentAt(i) is Collider) return true;
        for (int i = 0; i < t._children.Count; i++)
            if (HasCollider(t._children[i])) return true;
        return false;
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private static Quaternion SafeNormalize(Quaternion q)
    {
        float len = q.LengthSquared();
        if (!(len > 1e-20f) || float.IsNaN(len) || float.IsInfinity(len)) return Quaternion.Identity;
        return Math.Abs(len - 1f) < 1e-7f ? q : Quaternion.Normalize(q);
    }
}
