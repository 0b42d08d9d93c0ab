using System.Numerics;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Traffic;

/// <summary>
/// The extra loose scenery of map 1 on machines that are not low-end: stacks of delivery crates on pavement
/// corners of the city's junctions, real bodies that a car scatters (and that feed the nitro like any prop).
/// </summary>
public static class ParkedProps
{
    static readonly object gate = new();
    static GameObject template;

    public static GameObject Template()
    {
        lock (gate)
        {
            if (template != null) return template;
            var root = GameObject.CreateTemplate("LooseCrates");
            var mb = new MeshBuilder();
            mb.AddBox(Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f), Color.FromHex(0xB0834A));
            var mesh = mb.ToMeshes("crate")[0];
            var mat = new Material("crate");
            int n = 0;
            // Pavement corners of the grid's inner junctions (the city of map 1).
            for (int c = 1; c < 4; c++)
                for (int r = 1; r < 3; r++)
                {
                    var at = new Vector3(-200f + 100f * c + 11.5f, 0.15f, -100f + 100f * r + 11.5f);
                    for (int k = 0; k < 3; k++)
                    {
                        var go = new GameObject("Crate" + n++, root.transform) { tag = "props" };
                        go.transform.localPosition = at + new Vector3(k == 2 ? 0.4f : k * 0.85f, 0.4f + (k == 2 ? 0.82f : 0f), 0f);
                        go.AddComponent<MeshFilter>().sharedMesh = mesh;
                        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
                        go.AddComponent<BoxCollider>(b => b.size = new Vector3(0.8f, 0.8f, 0.8f));
                        go.AddComponent<Rigidbody>(b => b.mass = 15f);
                    }
                }
            return template = root;
        }
    }
}
