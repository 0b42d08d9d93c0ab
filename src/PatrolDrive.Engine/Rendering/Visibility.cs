using System.Numerics;
using System.Runtime.Intrinsics;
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
    /// <summary>What the pass needs of one camera, read once per pass instead of once per renderer.</summary>
    struct View
    {
        public ViewPlanes planes;
        public Vector3 position, forward;
        public int cullingMask;     // 0 for a camera that is off
        public bool spherical, anyDistance;
    }

    View[] views = new View[8];
    float[] cullDistances = new float[8 * 32];   // 32 per camera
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

    // A scene built ahead sets its render settings while another scene plays: they are kept here until it loads.
    object playingSettings, preparedSettings;

    void IRuntimeSystem.ScenePreparing(Scene scene)
    {
        playingSettings = RenderSettings.Capture();
        RenderSettings.Reset();
    }

    void IRuntimeSystem.ScenePrepared(Scene scene)
    {
        preparedSettings = RenderSettings.Capture();
        RenderSettings.Restore(playingSettings);
        playingSettings = null;
    }

    void IRuntimeSystem.PreparedSceneLoading(Scene scene)
    {
        RenderSettings.Restore(preparedSettings);
        preparedSettings = null;
    }

    void IRuntimeSystem.PreparedSceneDropped(Scene scene) => preparedSettings = null;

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
        if (views.Length < n) { views = new View[n]; cullDistances = new float[n * 32]; }
        int camerasMask = 0;
        for (int i = 0; i < n; i++)
        {
            var c = sorted[i];
            ref var v = ref views[i];
            v.cullingMask = c.isActiveAndEnabled ? c.cullingMask : 0;
            camerasMask |= v.cullingMask;
            if (v.cullingMask == 0) continue;
            v.planes = ViewPlanes.FromMatrix(c.viewProjectionMatrix);
            v.position = c.transform.position;
            v.forward = c.transform.forward;
            v.spherical = c.layerCullSpherical;
            v.anyDistance = false;
            for (int layer = 0; layer < 32; layer++)
            {
                float d = c.GetLayerCullDistance(layer);
                cullDistances[i * 32 + layer] = d;
                v.anyDistance |= d > 0f;
            }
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
                if ((camerasMask & bit) != 0)
                {
                    var b = rend.bounds;
                    for (int i = 0; i < n; i++)
                    {
                        ref readonly var v = ref views[i];
                        if ((v.cullingMask & bit) == 0) continue;
                        if (!v.planes.Intersects(b)) continue;
                        if (v.anyDistance)
                        {
                            float limit = (uint)layer < 32u ? cullDistances[i * 32 + layer] : 0f;
                            if (limit > 0f && BeyondDistance(v.spherical, v.position, v.forward, b, limit)) continue;
                        }
                        mask |= 1UL << i;
                    }
                }
            }
            rend.visibleCameraMask = mask;
            rend.isVisible = mask != 0;
        }
    }

    /// <summary>
    /// The six planes of <see cref="Frustum"/>, side by side in the lanes of wide vectors, so a box is tested
    /// against all of them at once. Each lane does the sums of <see cref="Frustum.Intersects"/> in the same order,
    /// so the answers are the same to the last bit; the two spare lanes always pass.
    /// </summary>
    internal struct ViewPlanes
    {
        Vector256<float> x, y, z, w, ax, ay, az;
        Frustum fallback;

        public static ViewPlanes FromMatrix(Matrix4x4 m)
        {
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            Span<Vector4> p = stackalloc Vector4[] { c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3, new(0f, 0f, 0f, 1f), new(0f, 0f, 0f, 1f) };
            var v = new ViewPlanes { fallback = Frustum.FromMatrix(m) };
            v.x = Vector256.Create(p[0].X, p[1].X, p[2].X, p[3].X, p[4].X, p[5].X, p[6].X, p[7].X);
            v.y = Vector256.Create(p[0].Y, p[1].Y, p[2].Y, p[3].Y, p[4].Y, p[5].Y, p[6].Y, p[7].Y);
            v.z = Vector256.Create(p[0].Z, p[1].Z, p[2].Z, p[3].Z, p[4].Z, p[5].Z, p[6].Z, p[7].Z);
            v.w = Vector256.Create(p[0].W, p[1].W, p[2].W, p[3].W, p[4].W, p[5].W, p[6].W, p[7].W);
            v.ax = Vector256.Abs(v.x);
            v.ay = Vector256.Abs(v.y);
            v.az = Vector256.Abs(v.z);
            return v;
        }

        /// <summary>As <see cref="Frustum.Intersects"/>: false only when the box is wholly outside one plane.</summary>
        public readonly bool Intersects(in Bounds b)
        {
            if (!Vector256.IsHardwareAccelerated) return fallback.Intersects(b);
            var c = b.center; var e = b.extents;
            // Separate products and sums, left to right, as the scalar test does them.
            var dot = x * Vector256.Create(c.X) + y * Vector256.Create(c.Y) + z * Vector256.Create(c.Z);
            var reach = ax * Vector256.Create(e.X) + ay * Vector256.Create(e.Y) + az * Vector256.Create(e.Z);
            return !Vector256.LessThanAny(dot + w + reach, Vector256<float>.Zero);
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
