using Microsoft.Data.Sqlite;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Storage;

/// <summary>
/// The game's persistent key-value store of integers, floats and strings, kept in one SQLite file in WAL mode.
/// Every value lives in memory and sets only mark the key as changed; <see cref="Save"/> writes the changed
/// keys in one short transaction, so a game that sets a key every frame costs nothing but a dictionary write.
/// Two copies of the game may share the file: each writes only the keys it changed, so the last writer wins
/// per key. A file that cannot be read as our store is moved aside and the game starts from an empty store.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>File name of the store inside the data folder.</summary>
    public const string DefaultFileName = "prefs.db";

    /// <summary>Written into the SQLite header so a foreign database is never mistaken for ours ("PDPF").</summary>
    internal const int ApplicationId = 0x50445046;
    internal const int SchemaVersion = 1;
    internal const string Table = "prefs";

    readonly object gate = new();
    readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    // Keys set or deleted since the last save; a key in here but absent from values is deleted at the save.
    readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    bool wipePending;
    SqliteConnection connection;
    SqliteCommand upsert, deleteOne, deleteAll;
    bool disposed;

    /// <summary>The file the store lives in; empty for an in-memory store.</summary>
    public string Path { get; }
    /// <summary>True when nothing is written to disk (no file could be used, or made so on purpose).</summary>
    public bool IsInMemory => connection == null;
    /// <summary>Where a damaged or foreign file found at <see cref="Path"/> was moved at open, else null.</summary>
    public string MovedAsideTo { get; private set; }
    /// <summary>Number of keys currently held.</summary>
    public int Count { get { lock (gate) return values.Count; } }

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

    /// <summary>Makes every set and delete before this call durable on disk.</summary>
    public void Save()
    {
        lock (gate)
        {
            if (disposed || connection == null || (!wipePending && dirty.Count == 0)) return;
            try
            {
                WritePending();
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                // Pending changes stay marked, so the next save tries again.
                Log.Error($"preferences: saving to {Path} failed, changes kept in memory: {e.Message}");
            }
        }
    }

    /// <summary>Saves what is pending and closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            Save();
            disposed = true;
            CloseConnection();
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

    // ---------------------------------------------------------------- disk

    void WritePending()
    {
        using var tx = connection.BeginTransaction(deferred: false);
        if (wipePending)
        {
            deleteAll.Transaction = tx;
            deleteAll.ExecuteNonQuery();
        }
        upsert.Transaction = tx;
        deleteOne.Transaction = tx;
        foreach (var key in dirty)
        {
            if (values.TryGetValue(key, out var v))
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
        tx.Commit();
        dirty.Clear();
        wipePending = false;
    }

    void OpenFile()
    {
        var (problem, damaged) = TryOpenAndLoad();
        if (problem == null) return;
        CloseConnection();
        values.Clear();

        if (!damaged)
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

        var (again, _) = TryOpenAndLoad();
        if (again != null)
        {
            CloseConnection();
            values.Clear();
            Log.Error($"preferences: a new store at {Path} could not be created ({again}); preferences are kept in memory only");
        }
    }

    /// <summary>Opens the connection, checks the file is ours (or new) and loads every row. Returns why it
    /// failed, or null, and whether the file itself is at fault (damaged or foreign) rather than the moment.</summary>
    (string problem, bool damaged) TryOpenAndLoad()
    {
        try
        {
            if (Directory.Exists(Path)) return ("a directory is in its place", true);
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,   // the file may be moved aside or deleted; no hidden connection may keep it open
                DefaultTimeout = Math.Max(1, (BusyTimeoutMs + 999) / 1000),
            }.ToString();
            connection = new SqliteConnection(cs);
            connection.Open();
            Exec($"PRAGMA busy_timeout = {BusyTimeoutMs}");

            var (shape, fresh) = Classify();
            if (shape != null) return (shape, true);

            Exec("PRAGMA journal_mode = WAL");   // a no-op for our own files, which are WAL from birth
            // FULL: a committed save survives a power cut, not only a killed process; saves are rare.
            Exec("PRAGMA synchronous = FULL");
            if (fresh) CreateSchema();
            PrepareCommands();
            LoadRows();
            return (null, false);
        }
        catch (SqliteException e)
        {
            return (e.Message, e.SqliteErrorCode is SQLITE_CORRUPT or SQLITE_NOTADB);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (e.Message, false);
        }
    }

    const int SQLITE_CORRUPT = 11, SQLITE_NOTADB = 26;

    /// <summary>How long a store waits for another copy of the game to finish writing.</summary>
    internal static int BusyTimeoutMs = 5000;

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
        var check = ScalarText("PRAGMA quick_check");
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
