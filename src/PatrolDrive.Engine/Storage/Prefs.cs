using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Storage;

/// <summary>
/// The preference store as game code sees it: static calls that forward to <see cref="Store"/>. The desktop
/// executable opens the store in the data folder and sets it; without one, values live in memory for the run
/// (said once in the log), so tests and tools never touch the player's file by accident. Each runtime has its own
/// store (see <see cref="RuntimeState{T}"/>), so two runs in one process keep separate preferences.
/// </summary>
public static class Prefs
{
    sealed class StoreSlot
    {
        public PreferenceStore store, fallback;
        public Runtime attached;
        public Action<Scene> flushOnUnload;
        public Action flushOnQuit;

        public PreferenceStore Active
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
        }
    }

    static StoreSlot S => RuntimeState<StoreSlot>.Current;

    /// <summary>The store calls go to. Setting null returns to an in-memory store.</summary>
    public static PreferenceStore Store
    {
        get => S.Active;
        set => S.store = value;
    }

    /// <summary>True when a store was set; <see cref="Store"/> itself never answers null.</summary>
    public static bool HasStore => S.store != null;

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

    /// <summary>Flushes <paramref name="rt"/>'s store whenever it unloads a scene and when it quits.</summary>
    public static void Attach(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var slot = rt.State<StoreSlot>();
        if (slot.attached == rt) return;
        slot.flushOnUnload ??= _ => slot.Active.Save();
        slot.flushOnQuit ??= () => slot.Active.Save();
        rt.SceneUnloading += slot.flushOnUnload;
        rt.Quitting += slot.flushOnQuit;
        slot.attached = rt;
    }

    /// <summary>Stops flushing on the current runtime's scene loads and quit.</summary>
    public static void Detach() => Detach(S);

    static void Detach(StoreSlot slot)
    {
        var rt = slot.attached;
        if (rt == null) return;
        rt.SceneUnloading -= slot.flushOnUnload;
        rt.Quitting -= slot.flushOnQuit;
        slot.attached = null;
    }

    /// <summary>Drops the current runtime's store, its in-memory fallback and its flush hooks (for tests and a
    /// clean restart).</summary>
    public static void Reset()
    {
        var slot = S;
        Detach(slot);
        slot.store = null;
        slot.fallback = null;
    }
}
