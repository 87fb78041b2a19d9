/*
 * Keeps each object's local pose and its parent and child links, and derives world values from
 * them on demand. A pose or parent change calls MarkDirty, which flags the node and its whole
 * subtree; the next read of localToWorldMatrix rebuilds the stale matrices up the parent chain and
 * caches them. Setters in world space convert their value through the parent and then store it as
 * local. Re-parenting goes through SetParentCore, which updates both ends of the link, tells the
 * World and then calls the hooks. The math helpers at the end convert between Euler angles,
 * directions and quaternions.
 */
using System.Numerics;

namespace Engine.Runtime;

/// <summary>
/// Position, rotation and scale in a hierarchy. 3D throughout (System.Numerics), Euler angles in degrees,
/// applied Z, then X, then Y. The camera looks along +Z with +X right and +Y up.
/// </summary>
public class Transform : Component, System.Collections.Generic.IEnumerable<Transform>
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// List order is sibling order. Each entry's _parent must point back here, so code that edits
    /// one side must edit the other too.
    /// </summary>
    internal readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// While this is false, the cached matrix of this node and those of its ancestors are current,
    /// because a rebuild reads the parent's matrix first and MarkDirty flags all descendants.
    /// </summary>
    private bool _dirty = true;
    private int _version;

    /// <summary>Bumped on every change of this transform or an ancestor (for caches of world values).</summary>
    public int version => _version;

    /// <summary>
    /// One counter shared by all transforms, so a change in any hierarchy makes caches keyed on it
    /// stale.
    /// </summary>
    private static int _hierarchyVersion;

    /// <summary>Bumped whenever any list of children or scene roots changes (for caches of hierarchy order).</summary>
    public static int hierarchyVersion => _hierarchyVersion;

    internal static void HierarchyChanged() => _hierarchyVersion++;

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalizing here keeps the stored quaternion at unit length, so rounding from repeated
        // products does not build up into a scale in the matrix.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        // Angles are recomputed from the quaternion, so a triple may read back in another form:
        // (120, 0, 0) returns as about (60, 180, 180), which is the same rotation.
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>
    /// Enumerates a snapshot, so a loop body may re-parent or reorder children; Children, by
    /// contrast, exposes the live list.
    /// </summary>
    public System.Collections.Generic.IEnumerator<Transform> GetEnumerator() => _children.ToList().GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // Numerics uses row vectors, so the leftmost factor applies first: scale,
                // rotation, translation, then the parent. The position is read through the virtual
                // property rather than the field, so an override in a derived transform reaches
                // the matrix.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(localPosition);
                _localToWorld = _parent == null ? local : local * _parent.localToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A matrix with no inverse, such as one with a zero scale on an
    /// axis, yields identity, so a world position set under such a parent is stored unchanged as
    /// the local one.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (_parent == null) localPosition = value;
            else localPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        // Built from the rotations alone instead of being extracted from the matrix, so scale on
        // an ancestor cannot distort it. The right-hand factor applies first: local, then parent.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplies scales axis by axis and ignores rotations, so it is exact only where the
            // axes of rotated parents still line up or their scale is uniform.
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        // Rebuilds the rotation against world up, so any roll about the old forward axis is lost.
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }
    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
    }
    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
    }

    /// <summary>
    /// Points take scale, rotation and translation; directions take rotation only and keep their
    /// length; vectors take scale and rotation. With scale 2, no rotation and position (5, 0, 0),
    /// the input (1, 0, 0) gives x = 7 as a point, 1 as a direction and 2 as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, bool relativeToSelf = true)
    {
        // The delta is turned but not scaled, so a move of 1 along the object's own axis is 1
        // world unit at any scale.
        position += relativeToSelf ? TransformDirection(delta) : delta;
    }

    public void Rotate(Vector3 eulers, bool relativeToSelf = true)
    {
        var q = MathUtil.Euler(eulers);
        // The side of the product picks the axes: q on the right turns about the object's own
        // axes, q on the left about the world's.
        if (relativeToSelf) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathF.PI / 180f);
        // Swings the offset from the pivot: 90 degrees about +Y around the origin takes (0, 0, 1)
        // to (1, 0, 0). The rotation then turns by the same q, so the object keeps the same side
        // towards the pivot.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // Closer than a millionth of a unit there is no usable direction and normalizing could
        // give NaN, so the rotation is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // Stops only a template going under a live object; detaching to null passes, as does a
        // live object going under a template.
        if (_gameObject is { _isTemplate: true } && newParent?._gameObject is { _isTemplate: false })
        {
            EngineLog.Error($"'{name}' belongs to a template and cannot be parented under the live object '{newParent.name}'; instantiate the template instead");
            return;
        }
        SetParentCore(newParent, worldPositionStays);
    }

    /// <summary>
    /// Re-parents without the template guard (Instantiate links a copy that is still a template under a live parent).
    /// A live object parented under a template becomes part of that template.
    /// </summary>
    internal void SetParentCore(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // IsChildOf counts the transform itself, so this also rejects parenting to itself. A cycle
        // would make every walk up the parents endless.
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{name}' under its own child '{newParent.name}'");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose must be read before the link changes, since these getters walk _parent.
        // Without worldPositionStays the local values are kept and the object may jump in the
        // world.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var world = World.Current;
        var wasRoot = _parent == null;
        var live = world != null && _gameObject != null && !_gameObject._isTemplate;
        // Captured before relinking, so that OnReparented receives the scene the object came from.
        var oldScene = live ? gameObject.scene : null;
        _parent?._children.Remove(this);
        var oldParent = _parent;
        _parent = newParent;
        if (newParent != null) newParent._children.Add(this);
        HierarchyChanged();
        var intoTemplate = live && newParent?._gameObject is { _isTemplate: true };
        if (intoTemplate) world!.ConvertToTemplate(gameObject, wasRoot);
        else if (live) world!.OnReparented(gameObject, wasRoot, newParent, oldScene);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Solves for the local scale that restores the old world scale: world 2 under a parent
            // of 4 becomes 0.5.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            _localRotation = newParent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            MarkDirty();
            // Goes through the setter, which converts with the new parent's matrix and stores
            // through the virtual localPosition. World x = 10 under an unrotated parent at x = 4
            // with scale 2 becomes local 3.
            position = wp;
        }
        MarkDirty();
        // The hooks run once links and pose are final, so overrides see the finished state; both
        // the old and the new parent are told.
        OnParentChanged(oldParent);
        oldParent?.OnChildrenChanged();
        newParent?.OnChildrenChanged();
        if (live && !intoTemplate) world!.RefreshActive(gameObject);
    }

    /// <summary>
    /// A parent scale of about zero cannot be divided out, so the world scale is kept as the local
    /// one instead of becoming infinite.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Hook for derived transforms (rect layout) when the parent changes.</summary>
    protected virtual void OnParentChanged(Transform? oldParent) { }

    /// <summary>Hook when the list or order of children changes.</summary>
    protected virtual void OnChildrenChanged() { }

    internal void NotifyChildrenChanged() => OnChildrenChanged();

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>
    /// Roots have no parent list, so the World supplies their index; without a World the result is
    /// 0.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? World.Current?.RootIndex(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { World.Current?.SetRootIndex(gameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        // The index counts positions after removal: in A, B, C, moving A to 1 gives B, A, C.
        // Clamping lets int.MaxValue mean last.
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, this);
        HierarchyChanged();
        _parent.OnChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by relative path ("a/b c/d (1)"); names may hold blanks and parentheses. Inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty segments are skipped, so "/a//b" equals "a/b" and "/" returns this transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // Takes the first child that matches and does not go back: if two children are named
            // "a" and only the second holds "b", "a/b" gives null.
            foreach (var c in t._children)
                if (!c.IsDestroyed && c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public void DetachChildren()
    {
        // Iterates over a copy because SetParent removes each child from _children.
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    internal void MarkDirty()
    {
        _version++;
        // A dirty leaf can stop here, but a dirty node with children must go on so that each
        // descendant's version is bumped too.
        if (_dirty && _children.Count == 0) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    /// <summary>Copies the local pose from another transform (used when a transform type is replaced and by Instantiate).</summary>
    internal protected virtual void CopyFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        // Besides the pose, this takes over the other's place: the same slot in the parent's list
        // and all its children. The other is left without parent or children, and no hooks are
        // called.
        if (other._parent != null)
        {
            var idx = other._parent._children.IndexOf(other);
            _parent = other._parent;
            _parent._children[idx] = this;
        }
        foreach (var c in other._children) { c._parent = this; _children.Add(c); }
        other._children.Clear();
        other._parent = null;
        HierarchyChanged();
        MarkDirty();
    }

    /// <summary>Raw local pose access for copying.</summary>
    internal void SetLocalRaw(Vector3 p, Quaternion r, Vector3 s) { _localPosition = p; _localRotation = r; _localScale = s; MarkDirty(); }
    /// <summary>
    /// Reads the stored field, bypassing any override of localPosition.
    /// </summary>
    internal Vector3 RawLocalPosition => _localPosition;
}

public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(Vector3 deg) => Quaternion.CreateFromYawPitchRoll(deg.Y * Deg2Rad, deg.X * Deg2Rad, deg.Z * Deg2Rad);
    public static Quaternion Euler(float x, float y, float z) => Euler(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees (each in [0, 360)) of a rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Near a pitch of 90 degrees (from about 89.7) yaw and roll turn about the same axis and
        // only their combination is known: (90, 30, 10) reads back as (90, 20, 0). The branch also
        // keeps Asin from getting a value rounded past 1.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            // gimbal lock: put the whole turn into Y
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Norm(x * Rad2Deg), Norm(y * Rad2Deg), Norm(z * Rad2Deg));
    }

    private static float Norm(float d)
    {
        d %= 360f;
        if (d < 0) d += 360f;
        // Rounding noise just below zero, such as -0.0001, would otherwise read as almost 360; it
        // becomes 0. An ordinary negative such as -90 becomes 270.
        if (d >= 359.9995f) d = 0;
        return d;
    }

    /// <summary>A rotation whose forward (+Z) points along dir and whose up is as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 dir, Vector3 up)
    {
        var f = Vector3.Normalize(dir);
        var r = Vector3.Cross(up, f);
        // When dir is parallel to up the cross product vanishes. Looking straight up or down with
        // up = +Y, this fallback makes +Z the up direction; if dir lies along Z as well, +X serves
        // as right.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Vector3.UnitZ, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // With row vectors the rows are the images of the X, Y and Z axes, hence right, up and
        // forward in that order.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// A range of zero width gives 0 instead of dividing by zero. The ends may be reversed: (10, 0,
    /// 7.5) gives 0.25.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => Math.Abs(a - b) < 1e-12f ? 0 : Clamp01((v - a) / (b - a));
    /// <summary>
    /// Lands exactly on the target once it is within maxDelta, so it does not overshoot: 0 towards
    /// 10 by 3 gives 3, and 9 gives 10. A negative maxDelta moves away from the target.
    /// </summary>
    public static float MoveTowards(float cur, float target, float maxDelta) =>
        MathF.Abs(target - cur) <= maxDelta ? target : cur + MathF.Sign(target - cur) * maxDelta;
    /// <summary>
    /// The tolerance grows with the larger magnitude but stays at least 1e-6: about 0.001 at 1000,
    /// and 1e-6 for values up to 1.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
}
