/*
 * Builds the small scenes that the rendering tests run on. Make creates a runtime, installs the
 * visibility pass and loads one scene whose content comes from the caller's callback. Camera, Cube
 * and Box are meant to be called inside that callback, and tests keep the objects they return in
 * captured variables.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.Tests.Rendering;

/// <summary>A runtime with the visibility pass and helpers to place cameras and boxes.</summary>
static class RenderRig
{
    /// <summary>
    /// The scene is registered under index 0 before it is loaded by that index. The callback has
    /// run when this returns, so captured objects are ready to use.
    /// </summary>
    public static Runtime Make(Action<Scene> build)
    {
        var rt = new Runtime();
        Visibility.Install(rt);
        rt.RegisterScene(new SceneDefinition(0, "Render", build));
        rt.LoadSceneNow(0);
        return rt;
    }

    /// <summary>A camera at <paramref name="position"/> looking along +z unless turned by <paramref name="yaw"/>.</summary>
    public static Camera Camera(Vector3 position, float yaw = 0f, string tag = "MainCamera")
    {
        // The default tag is the one Camera.main looks for; pass another to make a camera it
        // ignores.
        var go = new GameObject("cam") { tag = tag };
        go.transform.position = position;
        go.transform.rotation = Mathx.Euler(0, yaw, 0);
        return go.AddComponent<Camera>();
    }

    /// <summary>A unit cube mesh: 24 vertices, front faces clockwise seen from outside.</summary>
    public static Mesh Cube()
    {
        var v = new List<Vector3>(); var tris = new List<int>();
        // Takes the corners clockwise as seen from outside and splits the quad into (a, b, c) and
        // (a, c, d). Each face adds its own four vertices, so normals stay flat instead of
        // blending at the cube's corners: 6 x 4 = 24 vertices and 6 x 6 = 36 indexes.
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int i = v.Count; v.Add(a); v.Add(b); v.Add(c); v.Add(d);
            tris.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
        }
        float h = 0.5f;
        Face(new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), new(h, -h, -h)); // -z
        Face(new(h, -h, h), new(h, h, h), new(-h, h, h), new(-h, -h, h));     // +z
        Face(new(-h, h, -h), new(-h, h, h), new(h, h, h), new(h, h, -h));     // +y
        Face(new(-h, -h, h), new(-h, -h, -h), new(h, -h, -h), new(h, -h, h)); // -y
        Face(new(h, -h, -h), new(h, h, -h), new(h, h, h), new(h, -h, h));     // +x
        Face(new(-h, -h, h), new(-h, h, h), new(-h, h, -h), new(-h, -h, -h)); // -x
        var m = new Mesh("cube") { vertices = v.ToArray() };
        m.triangles = tris.ToArray();
        m.RecalculateNormals();
        return m;
    }

    /// <summary>
    /// Without a mesh or material, each box gets new ones of its own. Pass the same instance to
    /// several boxes to test sharing.
    /// </summary>
    public static MeshRenderer Box(Vector3 position, Material mat = null, int layer = 0, Mesh mesh = null)
    {
        var go = new GameObject("box") { layer = layer };
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh ?? Cube();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = mat ?? new Material("box");
        return r;
    }
}
