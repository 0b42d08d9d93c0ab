using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh _mesh;
    [NonCloned] bool _own;

    /// <summary>The mesh asset, shared with every other object that uses it.</summary>
    public Mesh sharedMesh { get => _mesh; set { _mesh = value; _own = false; } }

    /// <summary>This object's own copy of the mesh, made on first use, so edits stay local.</summary>
    public Mesh mesh
    {
        get
        {
            if (_mesh is null) return null;
            if (!_own) { _mesh = _mesh.Copy(); _own = true; }
            return _mesh;
        }
        set { _mesh = value; _own = value is not null; }
    }
}
