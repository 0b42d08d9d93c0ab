using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Assets;

/// <summary>
/// The process-wide registry of named assets (meshes, textures, clips, fonts) and templates. Content registers
/// what it ships at start-up; heavy assets register a factory that runs the first time they are loaded. A
/// template is a GameObject made with <see cref="GameObject.CreateTemplate"/>: loading it gives the template
/// itself, and the caller clones it with Instantiate.
/// </summary>
public static class Resources
{
    static readonly object gate = new();
    static readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    // Factories that threw or returned nothing are not run again; later loads answer null with the usual warning.
    static readonly HashSet<string> failed = new(StringComparer.Ordinal);

    /// <summary>Registers <paramref name="asset"/> under <paramref name="name"/>, replacing what was there.</summary>
    public static void Register(string name, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        lock (gate)
        {
            factories.Remove(name);
            failed.Remove(name);
            assets[name] = asset;
        }
    }

    /// <summary>Registers a factory that makes the asset on its first load; the result is kept and reused.</summary>
    public static void RegisterFactory(string name, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (gate)
        {
            assets.Remove(name);
            failed.Remove(name);
            factories[name] = factory;
        }
    }

    /// <summary>The asset named <paramref name="name"/> as a <typeparamref name="T"/>; null, with a warning, when
    /// there is none or it is of another type.</summary>
    public static T Load<T>(string name) where T : class
    {
        object asset;
        lock (gate)
        {
            if (name == null || !TryGet(name, out asset))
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
        lock (gate) return assets.ContainsKey(name) || factories.ContainsKey(name);
    }

    /// <summary>Forgets every asset and factory.</summary>
    public static void Clear()
    {
        lock (gate)
        {
            assets.Clear();
            factories.Clear();
            failed.Clear();
        }
    }

    static bool TryGet(string name, out object asset)
    {
        if (assets.TryGetValue(name, out asset)) return true;
        if (!factories.TryGetValue(name, out var factory) || failed.Contains(name)) return false;
        try
        {
            asset = factory();
        }
        catch (Exception e)
        {
            failed.Add(name);
            Log.Error($"resources: making asset \"{name}\" failed: {e}");
            return false;
        }
        if (asset == null)
        {
            failed.Add(name);
            Log.Error($"resources: the factory of asset \"{name}\" returned nothing");
            return false;
        }
        factories.Remove(name);
        assets[name] = asset;
        return true;
    }
}
