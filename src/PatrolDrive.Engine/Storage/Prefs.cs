using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Storage;

/// <summary>
/// The preference store as game code sees it: static calls that forward to <see cref="Store"/>. The desktop
/// executable opens the store in the data folder and sets it; without one, values live in memory for the run
/// (said once in the log), so tests and tools never touch the player's file by accident.
/// </summary>
public static class Prefs
{
    static PreferenceStore store;
    static PreferenceStore fallback;
    static Runtime attached;
    static readonly Action<Scene> flushOnUnload = _ => Save();
    static readonly Action flushOnQuit = Save;

    /// <summary>The store calls go to. Setting null returns to an in-memory store.</summary>
    public static PreferenceStore Store
    {
        get
        {
            if (store != null) return store;
            if (fallback == null)
            {
                fallback = PreferenceStore.InMemory();
                Log.Warning("preferences: no store is attached; values are kept in memory for this run only");
            }
            return fallback;
        }
        set => store = value;
    }

    /// <summary>True when a store was set; <see cref="Store"/> itself never answers null.</summary>
    public static bool HasStore => store != null;

    public static void SetInt(string key, int v) => Store.SetInt(key, v);
    public static int GetInt(string key, int def = 0) => Store.GetInt(key, def);
    public static void SetFloat(string key, float v) => Store.SetFloat(key, v);
    public static float GetFloat(string key, float def = 0f) => Store.GetFloat(key, def);
    public static void SetString(string key, string v) => Store.SetString(key, v);
    public static string GetString(string key, string def = "") => Store.GetString(key, def);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();

    /// <summary>Flushes the store whenever <paramref name="rt"/> unloads a scene and when it quits.
    /// Attaching another runtime detaches the previous one.</summary>
    public static void Attach(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        if (attached == rt) return;
        Detach();
        rt.SceneUnloading += flushOnUnload;
        rt.Quitting += flushOnQuit;
        attached = rt;
    }

    /// <summary>Stops flushing on the attached runtime's scene loads and quit.</summary>
    public static void Detach()
    {
        if (attached == null) return;
        attached.SceneUnloading -= flushOnUnload;
        attached.Quitting -= flushOnQuit;
        attached = null;
    }

    /// <summary>Drops the store, the in-memory fallback and the runtime hooks (for tests and a clean restart).</summary>
    public static void Reset()
    {
        Detach();
        store = null;
        fallback = null;
    }
}
