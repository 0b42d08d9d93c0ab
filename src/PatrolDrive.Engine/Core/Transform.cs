using System.Numerics;

namespace PatrolDrive.Engine.Core;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. Conventions: y is up, z is forward,
/// x is right; Euler angles are in degrees and applied as z, then x, then y (roll, pitch, yaw), so that a
/// positive yaw turns the forward axis toward +x. The world matrix is cached and refreshed when a transform
/// above it changes.
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform _parent;
    internal readonly List<Transform> children = new();
    Matrix4x4 _world = Matrix4x4.Identity;
    // Set when this transform or one above it changed since the world matrix was last worked out. A transform
    // is only ever clean below clean parents (working out the matrix cleans the parents first), so a dirty
    // transform has a dirty subtree and marking stops there.
    bool _dirty = true;
    int _version;

    /// <summary>
    /// Differs from any value read before whenever this transform or one above it has changed since; lets
    /// renderers and colliders skip work. Reading it brings the world matrix up to date, so the next change
    /// counts again.
    /// </summary>
    public int Version
    {
        get
        {
            if (_dirty) Refresh();
            return _version;
        }
    }

    public Transform parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => _parent == null ? 0 : _parent.children.IndexOf(this);

    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {name} under its own child {newParent.name}");
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;
        _parent?.children.Remove(this);
        _parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            if (newParent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = newParent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        if (newParent != null && newParent.gameObject.scene != gameObject.scene)
        {
            if (newParent.gameObject.IsTemplate) Runtime.DetachToTemplate(gameObject);
            else if (gameObject.scene != null) Runtime.MoveToScene(gameObject, newParent.gameObject.scene);
        }
        gameObject.scene?.OnParentChanged(gameObject);
        MarkDirty();
        if (!gameObject.IsTemplate) NotifyParentChanged();
        bool isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive) Runtime.Current?.OnActiveInHierarchyChanged(gameObject, isActive);
    }

    void NotifyParentChanged()
    {
        var comps = gameObject.components;
        for (int i = 0; i < comps.Count; i++) if (!comps[i].IsDestroyed) comps[i].OnTransformParentChanged();
        for (int i = 0; i < children.Count; i++) children[i].NotifyParentChanged();
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    // ---- local ----

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => localRotation = Mathx.Euler(value);
    }

    // ---- world ----

    public Matrix4x4 localToWorldMatrix => World;

    /// <summary>The cached world matrix, worked out first when something changed.</summary>
    ref readonly Matrix4x4 World
    {
        get
        {
            if (_dirty) Refresh();
            return ref _world;
        }
    }

    void Refresh()
    {
        if (_parent == null) _world = LocalMatrix();
        // A child placed at its parent's origin as it is (mesh parts, holders) shares the parent's matrix: the
        // product with an identity matrix gives the same numbers.
        else if (_localPosition == Vector3.Zero && _localRotation == Quaternion.Identity && _localScale == Vector3.One) _world = _parent.World;
        else _world = LocalMatrix() * _parent.World;
        _dirty = false;
    }

    // Scale, then rotation, then translation, written out: the same numbers as multiplying the three matrices
    // (the products it leaves out are with zeros and ones) without two full matrix products.
    Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
        return m;
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => _parent == null ? _localPosition : World.Translation;
        set { _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value); MarkDirty(); }
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set { _localRotation = Quaternion.Normalize(_parent == null ? value : Quaternion.Inverse(_parent.rotation) * value); MarkDirty(); }
    }

    public Vector3 eulerAngles
    {
        get => Mathx.ToEuler(rotation);
        set => rotation = Mathx.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Mathx.LookRotation(value, Vector3.UnitY); }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Mathx.Euler(eulerDegrees);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Mathx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Finds a descendant by a slash-separated path of child names, such as "Chassis/Nitro/nitro1".</summary>
    public Transform Find(string path)
    {
        var t = this;
        int start = 0;
        while (t != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform next = null;
            foreach (var c in t.children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            t = next;
            if (slash < 0) return t;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>Finds a descendant with this name at any depth (breadth first).</summary>
    public Transform FindDeep(string childName)
    {
        var queue = new Queue<Transform>(children);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.gameObject.name == childName) return t;
            foreach (var c in t.children) queue.Enqueue(c);
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    // A change here: this transform and everything below it need their world matrices worked out again. Below a
    // transform that is dirty already everything is dirty too, and has counted a change since it was last read.
    void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        _version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    internal void DetachForDestroy()
    {
        _parent?.children.Remove(this);
        _parent = null;
    }
}
