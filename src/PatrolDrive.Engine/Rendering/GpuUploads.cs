using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;

namespace PatrolDrive.Engine.Rendering;

/// <summary>
/// The meshes and textures a coming scene will draw, gathered while a title or loading screen shows, so the
/// renderer can put them on the GPU before that scene's first frame instead of during it. Each is listed once.
/// </summary>
public sealed class GpuUploadList
{
    readonly HashSet<EngineObject> listed = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> meshes = new();
    readonly List<Texture2D> textures = new();
    readonly List<Material> materials = new();
    readonly List<Component> scratch = new();

    public IReadOnlyList<Mesh> Meshes => meshes;
    public IReadOnlyList<Texture2D> Textures => textures;
    /// <summary>The materials listed (their pictures are in <see cref="Textures"/>), so a renderer can also prepare how it draws them.</summary>
    public IReadOnlyList<Material> Materials => materials;
    public int Count => meshes.Count + textures.Count;

    public bool Contains(EngineObject asset) => asset is not null && listed.Contains(asset);

    public void Clear()
    {
        listed.Clear();
        meshes.Clear();
        textures.Clear();
        materials.Clear();
    }

    public void Add(Mesh mesh)
    {
        if (mesh is not null && mesh.vertexCount > 0 && listed.Add(mesh)) meshes.Add(mesh);
    }

    /// <summary>A picture; render textures are left out, the renderer makes them when it first draws into them.</summary>
    public void Add(Texture texture)
    {
        if (texture is Texture2D t && listed.Add(t)) textures.Add(t);
    }

    public void Add(Material material)
    {
        if (material is null) return;
        if (listed.Add(material)) materials.Add(material);
        Add(material.mainTexture);
    }

    public void Add(Sprite sprite)
    {
        if (sprite is not null) Add(sprite.texture);
    }

    /// <summary>
    /// Everything drawn by <paramref name="root"/> and its children, active or not: meshes with their materials'
    /// pictures, sprites, particle and flare pictures, and the pictures of UI images.
    /// </summary>
    public void AddDrawnBy(GameObject root)
    {
        if (root == null) return;
        Walk(root.transform);
    }

    void Walk(Transform t)
    {
        var go = t.gameObject;
        scratch.Clear();
        go.GetComponents(scratch);
        foreach (var c in scratch)
        {
            switch (c)
            {
                case MeshFilter f: Add(f.sharedMesh); break;
                case Renderer r:
                    foreach (var m in r.sharedMaterials) Add(m);
                    if (r is MeshRenderer { farMesh: { } far }) Add(far);
                    if (r is SpriteRenderer s) Add(s.sprite);
                    break;
                case ParticleSystem p: Add(p.material); break;
                case LensFlare l: Add(l.flare); break;
                case Image i: Add(i.sprite); break;
                case RawImage ri: Add(ri.texture); break;
            }
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
    }
}

/// <summary>
/// The renderer's side of <see cref="GpuUploadList"/>: puts a list on the GPU a few items per frame, within a time
/// budget, and keeps those copies until the next list comes (so nothing of the scene is unloaded for being out
/// of view in its first frames and uploaded again when it comes into view). Headless runs have none.
/// </summary>
public interface IGpuPreloader : IRuntimeSystem
{
    /// <summary>Starts uploading <paramref name="list"/>; the copies kept for the previous list are left to the renderer's own clean-up.</summary>
    void Preload(GpuUploadList list);

    /// <summary>Items of the current list not yet on the GPU.</summary>
    int Pending { get; }
}

public static class GpuPreload
{
    /// <summary>The runtime's preloader, or null when nothing draws (headless).</summary>
    public static IGpuPreloader Of(Runtime rt) => rt?.GetSystem<IGpuPreloader>();
}
