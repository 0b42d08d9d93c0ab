using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Meshes;

/// <summary>
/// Gathers the geometry that never moves, by material and by square area of the map, and turns it into a few
/// large meshes: one object per area and material. Far fewer draw calls than one object per building, and the
/// areas still let the renderer skip what is off screen.
/// </summary>
public sealed class StaticWorld
{
    public readonly float CellSize;
    readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);
    readonly Dictionary<(string layer, int cx, int cz), MeshBuilder> cells = new();
    readonly List<string> layerOrder = new();

    public StaticWorld(float cellSize = 160f) => CellSize = cellSize;

    public void DefineLayer(string layer, Material material)
    {
        if (!materials.ContainsKey(layer)) layerOrder.Add(layer);
        materials[layer] = material;
    }

    /// <summary>The builder of <paramref name="layer"/> for the area holding <paramref name="at"/>; its transform is reset.</summary>
    public MeshBuilder For(string layer, Vector3 at)
    {
        if (!materials.ContainsKey(layer)) throw new ArgumentException($"no static layer \"{layer}\"");
        var key = (layer, (int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));
        if (!cells.TryGetValue(key, out var b)) cells[key] = b = new MeshBuilder();
        b.ResetTransform();
        return b;
    }

    public int VertexCount => cells.Values.Sum(b => b.VertexCount);

    /// <summary>One merged piece: the area it belongs to, its material's layer and its meshes.</summary>
    public sealed record Piece(string Area, string Layer, Material Material, IReadOnlyList<Mesh> Meshes);

    /// <summary>Merges the collected geometry into meshes. Touches no scene, so it may run on a worker thread.</summary>
    public List<Piece> Bake(string meshPrefix)
    {
        var pieces = new List<Piece>();
        foreach (var ((layer, cx, cz), builder) in cells.OrderBy(k => (k.Key.cx, k.Key.cz, layerOrder.IndexOf(k.Key.layer))))
        {
            if (builder.IsEmpty) continue;
            pieces.Add(new Piece($"Area_{cx}_{cz}", layer, materials[layer], builder.ToMeshes($"{meshPrefix}_{layer}_{cx}_{cz}")));
        }
        return pieces;
    }

    /// <summary>Creates "<paramref name="rootName"/>/Area_x_z/Layer" objects showing baked pieces.</summary>
    public static GameObject Instantiate(string rootName, IEnumerable<Piece> pieces)
    {
        var root = new GameObject(rootName);
        var areas = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var piece in pieces)
        {
            if (!areas.TryGetValue(piece.Area, out var area))
                areas[piece.Area] = area = new GameObject(piece.Area, root.transform);
            for (int i = 0; i < piece.Meshes.Count; i++)
            {
                var go = new GameObject(i == 0 ? piece.Layer : piece.Layer + i, area.transform);
                go.AddComponent<MeshFilter>().sharedMesh = piece.Meshes[i];
                go.AddComponent<MeshRenderer>().sharedMaterial = piece.Material;
            }
        }
        return root;
    }

    /// <summary>Bakes and creates the objects at once.</summary>
    public GameObject Build(string rootName) => Instantiate(rootName, Bake(rootName));
}
