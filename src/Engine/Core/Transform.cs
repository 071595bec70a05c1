/*
 * Keeps a tree of local poses and works out world matrices and rotations on demand. Setters store
 * local values, converting world input through the parent, and call MarkDirty to flag the subtree;
 * a world read calls EnsureWorld, which refreshes the ancestors before itself. Two mark flags let
 * MarkDirty skip what is already flagged, so code that refreshes a transform or clears HasChanged
 * must also drop the marks above it. SetParent relinks the tree and lets World run the wake and
 * disable calls, while AttachInitial and LinkDetached link without them.
 */
using System.Numerics;

namespace Gainline.Engine;

/// <summary>Position, rotation and scale of a GameObject relative to its parent; world values are cached until a change.</summary>
public sealed class Transform : Component
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    Vector3 _localPosition;
    /// <summary>
    /// Kept at unit length by each path that writes it, so a root can use it directly as its world
    /// rotation.
    /// </summary>
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Covers both _localToWorld and _worldRotation. _inverseDirty covers _worldToLocal alone and
    /// means something only once this flag is false, because EnsureWorld sets it.
    /// </summary>
    bool _worldDirty = true;
    bool _inverseDirty = true;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    /// <summary>
    /// Held apart from the matrix, whose rows also carry scale and so cannot be read back as a
    /// plain rotation.
    /// </summary>
    Quaternion _worldRotation = Quaternion.Identity;

    internal Transform() { }

    /// <summary>Set whenever this transform or one of its ancestors moves; game code clears it.</summary>
    public bool HasChanged
    {
        get => _hasChanged;
        set
        {
            _hasChanged = value;
            if (value) return;
            // Marks must go all the way up to the root. If one ancestor kept its mark, its next
            // move would stop there and never set HasChanged here again.
            for (var t = this; t != null; t = t._parent)
            {
                t._subtreeMarked = false;
                if (t._parent != null) t._parent._childrenMarked = false;
            }
        }
    }

    bool _hasChanged = true;
    // This transform and every one below it are dirty and changed, so marking it again has nothing to do.
    // Skeletons set each bone in turn, and walking the whole subtree again for each of them was the
    // costliest part of a headless frame.
    bool _subtreeMarked;
    // Every child's subtree is marked: a character's root moves every frame, and its many children (model parts,
    // bones) are mostly never read without a window. Cleared whenever a child is unmarked; a child added is marked.
    bool _childrenMarked;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// This is the live list in sibling order, so reparenting a child inside a foreach over it
    /// makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Makes room for <paramref name="extra"/> more children now, so parenting them later makes nothing.</summary>
    public void ReserveChildren(int extra)
    {
        // Capacity only grows: with 3 children and an extra of 5 it becomes at least 8.
        int wanted = _children.Count + extra;
        if (_children.Capacity < wanted) _children.Capacity = wanted;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself. SetParent relies on
    /// that to refuse a cycle, including parenting an object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Child by relative path "a/b" (inactive children included).</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        // Empty parts are dropped, so "a//b/" equals "a/b". Each step takes the first sibling with
        // the name and does not go back: if that "a" has no "b", a second "a" is not tried.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            var children = current._children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].GameObject.Name == part) { next = children[i]; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        var go = GameObject;
        if (_destroyed || parent == _parent) return;
        if (parent != null)
        {
            if (parent._destroyed) { Log.Error($"SetParent: parent of '{go.Name}' is destroyed; kept the old parent."); return; }
            if (parent.IsChildOf(this)) { Log.Error($"SetParent: '{parent.GameObject.Name}' is '{go.Name}' or one of its children; kept the old parent."); return; }
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // The world pose has to be read while the old parent is still linked, since these getters
        // work through _parent.
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        if (_parent != null) _parent._children.Remove(this);
        else go._scene?.RemoveRoot(go);

        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            go.SetSceneRecursive(parent.GameObject.Scene);
        }
        else
        {
            // An object that has no scene yet becomes a root of the scene that receives new roots.
            var scene = go._scene ?? SceneManager.SceneForNewRoots;
            scene.AddRoot(go);
            go.SetSceneRecursive(scene);
        }

        if (worldPositionStays)
        {
            // The new local pose is the old world pose seen from the new parent, so the parent's
            // inverse is applied to it.
            _localRotation = parent != null ? Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot) : worldRot;
            _localPosition = parent != null ? parent.InverseTransformPoint(worldPos) : worldPos;
            if (parent != null)
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
            else _localScale = worldScale;
        }
        MarkDirty();
        // Comes last because it can run Awake, OnEnable or OnDisable, and that code should find
        // the links, scene and pose already final.
        World.RefreshActiveState(go);
    }

    /// <summary>
    /// World scale 6 under a parent scale of 2 gives 3. Under a parent scale of about zero the
    /// world value is kept, which avoids an infinite result.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // Links a freshly created child without lifecycle work (constructor path).
    internal void AttachInitial(Transform parent)
    {
        var go = GameObject;
        _parent = parent;
        parent._children.Add(this);
        go.SetSceneRecursive(parent.GameObject.Scene);
        // Written directly instead of through World's propagation, so no Awake or OnEnable runs
        // here.
        go._activeInHierarchy = go._activeSelf && parent.GameObject._activeInHierarchy;
        World.s_wakeVersion++;
        MarkDirty();
    }

    // Links a detached copy under a detached parent (Instantiate building a hierarchy).
    internal void LinkDetached(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        // Keeps a _childrenMarked already set on this transform true now that it has one more
        // child.
        child.MarkDirty();
    }

    /// <summary>
    /// Called for the top object of a destroyed tree once the tree is marked destroyed; the links
    /// below it are left as they are.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (_parent != null) { _parent._children.Remove(this); _parent = null; }
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        var go = GameObject;
        // A root's position is its place in the scene's root list, or 0 without a scene.
        return go._scene?._roots.IndexOf(go) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var go = GameObject;
        if (_parent != null) Move(_parent._children, this, index);
        else if (go._scene != null) Move(go._scene._roots, go, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    static void Move<T>(List<T> list, T item, int index) where T : class
    {
        int from = list.IndexOf(item);
        if (from < 0) return;
        list.RemoveAt(from);
        // The index applies to the list after removal: moving A to 1 in [A, B, C] gives [B, A, C].
        // The clamp is what lets int.MaxValue mean last.
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        // Values are not compared, so writing the same position again still counts as a change.
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.EulerAngles(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        _localRotation = Quaternion.Normalize(localRotation);
        MarkDirty();
    }

    // ---- world pose ----

    public Vector3 Position
    {
        get { EnsureWorld(); return _localToWorld.Translation; }
        // Goes through the parent's full inverse matrix, so the parent's scale counts: with an
        // unrotated parent at the origin scaled by 2, world x 6 is stored as 3.
        set { _localPosition = _parent != null ? _parent.InverseTransformPoint(value) : value; MarkDirty(); }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            _localRotation = _parent != null ? Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q) : q;
            MarkDirty();
        }
    }

    /// <summary>
    /// Multiplied up to the root on each read, not cached. It works per axis and ignores rotation
    /// between levels, so it is not an exact measure when a rotated child sits under an unevenly
    /// scaled parent.
    /// </summary>
    public Vector3 LossyScale => _parent != null ? _parent.LossyScale * _localScale : _localScale;

    public Vector3 EulerAngles
    {
        get => Quat.EulerAngles(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both setters convert through the parent only, so the position does not depend on the new
        // rotation, and the second MarkDirty returns at once.
        Rotation = rotation;
        Position = position;
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vec3.Forward, Rotation);
        set => Rotation = Quat.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vec3.Right, Rotation);
        // The rotation is built from the fixed axis, not from the current rotation, so any earlier
        // roll about that axis is lost.
        set => Rotation = Quat.FromToRotation(Vec3.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vec3.Up, Rotation);
        set => Rotation = Quat.FromToRotation(Vec3.Up, value);
    }

    public Matrix4x4 LocalToWorldMatrix { get { EnsureWorld(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Must run before the flag is tested, as it is what reports the inverse stale.
            // Inverting here spares transforms whose inverse is not read.
            EnsureWorld();
            if (_inverseDirty)
            {
                // A matrix with no inverse, such as one with a zero scale, yields identity, so
                // points then pass through unchanged.
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);
    /// <summary>
    /// Directions take rotation only, vectors also scale, points also translation. For an unrotated
    /// root at x 5 with scale 2, x 1 becomes 1 as a direction, 2 as a vector and 7 as a point.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is
        // kept.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(dir, up ?? Vec3.Up);
    }

    public void LookAt(Transform target, Vector3? up = null) => LookAt(target.Position, up);

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Quat.Euler(eulerDegrees);
        // The right-hand quaternion acts first, so q on the right turns about the object's own
        // axes and q on the left about the world's.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quat.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Translate(Vector3 translation, Space space = Space.Self)
    {
        // Uses rotation without scale, so a length of 1 moves 1 world unit however the object is
        // scaled.
        if (space == Space.Self) Position += TransformDirection(translation);
        else Position += translation;
    }

    void EnsureWorld()
    {
        if (!_worldDirty) return;
        // Scale * rotation * translation, built in place rather than by two matrix products.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        // Vectors are rows here, so scaling each row by one axis applies scale before rotation,
        // and the fourth row holds the translation.
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        if (_parent != null)
        {
            // Reading the parent's matrix refreshes it first, so a clean transform has clean
            // ancestors. Matrices put the local step on the left; the quaternion product below
            // puts it on the right for the same order.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        else
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        _worldDirty = false;
        // This transform is clean now, so neither its own mark nor the parent's claim about its
        // children holds. Marks further up were dropped when those ancestors were refreshed.
        _subtreeMarked = false;
        if (_parent != null) _parent._childrenMarked = false;
        _inverseDirty = true;
    }

    // Every descendant is marked, so HasChanged holds for each of them; a subtree already wholly marked is skipped.
    internal void MarkDirty()
    {
        if (_subtreeMarked) return;
        _hasChanged = true;
        _worldDirty = true;
        // When only this transform was read since the last move, its children are still marked. A
        // root with 60 unread children visits them on the first move and none on the next.
        if (!_childrenMarked)
        {
            var children = _children;
            for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
            _childrenMarked = true;
        }
        _subtreeMarked = true;
    }

    // Copies the local pose from a template transform.
    internal void CopyLocalPose(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        // World values are not copied, as this transform may sit under a different parent; they
        // are worked out on the next read.
        MarkDirty();
    }
}
