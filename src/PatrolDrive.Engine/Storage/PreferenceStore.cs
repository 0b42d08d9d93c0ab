using Microsoft.Data.Sqlite;
using PatrolDrive.Engine.Core;
using SQLitePCL;

namespace PatrolDrive.Engine.Storage;

/// <summary>
/// The game's persistent key-value store of integers, floats and strings, kept in one SQLite file in WAL mode.
/// Every value lives in memory and sets only mark the key as changed; <see cref="Save"/> takes the changed
/// values and writes them in one short transaction, so a game that sets a key every frame costs nothing but a
/// dictionary write. Two copies of the game may share the file: each writes only the keys it changed, so the
/// last writer wins per key.
/// <para>A save never waits for the file: when another program holds its write lock, the values taken at the
/// save are written by a worker thread as soon as the lock is free (<see cref="SavePending"/>), and closing the
/// store waits a bounded time for them. A file that fails the full integrity check, or is not our store, is
/// moved aside and the game starts from an empty store. A file the game may not write (a read-only data folder
/// or file) is read, and changes stay in memory for the run.</para>
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>File name of the store inside the data folder.</summary>
    public const string DefaultFileName = "prefs.db";

    /// <summary>Written into the SQLite header so a foreign database is never mistaken for ours ("PDPF").</summary>
    internal const int ApplicationId = 0x50445046;
    internal const int SchemaVersion = 1;
    internal const string Table = "prefs";

    /// <summary>How long opening the store waits for another copy of the game to finish writing, and how long
    /// the save worker waits for the lock before the log says the file is locked.</summary>
    internal static int BusyTimeoutMs = 5000;
    /// <summary>One try of the save worker: short, so closing the store never waits long for the worker.</summary>
    const int WorkerTryMs = 200;
    /// <summary>How long closing the store (quitting the game) waits for a locked file to save what is pending.</summary>
    internal static int FinalSaveWaitMs = 10000;

    // gate guards the values and everything waiting to be saved; writeGate is held by whoever writes to the
    // connection (a save on the game's thread, the save worker, the close). writeGate is never taken under gate.
    readonly object gate = new();
    readonly object writeGate = new();
    readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    // Keys set or deleted since the last save; a key in here but absent from values is deleted at the save.
    readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    bool wipePending;
    // Taken at a save, not yet written (the file was locked), and the batch being written right now.
    SaveBatch pending = new();
    SaveBatch inFlight;
    Thread saveWorker;
    bool workerWanted, closing, closed;
    bool toldLocked;   // under writeGate: the log said the file is locked, and will say when it is free again
    SqliteConnection connection;
    SqliteCommand upsert, deleteOne, deleteAll;

    /// <summary>The file the store lives in; empty for an in-memory store.</summary>
    public string Path { get; }
    /// <summary>True when nothing is written to disk (no file could be used, it is read-only, or made so on purpose).</summary>
    public bool IsInMemory => connection == null;
    /// <summary>True when the values were read from a file the game may not write; changes stay in memory.</summary>
    public bool IsReadOnly { get; private set; }
    /// <summary>Where a damaged or foreign file found at <see cref="Path"/> was moved at open, else null.</summary>
    public string MovedAsideTo { get; private set; }
    /// <summary>Number of keys currently held.</summary>
    public int Count { get { lock (gate) return values.Count; } }
    /// <summary>True while values taken at a save are not yet in the file (it is locked by another program).</summary>
    public bool SavePending { get { lock (gate) return !pending.IsEmpty || inFlight != null; } }

    PreferenceStore(string path) { Path = path; }

    /// <summary>A store that lives only as long as the process (used when no file is attached).</summary>
    public static PreferenceStore InMemory() => new("");

    /// <summary>Opens the store at <paramref name="path"/>, creating the file when it is absent.</summary>
    public static PreferenceStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = System.IO.Path.GetFullPath(path);
        var store = new PreferenceStore(full);
        store.OpenFile();
        return store;
    }

    // ---------------------------------------------------------------- values

    public void SetInt(string key, int v) => Set(key, PrefValue.OfInt(v));
    public void SetFloat(string key, float v) => Set(key, PrefValue.OfFloat(v));
    public void SetString(string key, string v) => Set(key, PrefValue.OfString(v ?? ""));

    /// <summary>The stored integer, or <paramref name="def"/> when the key is absent or holds another type.</summary>
    public int GetInt(string key, int def = 0)
    {
        lock (gate) return values.TryGetValue(CheckKey(key), out var v) && v.Kind == PrefKind.Int ? v.Int : def;
    }

    public float GetFloat(string key, float def = 0f)
    {
        lock (gate) return values.TryGetValue(CheckKey(key), out var v) && v.Kind == PrefKind.Float ? v.Float : def;
    }

    public string GetString(string key, string def = "")
    {
        lock (gate) return values.TryGetValue(CheckKey(key), out var v) && v.Kind == PrefKind.String ? v.Text : def;
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(CheckKey(key));
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(CheckKey(key))) dirty.Add(key);
        }
    }

    /// <summary>Forgets every key; at the next save the file is emptied too.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            dirty.Clear();
            wipePending = true;
        }
    }

    /// <summary>
    /// Takes every set and delete made so far and writes them to the file, or, when another program holds the
    /// file's write lock right now, hands them to the save worker and returns at once. Either way they are
    /// durable as soon as the lock is free; <see cref="SavePending"/> tells which happened.
    /// </summary>
    public void Save()
    {
        lock (gate)
        {
            if (closing || connection == null) return;
            TakeChanges();
            if (pending.IsEmpty) return;
        }
        // Someone is writing (the worker may be waiting for the lock): the worker takes these once it is done.
        if (!Monitor.TryEnter(writeGate))
        {
            WakeSaveWorker();
            return;
        }
        SaveOutcome outcome;
        try { outcome = WritePendingOnce(busyTimeoutMs: 0); }
        finally { Monitor.Exit(writeGate); }
        if (outcome == SaveOutcome.Busy) WakeSaveWorker();
    }

    /// <summary>Blocks until nothing taken at a save is waiting for the file, or <paramref name="timeout"/>
    /// passes; true when everything saved so far is on disk.</summary>
    public bool WaitForSave(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (gate)
        {
            while (!pending.IsEmpty || inFlight != null)
            {
                if (closed) return false;   // what is still pending was given up at close
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>Saves what is pending and closes the file. A file locked by another program is waited for, at
    /// most <see cref="FinalSaveWaitMs"/> (plus the worker's current try), so quitting the game keeps every save.</summary>
    public void Dispose()
    {
        Thread worker;
        lock (gate)
        {
            if (closing) return;
            closing = true;
            if (connection != null) TakeChanges();
            worker = saveWorker;
            Monitor.PulseAll(gate);
        }
        // The worker ends after its current try, which is short.
        worker?.Join();
        lock (writeGate)
        {
            if (connection != null) FinalSave();
            CloseConnection();
        }
        lock (gate)
        {
            closed = true;
            Monitor.PulseAll(gate);
        }
    }

    void Set(string key, PrefValue v)
    {
        lock (gate)
        {
            CheckKey(key);
            ref var slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(values, key, out bool existed);
            if (existed && slot.SameAs(v)) return;
            slot = v;
            dirty.Add(key);
        }
    }

    static string CheckKey(string key) => key ?? throw new ArgumentNullException(nameof(key));

    // ---------------------------------------------------------------- saving

    enum SaveOutcome { Done, Busy, Failed }

    /// <summary>Moves the changes made since the last save into the batch waiting to be written. Under gate.</summary>
    void TakeChanges()
    {
        if (!wipePending && dirty.Count == 0) return;
        pending.AddNewer(wipePending, dirty, values);
        dirty.Clear();
        wipePending = false;
    }

    /// <summary>Writes what is pending in one transaction. A busy file or a failure puts the batch back under
    /// anything saved meanwhile, so nothing taken at a save is lost. Under writeGate.</summary>
    SaveOutcome WritePendingOnce(int busyTimeoutMs)
    {
        SaveBatch batch;
        lock (gate)
        {
            if (pending.IsEmpty) return SaveOutcome.Done;
            batch = inFlight = pending;
            pending = new SaveBatch();
        }
        var outcome = SaveOutcome.Done;
        try
        {
            Write(batch, busyTimeoutMs);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLITE_BUSY or SQLITE_LOCKED)
        {
            outcome = SaveOutcome.Busy;
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            // Kept for the next save, which tries again.
            Log.Error($"preferences: saving to {Path} failed, changes kept in memory: {e.Message}");
            outcome = SaveOutcome.Failed;
        }
        lock (gate)
        {
            if (outcome != SaveOutcome.Done) pending.AddOlder(batch);
            inFlight = null;
            Monitor.PulseAll(gate);
        }
        if (outcome == SaveOutcome.Done && toldLocked)
        {
            toldLocked = false;
            Log.Info($"preferences: {Path} is free again; the waiting changes are saved");
        }
        return outcome;
    }

    void Write(SaveBatch batch, int busyTimeoutMs)
    {
        // The write lock is taken by hand: the library's own BEGIN retries a busy file for seconds, and a save
        // on the game's thread must rather fail at once and leave the wait to the worker.
        var db = connection.Handle;
        raw.sqlite3_busy_timeout(db, busyTimeoutMs);
        Check(raw.sqlite3_exec(db, "BEGIN IMMEDIATE"));
        try
        {
            if (batch.Wipe) deleteAll.ExecuteNonQuery();
            foreach (var (key, change) in batch.Changes)
            {
                if (change is PrefValue v)
                {
                    upsert.Parameters[0].Value = key;
                    upsert.Parameters[1].Value = (long)v.Kind;
                    upsert.Parameters[2].Value = v.ToDbValue();
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    deleteOne.Parameters[0].Value = key;
                    deleteOne.ExecuteNonQuery();
                }
            }
            Check(raw.sqlite3_exec(db, "COMMIT"));
        }
        catch
        {
            if (raw.sqlite3_get_autocommit(db) == 0) raw.sqlite3_exec(db, "ROLLBACK");
            throw;
        }

        void Check(int rc)
        {
            if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, db);
        }
    }

    void WakeSaveWorker()
    {
        lock (gate)
        {
            if (closing) return;
            workerWanted = true;
            if (saveWorker == null)
            {
                saveWorker = new Thread(SaveWorkerLoop) { IsBackground = true, Name = "preference saves" };
                saveWorker.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Writes what the game's thread could not, waiting for the lock inside SQLite's busy handler.</summary>
    void SaveWorkerLoop()
    {
        while (true)
        {
            lock (gate)
            {
                while (!workerWanted && !closing) Monitor.Wait(gate);
                if (closing) return;
                workerWanted = false;
            }
            // Until what is pending is written; a failure other than the lock is logged and left to the next save.
            long waitingSince = Environment.TickCount64;
            SaveOutcome outcome;
            do
            {
                lock (writeGate)
                {
                    lock (gate) if (closing) return;
                    outcome = WritePendingOnce(WorkerTryMs);
                    if (outcome == SaveOutcome.Busy && !toldLocked && Environment.TickCount64 - waitingSince >= BusyTimeoutMs)
                    {
                        toldLocked = true;
                        Log.Warning($"preferences: {Path} is locked by another program; what the game saved is written as soon as it is free");
                    }
                }
            } while (outcome == SaveOutcome.Busy);
        }
    }

    /// <summary>The save at close, on the quitting thread: the one place where waiting for the lock is right.</summary>
    void FinalSave()
    {
        var outcome = WritePendingOnce(busyTimeoutMs: 0);
        if (outcome != SaveOutcome.Busy) return;
        Log.Info($"preferences: waiting up to {FinalSaveWaitMs / 1000.0:0.#} s for {Path} to be free to save");
        long deadline = Environment.TickCount64 + FinalSaveWaitMs;
        while (outcome == SaveOutcome.Busy)
        {
            long left = deadline - Environment.TickCount64;
            if (left <= 0)
            {
                int lost;
                lock (gate) lost = pending.Count;
                Log.Error($"preferences: {Path} stayed locked by another program; {lost} change(s) of this run could not be saved");
                return;
            }
            outcome = WritePendingOnce((int)Math.Min(left, int.MaxValue));
        }
    }

    // ---------------------------------------------------------------- opening

    /// <summary>Why an open failed: the file itself is not a store, the game may not write it, or the moment
    /// is wrong (busy, no such folder).</summary>
    enum OpenFault { None, Damaged, Unwritable, Other }

    /// <summary>How the file is opened: for writing, read-only, or read-only as a file nothing can change.</summary>
    enum Access { Write, Read, ReadImmutable }

    void OpenFile()
    {
        var (problem, fault) = TryOpenAndLoad(Access.Write);
        if (fault == OpenFault.None) return;
        CloseConnection();
        values.Clear();

        if (fault == OpenFault.Unwritable && File.Exists(Path))
        {
            var (readProblem, readFault) = OpenReadOnly();
            if (readFault == OpenFault.None)
            {
                IsReadOnly = true;
                Log.Warning($"preferences: {Path} cannot be written ({problem}); read {values.Count} saved value(s) from it, and changes are kept in memory only for this run");
                return;
            }
            if (readFault == OpenFault.Damaged) (problem, fault) = (readProblem, readFault);
        }

        if (fault != OpenFault.Damaged)
        {
            // Busy, locked, unreadable or not creatable: the file may be fine, so it is left exactly as it is.
            Log.Error($"preferences: the store {Path} cannot be opened ({problem}); preferences are kept in memory only for this run");
            return;
        }

        try
        {
            MovedAsideTo = MoveAside(Path);
            Log.Warning($"preferences: {Path} could not be used as the store ({problem}); moved it to {MovedAsideTo} and started with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences: {Path} could not be used as the store ({problem}) and could not be moved aside ({e.Message}); preferences are kept in memory only");
            return;
        }

        var (again, againFault) = TryOpenAndLoad(Access.Write);
        if (againFault != OpenFault.None)
        {
            CloseConnection();
            values.Clear();
            Log.Error($"preferences: a new store at {Path} could not be created ({again}); preferences are kept in memory only");
        }
    }

    /// <summary>Reads the values of a file the game may not write, then lets go of it: nothing will be written.</summary>
    (string problem, OpenFault fault) OpenReadOnly()
    {
        var result = TryOpenAndLoad(Access.Read);
        // A read-only WAL file needs its -shm beside it, which a read-only folder cannot get. Without a -wal
        // file every saved value is in the database itself, and in such a folder no copy of the game can
        // change it, so it may be read as immutable.
        if (result.fault == OpenFault.Unwritable && !File.Exists(Path + "-wal"))
        {
            CloseConnection();
            values.Clear();
            result = TryOpenAndLoad(Access.ReadImmutable);
        }
        CloseConnection();
        if (result.fault != OpenFault.None) values.Clear();
        return result;
    }

    /// <summary>Opens the connection, checks the file is ours (or new) and loads every row. Returns why it
    /// failed, or null, and what is at fault.</summary>
    (string problem, OpenFault fault) TryOpenAndLoad(Access access)
    {
        try
        {
            if (Directory.Exists(Path)) return ("a directory is in its place", OpenFault.Damaged);
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (access == Access.Write && !string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

            var cs = new SqliteConnectionStringBuilder
            {
                // "immutable" is only understood in the URI form of the name.
                DataSource = access == Access.ReadImmutable ? new Uri(Path).AbsoluteUri + "?immutable=1" : Path,
                Mode = access == Access.Write ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly,
                Pooling = false,   // the file may be moved aside or deleted; no hidden connection may keep it open
                DefaultTimeout = Math.Max(1, (BusyTimeoutMs + 999) / 1000),
            }.ToString();
            connection = new SqliteConnection(cs);
            connection.Open();
            Exec($"PRAGMA busy_timeout = {BusyTimeoutMs}");
            // SQLite quietly opens a file it may not write for reading only; every save would then fail.
            if (access == Access.Write && raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                return ("the file is write-protected", OpenFault.Unwritable);

            var (shape, fresh) = Classify();
            if (shape != null) return (shape, OpenFault.Damaged);

            if (access == Access.Write)
            {
                Exec("PRAGMA journal_mode = WAL");   // a no-op for our own files, which are WAL from birth
                // FULL: a committed save survives a power cut, not only a killed process; saves are rare.
                Exec("PRAGMA synchronous = FULL");
                if (fresh) CreateSchema();
                PrepareCommands();
            }
            if (fresh && access != Access.Write) values.Clear();   // an empty file: nothing saved yet
            else LoadRows();
            return (null, OpenFault.None);
        }
        catch (SqliteException e)
        {
            var fault = e.SqliteErrorCode switch
            {
                SQLITE_CORRUPT or SQLITE_NOTADB => OpenFault.Damaged,
                SQLITE_READONLY or SQLITE_CANTOPEN or SQLITE_PERM => OpenFault.Unwritable,
                _ => OpenFault.Other,
            };
            return (e.Message, fault);
        }
        catch (UnauthorizedAccessException e)
        {
            return (e.Message, OpenFault.Unwritable);
        }
        catch (IOException e)
        {
            return (e.Message, OpenFault.Other);
        }
    }

    const int SQLITE_PERM = 3, SQLITE_BUSY = 5, SQLITE_LOCKED = 6, SQLITE_READONLY = 8, SQLITE_CORRUPT = 11,
        SQLITE_CANTOPEN = 14, SQLITE_NOTADB = 26;

    /// <summary>Whether the file is ours, an empty database (fresh), or what is wrong with it.</summary>
    (string problem, bool fresh) Classify()
    {
        // Reading the header first turns "not a database" into an exception here rather than later. Both values
        // come from one statement, so one snapshot: another copy creating the store at this very moment is seen
        // either before its schema (fresh) or after it (ours), never half-way (tables but no id: "foreign").
        long appId, objects;
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT (SELECT application_id FROM pragma_application_id()), (SELECT count(*) FROM sqlite_master)";
            using var r = cmd.ExecuteReader();
            r.Read();
            appId = r.GetInt64(0);
            objects = r.GetInt64(1);
        }
        // The full check, not quick_check: the table is small, and only the full one sees rows whose keys are
        // damaged out of order, which would otherwise load as duplicates or go missing.
        var check = ScalarText("PRAGMA integrity_check");
        if (check != "ok") return ($"integrity check failed: {check}", false);
        if (appId == ApplicationId) return HasOurTable() ? (null, false) : ("the preference table is missing or has another shape", false);
        if (objects == 0 && appId == 0) return (null, true);
        return ("it is a different SQLite database", false);
    }

    bool HasOurTable()
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info($t)";
        cmd.Parameters.AddWithValue("$t", Table);
        var cols = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var r = cmd.ExecuteReader()) while (r.Read()) cols.Add(r.GetString(0));
        return cols.SetEquals(new[] { "key", "type", "value" });
    }

    void CreateSchema()
    {
        // Under the write lock, so two copies starting at once create the table exactly once.
        using var tx = connection.BeginTransaction(deferred: false);
        using (var cmd = connection.CreateCommand())
        {
            cmd.Transaction = tx;
            cmd.CommandText = $"CREATE TABLE IF NOT EXISTS {Table} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID";
            cmd.ExecuteNonQuery();
            cmd.CommandText = $"PRAGMA application_id = {ApplicationId}";
            cmd.ExecuteNonQuery();
            cmd.CommandText = $"PRAGMA user_version = {SchemaVersion}";
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    void PrepareCommands()
    {
        upsert = connection.CreateCommand();
        upsert.CommandText = $"INSERT INTO {Table} (key, type, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        upsert.Parameters.Add("$k", SqliteType.Text);
        upsert.Parameters.Add("$t", SqliteType.Integer);
        upsert.Parameters.Add("$v", SqliteType.Blob);   // the real type comes from the value given
        upsert.Prepare();

        deleteOne = connection.CreateCommand();
        deleteOne.CommandText = $"DELETE FROM {Table} WHERE key = $k";
        deleteOne.Parameters.Add("$k", SqliteType.Text);
        deleteOne.Prepare();

        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = $"DELETE FROM {Table}";
        deleteAll.Prepare();
    }

    void LoadRows()
    {
        values.Clear();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT key, type, value FROM {Table}";
        using var r = cmd.ExecuteReader();
        int skipped = 0;
        string firstSkipped = null;
        while (r.Read())
        {
            if (r.IsDBNull(0) || !PrefValue.TryRead(r, out var v))
            {
                skipped++;
                firstSkipped ??= r.IsDBNull(0) ? "(null)" : r.GetString(0);
                continue;
            }
            values[r.GetString(0)] = v;
        }
        // A row we did not write (or a hand edit) is ignored rather than trusted.
        if (skipped > 0) Log.Warning($"preferences: ignored {skipped} unreadable row(s) in {Path}, first key \"{firstSkipped}\"");
    }

    static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";

        if (Directory.Exists(path)) Directory.Move(path, target);
        else if (File.Exists(path)) File.Move(path, target);
        // The journal belongs to the old file: keep it with it, or a new store would replay its pages.
        if (File.Exists(path + "-wal")) File.Move(path + "-wal", target + "-wal");
        if (File.Exists(path + "-journal")) File.Move(path + "-journal", target + "-journal");
        if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
        return target;
    }

    void CloseConnection()
    {
        upsert?.Dispose(); deleteOne?.Dispose(); deleteAll?.Dispose();
        upsert = deleteOne = deleteAll = null;
        connection?.Dispose();
        connection = null;
    }

    void Exec(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    string ScalarText(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar()?.ToString();
    }
}
