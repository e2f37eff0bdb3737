using System.Numerics;

namespace Platform;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, and the ordered children.
/// Axes: +X right, +Y up, +Z forward. World values are cached and recomputed when a parent moves.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    private bool _dirty = true;
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Quaternion _rotation;
    private int _worldVersion;
    private int _localVersion;

    private static int _structureChanges;

    /// <summary>
    /// Grows whenever any object anywhere gets another parent, gains or loses a component, or is
    /// destroyed: a cache of what sits up a transform's chain is good while this number stays.
    /// </summary>
    internal static int StructureChanges => Volatile.Read(ref _structureChanges);

    internal static void NoteStructureChange() => Interlocked.Increment(ref _structureChanges);

    /// <summary>The render world whose static renderers sit on this transform: told when the world pose changes.</summary>
    internal RenderWorld? PoseWatcher;

    /// <summary>The render world with resting renderers on this transform: told when the world pose changes.</summary>
    internal RenderWorld? RestWatcher;

    /// <summary>The physics world, when a static collider sits on this transform: told when it moves.</summary>
    internal PhysicsWorld? StaticWatcher;

    public Transform? Parent => _parent;

    /// <summary>
    /// Counts the changes of the world pose (its own or an ancestor's): a cache of something derived
    /// from the pose is good while this number is the one it was taken at.
    /// </summary>
    public int WorldVersion => _worldVersion;

    /// <summary>
    /// Counts the changes of this transform's own local pose, scale and parent, whatever its ancestors
    /// do: unlike <see cref="WorldVersion"/> it grows even while the world pose waits to be computed.
    /// </summary>
    internal int LocalVersion => _localVersion;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    internal List<Transform> ChildList => _children;

    public IReadOnlyList<Transform> Children => _children;

    // ----- local pose -----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _localPosition = value;
            LocalChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            value = Quaternion.Normalize(value);
            if (_localRotation == value) return;
            _localRotation = value;
            LocalChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            LocalChanged();
        }
    }

    /// <summary>Local Euler angles in degrees, applied Z, then X, then Y; read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    /// <summary>Sets the local position and rotation in one go (one recomputation of the subtree).</summary>
    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        LocalChanged();
    }

    // ----- world pose -----

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (_dirty) Recompute();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal))
                    _worldToLocal = Matrix4x4.Identity; // a zero scale has no inverse; keep the math finite
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld.Translation;
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_dirty) Recompute();
            return _rotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Conjugate(_parent.Rotation) * Quaternion.Normalize(value);
    }

    /// <summary>World position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            SetLocalPose(position, rotation);
            return;
        }
        SetLocalPose(_parent.InverseTransformPoint(position), Quaternion.Conjugate(_parent.Rotation) * Quaternion.Normalize(rotation));
    }

    /// <summary>World Euler angles in degrees (Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>The world scale, ignoring the skew that rotated non-uniform parents can cause.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
    }

    // ----- conversions -----

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>Rotates a direction into world space (scale does not apply).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Conjugate(Rotation));

    /// <summary>A vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 worldVector) => Vector3.TransformNormal(worldVector, WorldToLocal);

    // ----- movement -----

    public void Translate(Vector3 offset, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(offset) : offset;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Euler.ToQuaternion(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        SetPositionAndRotation(point + Vector3.Transform(Position - point, q), q * Rotation);
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>, keeping up near <paramref name="up"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// The rotation whose forward is <paramref name="forward"/> and whose up is as close to
    /// <paramref name="up"/> as it can be. A forward along up picks another up instead of failing.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ, f);
            if (r.LengthSquared() < 1e-10f) r = Vector3.UnitX;
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    // ----- hierarchy -----

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root). With
    /// <paramref name="keepWorldPose"/> the object stays where it is in the world; otherwise its local
    /// values are kept and it moves with the new parent. A detached tree put under a live object
    /// becomes live and its hooks run.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (parent is not null)
        {
            if (parent.IsDestroyed) throw new InvalidOperationException($"[{Name}] cannot be parented to a destroyed object");
            if (parent == this || parent.IsChildOf(this))
            {
                Log.Error($"[{Name}] cannot become a child of its own descendant {parent.Name}");
                return;
            }
        }

        var so = SceneObject;
        var newEngine = parent?.SceneObject.Engine ?? so.Engine;
        if (so.Engine is not null && parent is not null && parent.SceneObject.Engine != so.Engine)
        {
            Log.Error($"[{Name}] a live object cannot move under a template or another engine's object");
            return;
        }

        bool wasActive = so.ActiveInHierarchy;
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorldPose)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        SetParentRaw(parent);

        if (keepWorldPose)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X != 0 ? scale.X / parentScale.X : scale.X,
                parentScale.Y != 0 ? scale.Y / parentScale.Y : scale.Y,
                parentScale.Z != 0 ? scale.Z / parentScale.Z : scale.Z);
            LocalChanged();
            SetPositionAndRotation(pos, rot);
        }

        if (so.Engine is null && newEngine is not null)
        {
            newEngine.AdoptDetached(so);
            return;
        }
        if (so.Engine is not null)
        {
            so.Engine.OnReparented(so);
            bool nowActive = so.ActiveInHierarchy;
            if (wasActive != nowActive) so.Engine.OnHierarchyActiveChanged(so, nowActive);
        }
    }

    /// <summary>Re-links parent and child lists without touching poses or hooks.</summary>
    internal void SetParentRaw(Transform? parent)
    {
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        NoteStructureChange();
        LocalChanged();
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = _parent; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Index among the parent's children (or 0 for a root).</summary>
    public int SiblingIndex
    {
        get => _parent is null ? 0 : _parent._children.IndexOf(this);
        set
        {
            if (_parent is null) return;
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>A descendant by path of names ("Body/Hood"), or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t._children.Count; i++)
                if (t._children[i].Name == part) { next = t._children[i]; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    // ----- cache -----

    /// <summary>This transform's own local pose or parent changed (not only an ancestor's).</summary>
    private void LocalChanged()
    {
        _localVersion++;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // A dirty transform's subtree is already dirty and counted: nothing has read the old pose since.
        if (_dirty) return;
        _dirty = true;
        _worldVersion++;
        _inverseDirty = true;
        if (PoseWatcher != null) PoseWatcher.RenderersChanged();
        if (RestWatcher != null) RestWatcher.RestingMoved();
        if (StaticWatcher != null) StaticWatcher.StaticMoved();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Recompute()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = _localPosition;
        if (_parent is null)
        {
            _localToWorld = local;
            _rotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _rotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
        _inverseDirty = true;
    }

    protected internal override void CopyFrom(Component source, CloneContext context)
    {
        var s = (Transform)source;
        SetLocalPose(s._localPosition, s._localRotation);
        LocalScale = s._localScale;
    }
}
