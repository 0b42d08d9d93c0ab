using Microsoft.Data.Sqlite;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Engine.Tests.Storage;

/// <summary>
/// Saves while another program holds the store's write lock (here a second connection inside BEGIN IMMEDIATE,
/// as another copy of the game or a database tool would). The save must return without waiting for the lock,
/// every value taken at a save must reach the file once the lock is free, and closing must wait, bounded.
/// </summary>
public class LockedStoreTests : IDisposable
{
    // No test here waits on this; it only keeps a broken test from hanging for ever.
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);

    readonly TempFolder dir = new();
    readonly int savedBusy = PreferenceStore.BusyTimeoutMs;
    readonly int savedFinal = PreferenceStore.FinalSaveWaitMs;
    string DbPath => dir.File("prefs.db");

    public void Dispose()
    {
        PreferenceStore.BusyTimeoutMs = savedBusy;
        PreferenceStore.FinalSaveWaitMs = savedFinal;
        SqliteConnection.ClearAllPools();
        dir.Dispose();
    }

    static IEnumerable<LogEntry> Ours(LogCapture log) => log.Entries.Where(e => e.Text.StartsWith("preferences:"));

    /// <summary>Another program inside a write transaction on the store, until disposed.</summary>
    sealed class WriteLock : IDisposable
    {
        readonly SqliteConnection holder;
        bool released;

        public WriteLock(string path)
        {
            holder = new SqliteConnection($"Data Source={path};Pooling=False");
            holder.Open();
            Exec("BEGIN IMMEDIATE");
        }

        public void Release()
        {
            if (released) return;
            released = true;
            Exec("ROLLBACK");
        }

        public void Dispose() { Release(); holder.Dispose(); }

        void Exec(string sql)
        {
            using var cmd = holder.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>What the file holds now, read by a connection of its own (in WAL, reading never waits for a writer).</summary>
    Dictionary<string, object> OnDisk()
    {
        using var raw = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        var rows = new Dictionary<string, object>();
        while (r.Read()) rows[r.GetString(0)] = r.GetValue(1);
        return rows;
    }

    [Fact]
    public void ASaveReturnsWhileTheFileIsLockedAndIsWrittenWithTheValuesOfThatSaveWhenTheLockFrees()
    {
        // SQLite would wait ten minutes for the lock: a save that waited for it could not return while it is held.
        PreferenceStore.BusyTimeoutMs = 600_000;
        using var store = PreferenceStore.Open(DbPath);
        store.SetInt("stars", 1);
        store.Save();
        Assert.False(store.SavePending);

        using var log = Log.Capture();
        using var other = new WriteLock(DbPath);
        store.SetInt("stars", 2);
        store.SetString("person", "0");
        var saver = new Thread(store.Save);
        saver.Start();
        Assert.True(saver.Join(HangGuard), "the save waited for the lock");
        Assert.True(store.SavePending);
        Assert.Equal(1L, OnDisk()["stars"]);

        store.SetInt("stars", 3);   // after the save: not part of it
        other.Release();
        Assert.True(store.WaitForSave(HangGuard));
        Assert.False(store.SavePending);
        var disk = OnDisk();
        Assert.Equal(2L, disk["stars"]);
        Assert.Equal("0", disk["person"]);
        Assert.DoesNotContain(Ours(log), e => e.Level == LogLevel.Error);

        store.Save();
        Assert.Equal(3L, OnDisk()["stars"]);
    }

    [Fact]
    public void SavesMadeWhileLockedAllLandInTheOrderTheyWereMade()
    {
        PreferenceStore.BusyTimeoutMs = 600_000;
        using var store = PreferenceStore.Open(DbPath);
        store.SetInt("old", 1);
        store.SetInt("kept", 1);
        store.Save();

        using (var other = new WriteLock(DbPath))
        {
            store.SetInt("a", 1);
            store.SetInt("gone", 1);
            store.Save();
            store.SetInt("a", 2);      // newer than the waiting value
            store.DeleteKey("gone");   // a delete after a waiting set
            store.SetInt("b", 1);
            store.Save();
            store.DeleteKey("old");
            store.Save();
            Assert.True(store.SavePending);
            Assert.Equal(new[] { "kept", "old" }, OnDisk().Keys.Order());
        }
        Assert.True(store.WaitForSave(HangGuard));
        var disk = OnDisk();
        Assert.Equal(new[] { "a", "b", "kept" }, disk.Keys.Order());
        Assert.Equal(2L, disk["a"]);

        // A wipe while locked drops what waited before it and keeps what was set after it.
        using (var other = new WriteLock(DbPath))
        {
            store.SetInt("c", 1);
            store.Save();
            store.DeleteAll();
            store.SetInt("after", 5);
            store.Save();
        }
        Assert.True(store.WaitForSave(HangGuard));
        Assert.Equal(new[] { "after" }, OnDisk().Keys.Order());
    }

    [Fact]
    public void ClosingWaitsForALockedFileToSaveWhatIsPending()
    {
        PreferenceStore.BusyTimeoutMs = 600_000;
        var store = PreferenceStore.Open(DbPath);
        using var log = Log.Capture();
        var other = new WriteLock(DbPath);
        store.SetInt("stars", 9);
        store.Save();
        Assert.True(store.SavePending);

        // The lock is let go only once closing has said it is waiting, so the close must have waited for it.
        var releaser = new Thread(() =>
        {
            var deadline = DateTime.UtcNow + HangGuard;
            while (!log.ContainsFragment("preferences: waiting up to") && DateTime.UtcNow < deadline) Thread.Sleep(10);
            other.Dispose();
        });
        releaser.Start();
        store.Dispose();
        Assert.True(releaser.Join(HangGuard));

        Assert.True(log.ContainsFragment("preferences: waiting up to"));
        Assert.Equal(9L, OnDisk()["stars"]);
        Assert.DoesNotContain(Ours(log), e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void ClosingGivesUpOnAFileThatStaysLockedAndSaysWhatWasLost()
    {
        PreferenceStore.BusyTimeoutMs = 50;
        PreferenceStore.FinalSaveWaitMs = 200;
        var store = PreferenceStore.Open(DbPath);
        using var log = Log.Capture();
        using var other = new WriteLock(DbPath);
        store.SetInt("stars", 9);
        store.SetInt("fuel", 1);
        store.Save();
        store.Dispose();   // returns although the lock is never let go

        var error = Assert.Single(Ours(log), e => e.Level == LogLevel.Error);
        Assert.Contains("2 change(s) of this run could not be saved", error.Text);
        Assert.False(store.WaitForSave(HangGuard));   // given up, so nothing is left to wait for
        other.Release();
        Assert.Empty(OnDisk());
    }
}
