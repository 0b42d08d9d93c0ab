using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Assets;

/// <summary>
/// The registry of named assets (meshes, textures, clips, fonts) and templates. Content registers what it ships
/// when it is registered with a runtime; heavy assets register a factory that runs the first time they are loaded.
/// A template is a GameObject made with <see cref="GameObject.CreateTemplate"/>: loading it gives the template
/// itself, and the caller clones it with Instantiate. The registry belongs to the current runtime (see
/// <see cref="RuntimeState{T}"/>): what one run registers or replaces is not seen by another, while the assets
/// behind the content's factories are made once per process and shared.
/// </summary>
public static class Resources
{
    sealed class Registry
    {
        public readonly object gate = new();
        public readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
        // Factories that threw or returned nothing are not run again; later loads answer null with the usual warning.
        public readonly HashSet<string> failed = new(StringComparer.Ordinal);
    }

    static Registry R => RuntimeState<Registry>.Current;

    /// <summary>Registers <paramref name="asset"/> under <paramref name="name"/>, replacing what was there.</summary>
    public static void Register(string name, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        var r = R;
        lock (r.gate)
        {
            r.factories.Remove(name);
            r.failed.Remove(name);
            r.assets[name] = asset;
        }
    }

    /// <summary>Registers a factory that makes the asset on its first load; the result is kept and reused.</summary>
    public static void RegisterFactory(string name, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        var r = R;
        lock (r.gate)
        {
            r.assets.Remove(name);
            r.failed.Remove(name);
            r.factories[name] = factory;
        }
    }

    /// <summary>The asset named <paramref name="name"/> as a <typeparamref name="T"/>; null, with a warning, when
    /// there is none or it is of another type.</summary>
    public static T Load<T>(string name) where T : class
    {
        object asset;
        var r = R;
        lock (r.gate)
        {
            if (name == null || !TryGet(r, name, out asset))
            {
                Log.Warning($"resources: no asset named \"{name}\"");
                return null;
            }
        }
        if (asset is T t) return t;
        Log.Warning($"resources: asset \"{name}\" is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>True when an asset or a factory is registered under <paramref name="name"/>.</summary>
    public static bool Exists(string name)
    {
        if (name == null) return false;
        var r = R;
        lock (r.gate) return r.assets.ContainsKey(name) || r.factories.ContainsKey(name);
    }

    static bool TryGet(Registry r, string name, out object asset)
    {
        if (r.assets.TryGetValue(name, out asset)) return true;
        if (!r.factories.TryGetValue(name, out var factory) || r.failed.Contains(name)) return false;
        try
        {
            asset = factory();
        }
        catch (Exception e)
        {
            r.failed.Add(name);
            Log.Error($"resources: making asset \"{name}\" failed: {e}");
            return false;
        }
        if (asset == null)
        {
            r.failed.Add(name);
            Log.Error($"resources: the factory of asset \"{name}\" returned nothing");
            return false;
        }
        r.factories.Remove(name);
        r.assets[name] = asset;
        return true;
    }
}
