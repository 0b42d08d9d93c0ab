using System.Numerics;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

/// <summary>
/// Once per frame, after every LateUpdate, decides which renderers any enabled camera can see: the camera must
/// draw the renderer's layer, its world box must touch the camera's view volume, and it must be within the
/// camera's culling distance for that layer. Sets <see cref="Renderer.isVisible"/> and the per-camera mask the
/// GPU renderer draws from. It also resets <see cref="RenderSettings"/> when a scene is unloaded.
/// </summary>
public sealed class Visibility : IRuntimeSystem
{
    public const int MaxCameras = 64;

    readonly Runtime runtime;
    readonly List<Camera> sorted = new(8);
    Frustum[] frusta = new Frustum[8];
    Vector3[] camPos = new Vector3[8], camFwd = new Vector3[8];
    int sortedVersion = -1;

    /// <summary>The enabled cameras by depth, as of the last pass; bit i of a renderer's mask stands for entry i.</summary>
    public IReadOnlyList<Camera> SortedCameras => sorted;

    Visibility(Runtime rt) { runtime = rt; }

    /// <summary>Adds the visibility pass to a runtime (once; a second call returns the installed one).</summary>
    public static Visibility Install(Runtime rt)
    {
        var existing = rt.GetSystem<Visibility>();
        if (existing != null) return existing;
        var v = new Visibility(rt);
        rt.AddSystem(v);
        return v;
    }

    void IRuntimeSystem.AfterLateUpdate() => Run();

    void IRuntimeSystem.SceneUnloading(Scene scene) => RenderSettings.Reset();

    static readonly Comparison<Camera> byDepth = (a, b) => a.depth.CompareTo(b.depth);

    /// <summary>Refreshes the camera order and every renderer's visibility (allocation-free after warm-up).</summary>
    public void Run()
    {
        var reg = RenderRegistry.For(runtime);
        if (reg == null) return;

        if (sortedVersion != reg.cameraOrderVersion || sorted.Count != reg.cameras.Count)
        {
            sorted.Clear();
            foreach (var c in reg.cameras) if (sorted.Count < MaxCameras) sorted.Add(c);
            // Insertion sort keeps equal depths in join order and does not allocate.
            for (int i = 1; i < sorted.Count; i++)
            {
                var c = sorted[i]; int j = i - 1;
                while (j >= 0 && byDepth(sorted[j], c) > 0) { sorted[j + 1] = sorted[j]; j--; }
                sorted[j + 1] = c;
            }
            for (int i = 0; i < sorted.Count; i++) sorted[i].visibilityIndex = i;
            sortedVersion = reg.cameraOrderVersion;
        }

        int n = sorted.Count;
        if (frusta.Length < n) { frusta = new Frustum[n]; camPos = new Vector3[n]; camFwd = new Vector3[n]; }
        for (int i = 0; i < n; i++)
        {
            var c = sorted[i];
            frusta[i] = Frustum.FromMatrix(c.viewProjectionMatrix);
            camPos[i] = c.transform.position;
            camFwd[i] = c.transform.forward;
        }

        var renderers = reg.renderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            var rend = renderers[r];
            ulong mask = 0;
            if (rend.enabled && !rend.IsDestroyed)
            {
                int layer = rend.gameObject.layer;
                int bit = 1 << layer;
                var b = rend.bounds;
                for (int i = 0; i < n; i++)
                {
                    var c = sorted[i];
                    if (!c.isActiveAndEnabled || (c.cullingMask & bit) == 0) continue;
                    if (!frusta[i].Intersects(b)) continue;
                    float limit = c.GetLayerCullDistance(layer);
                    if (limit > 0f && BeyondDistance(c.layerCullSpherical, camPos[i], camFwd[i], b, limit)) continue;
                    mask |= 1UL << i;
                }
            }
            rend.visibleCameraMask = mask;
            rend.isVisible = mask != 0;
        }
    }

    /// <summary>Whether a box lies wholly beyond a culling distance (straight-line, or along the view direction).</summary>
    public static bool BeyondDistance(bool spherical, Vector3 eye, Vector3 forward, in Bounds b, float limit)
    {
        if (spherical)
        {
            var closest = Vector3.Clamp(eye, b.min, b.max);
            return Vector3.DistanceSquared(eye, closest) > limit * limit;
        }
        var e = b.extents;
        float nearest = Vector3.Dot(b.center - eye, forward) - (MathF.Abs(forward.X) * e.X + MathF.Abs(forward.Y) * e.Y + MathF.Abs(forward.Z) * e.Z);
        return nearest > limit;
    }

    /// <summary>Tests one renderer against one camera now (for code that needs an answer between passes).</summary>
    public static bool IsVisibleFrom(Camera c, Renderer rend)
    {
        if (c is null || rend is null || !rend.enabled || !rend.gameObject.activeInHierarchy) return false;
        int layer = rend.gameObject.layer;
        if ((c.cullingMask & (1 << layer)) == 0) return false;
        var b = rend.bounds;
        if (!Frustum.FromMatrix(c.viewProjectionMatrix).Intersects(b)) return false;
        float limit = c.GetLayerCullDistance(layer);
        return !(limit > 0f && BeyondDistance(c.layerCullSpherical, c.transform.position, c.transform.forward, b, limit));
    }
}
