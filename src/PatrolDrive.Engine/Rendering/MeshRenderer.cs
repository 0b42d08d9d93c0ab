using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one material per sub-mesh.</summary>
public class MeshRenderer : Renderer
{
    [NonCloned] MeshFilter _filter;

    /// <summary>
    /// Metres from the camera beyond which <see cref="farMesh"/> is drawn instead of the mesh; 0 always draws the
    /// mesh. Far away a car's wheel shows no spokes and its cabin hides behind the tinted glass, yet each vertex
    /// still costs a software rasteriser the same.
    /// </summary>
    public float farDistance;

    /// <summary>The cheaper stand-in drawn beyond <see cref="farDistance"/>; none draws nothing there.</summary>
    public Mesh farMesh;

    /// <summary>The mesh that is drawn: the filter's mesh, or a mesh supplied by a subclass (skinning).</summary>
    public virtual Mesh drawMesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed || !ReferenceEquals(_filter.gameObject, gameObject)) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    /// <summary>Where the mesh is drawn; skinned meshes already in world space override this with identity.</summary>
    public virtual Matrix4x4 drawMatrix => transform.localToWorldMatrix;

    public override Bounds localBounds => drawMesh?.bounds ?? default;
    protected override int boundsSourceVersion { get { var m = drawMesh; return m is null ? 0 : m.Version * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m); } }

    protected internal override void OnCloned(Component source) { base.OnCloned(source); _filter = null; }
}
