using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

/// <summary>
/// Something that draws on its object: materials, an on/off switch, and a visibility flag that the frustum test
/// of <see cref="Visibility"/> sets once per frame from the enabled cameras. <see cref="material"/> gives the
/// renderer its own copy of its first material on first use, so changing it does not touch other objects;
/// <see cref="sharedMaterial"/> is the asset itself.
/// </summary>
public abstract class Renderer : Component
{
    bool _enabled = true;
    Material[] _materials = Array.Empty<Material>();
    [NonCloned] bool[] _instanced = Array.Empty<bool>();
    [NonCloned] RenderRegistry _registry;
    [NonCloned] int _boundsTransformVersion = -1, _boundsSourceVersion = -1;
    [NonCloned] Bounds _worldBounds;

    static long nextSerial;
    /// <summary>Creation order; among blended surfaces at the same distance the later one draws on top.</summary>
    [NonCloned] public readonly long serial = Interlocked.Increment(ref nextSerial);

    /// <summary>Draw order among sprites and other flat renderers; higher draws later (on top).</summary>
    public int sortingOrder;

    public bool enabled { get => _enabled; set => _enabled = value; }

    /// <summary>Seen by at least one enabled camera in the last visibility pass.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>Bit i set when camera i of the registry's list saw it (for per-camera drawing).</summary>
    public ulong visibleCameraMask { get; internal set; }

    public Material sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) { _materials = new[] { value }; _instanced = new bool[1]; }
            else { _materials[0] = value; EnsureFlags(); _instanced[0] = false; }
        }
    }

    /// <summary>The materials of the sub-meshes. Setting copies the array.</summary>
    public Material[] sharedMaterials
    {
        get => _materials;
        set { _materials = value == null ? Array.Empty<Material>() : (Material[])value.Clone(); _instanced = new bool[_materials.Length]; }
    }

    /// <summary>This renderer's own copy of its first material, made on first use (a plain white one when it has none).</summary>
    public Material material
    {
        get
        {
            if (_materials.Length == 0 || _materials[0] is null)
            {
                sharedMaterial = new Material("Default-Material");
                _instanced[0] = true;
                return _materials[0];
            }
            EnsureFlags();
            if (!_instanced[0]) { _materials[0] = new Material(_materials[0]) { name = _materials[0].name + " (Instance)" }; _instanced[0] = true; }
            return _materials[0];
        }
        set => sharedMaterial = value;
    }

    /// <summary>Own copies of all materials, made on first use.</summary>
    public Material[] materials
    {
        get
        {
            EnsureFlags();
            for (int i = 0; i < _materials.Length; i++)
                if (!_instanced[i] && _materials[i] is not null) { _materials[i] = new Material(_materials[i]) { name = _materials[i].name + " (Instance)" }; _instanced[i] = true; }
            return _materials;
        }
        set => sharedMaterials = value;
    }

    void EnsureFlags()
    {
        if (_instanced.Length != _materials.Length) Array.Resize(ref _instanced, _materials.Length);
    }

    /// <summary>The box in the object's own space that this renderer covers.</summary>
    public abstract Bounds localBounds { get; }

    /// <summary>Changes when <see cref="localBounds"/> may have changed (mesh edits, new sprite).</summary>
    protected virtual int boundsSourceVersion => 0;

    /// <summary>The world-space box around what is drawn (cached until the transform or the geometry changes).</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            int sv = boundsSourceVersion;
            if (t.Version != _boundsTransformVersion || sv != _boundsSourceVersion)
            {
                _worldBounds = TransformBounds(localBounds, t.localToWorldMatrix);
                _boundsTransformVersion = t.Version;
                _boundsSourceVersion = sv;
            }
            return _worldBounds;
        }
    }

    /// <summary>The axis-aligned box around a box placed by a matrix.</summary>
    public static Bounds TransformBounds(Bounds b, Matrix4x4 m)
    {
        var c = Vector3.Transform(b.center, m);
        var e = b.extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { center = c, extents = ext };
    }

    protected internal override void OnCloned(Component source)
    {
        _instanced = new bool[_materials.Length];
        _boundsTransformVersion = -1;
    }

    protected internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (active)
        {
            _registry ??= RenderRegistry.Current;
            if (_registry != null) RenderRegistry.Add(_registry.renderers, this);
        }
        else Leave();
    }

    protected internal override void OnRemoved() => Leave();

    void Leave()
    {
        if (_registry != null) RenderRegistry.Remove(_registry.renderers, this);
        isVisible = false;
        visibleCameraMask = 0;
    }
}
