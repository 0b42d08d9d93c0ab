/*
 * Checks the static Prefs calls, mostly against real store files in a temporary folder. Prefs
 * works on the store of the runtime in Runtime.Current, so each test starts with a fresh Runtime,
 * and a test that makes a second one has to switch back. Flushing is judged through Saved, which
 * opens the same file a second time and so sees what was written, not what is held in memory.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Engine.Tests.Storage;

public class PrefsTests : IDisposable
{
    readonly TempFolder dir = new();
    // The store belongs to a runtime: the test's own.
    readonly Runtime rt = new();
    string DbPath => dir.File("prefs.db");

    /// <summary>
    /// The order matters: a test may leave another runtime current, so rt is put back before Prefs
    /// is touched, and the store is closed before its folder goes. HasStore is asked first because
    /// reading Store without one yields an in-memory store.
    /// </summary>
    public void Dispose()
    {
        Runtime.Current = rt;
        if (Prefs.HasStore) Prefs.Store.Dispose();
        Prefs.Reset();
        dir.Dispose();
    }

    [Fact]
    public void WithoutAStoreValuesLiveInMemoryAndTheLogSaysSoOnce()
    {
        using var log = Log.Capture();
        Prefs.SetInt("stars", 4);
        Prefs.SetString("person", "0");
        Prefs.Save();
        Assert.Equal(4, Prefs.GetInt("stars"));
        Assert.Equal("0", Prefs.GetString("person"));
        Assert.True(Prefs.Store.IsInMemory);
        Assert.False(Prefs.HasStore);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no store is attached"));
    }

    [Fact]
    public void CallsGoToTheAttachedStore()
    {
        Prefs.Store = PreferenceStore.Open(DbPath);
        Assert.True(Prefs.HasStore);
        Prefs.SetFloat("fuel", 60f);
        Prefs.SetInt("w1", 2);
        Prefs.DeleteKey("w1");
        Prefs.Save();
        using var other = PreferenceStore.Open(DbPath);
        Assert.Equal(60f, other.GetFloat("fuel"));
        Assert.False(other.HasKey("w1"));
        Assert.False(Prefs.HasKey("w1"));
    }

    [Fact]
    public void ASceneLoadAndQuittingFlushTheStore()
    {
        Prefs.Store = PreferenceStore.Open(DbPath);
        rt.RegisterScene(new SceneDefinition(0, "Menu", _ => { }));
        rt.RegisterScene(new SceneDefinition(1, "Map", _ => { }));
        rt.LoadSceneNow(0);
        Prefs.Attach(rt);
        Prefs.Attach(rt);   // attaching twice must not matter

        // No Prefs.Save follows either write, so the values can reach the file only through the
        // scene load and then Quit.
        Prefs.SetInt("UnLockCarOne", 1);
        rt.LoadSceneNow(1);
        Assert.Equal(1, Saved("UnLockCarOne"));

        Prefs.SetInt("stars", 40);
        rt.Quit();
        Assert.Equal(40, Saved("stars"));
    }

    [Fact]
    public void ADetachedRuntimeNoLongerFlushes()
    {
        Prefs.Store = PreferenceStore.Open(DbPath);
        rt.RegisterScene(new SceneDefinition(0, "A", _ => { }));
        Prefs.Attach(rt);
        Prefs.Detach();

        Prefs.SetInt("stars", 1);
        rt.LoadSceneNow(0);
        Assert.Equal(-1, Saved("stars"));
    }

    [Fact]
    public void EachRuntimeKeepsItsOwnStoreAndFlushesOnlyThat()
    {
        Prefs.Store = PreferenceStore.Open(DbPath);
        Prefs.Attach(rt);
        rt.RegisterScene(new SceneDefinition(0, "A", _ => { }));

        // Making a runtime also makes it current, so the Prefs calls below reach its store until
        // Current is set back to rt.
        var other = new Runtime();
        other.RegisterScene(new SceneDefinition(0, "B", _ => { }));
        using var otherStore = PreferenceStore.Open(dir.File("other.db"));
        Prefs.Store = otherStore;
        Prefs.Attach(other);
        Prefs.SetInt("stars", 2);

        Runtime.Current = rt;
        Assert.False(Prefs.HasKey("stars"));
        Prefs.SetInt("stars", 1);
        other.LoadSceneNow(0);          // the other runtime's load flushes only the other store
        Assert.Equal(-1, Saved("stars"));
        using (var o = PreferenceStore.Open(dir.File("other.db"))) Assert.Equal(2, o.GetInt("stars", -1));

        rt.LoadSceneNow(0);
        Assert.Equal(1, Saved("stars"));
        // Dispose resets Prefs for rt alone, so the other runtime is reset here, before the using
        // closes its store.
        Runtime.Current = other;
        Prefs.Reset();
    }

    /// <summary>
    /// Gives -1 for a key that is not in the file; no test stores that value.
    /// </summary>
    int Saved(string key)
    {
        using var other = PreferenceStore.Open(DbPath);
        return other.GetInt(key, -1);
    }
}
