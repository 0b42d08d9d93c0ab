using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

/// <summary>
/// The renderers, cameras, lights, flares and particle systems that are live in one runtime. Members join when
/// they become active (cameras and lights when enabled) and leave when deactivated or removed, so visibility and
/// drawing walk short lists instead of the whole scene every frame.
/// </summary>
public sealed class RenderRegistry
{
    public readonly List<Renderer> renderers = new(1024);
    public readonly List<Camera> cameras = new(8);
    public readonly List<Light> lights = new(64);
    public readonly List<LensFlare> flares = new(32);
    public readonly List<ParticleSystem> particleSystems = new(32);

    /// <summary>Bumped when a camera joins, leaves or changes depth, so the sorted camera order is rebuilt.</summary>
    public int cameraOrderVersion;

    /// <summary>The registry of a runtime (created on first use, kept in the runtime's state slots).</summary>
    public static RenderRegistry For(Runtime rt) => rt?.State<RenderRegistry>();

    public static RenderRegistry Current => For(Runtime.Current);

    internal static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>Removes without keeping order (order does not matter for these lists, cameras are sorted by depth).</summary>
    internal static void Remove<T>(List<T> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }
}
