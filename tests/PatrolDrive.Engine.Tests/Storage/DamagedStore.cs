using Microsoft.Data.Sqlite;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Engine.Tests.Storage;

/// <summary>
/// A real store with one row damaged in place, as a flipped bit on disk would leave it: the key "lap11" on its
/// page now reads "lap10", the key of the row before it. The pages stay well formed, so SQLite's quick_check
/// passes the file; only the full integrity_check sees the rows out of key order. (Also linked into the
/// desktop tests.)
/// </summary>
public static class DamagedStore
{
    public static void WriteWithAKeyOutOfOrder(string path)
    {
        // Closing the only connection folds the WAL into the file, so the rows are in the file itself.
        using (var s = PreferenceStore.Open(path))
            for (int i = 0; i < 40; i++) s.SetInt($"lap{i:D2}", i);
        Assert.False(File.Exists(path + "-wal"));

        var bytes = File.ReadAllBytes(path);
        int at = bytes.AsSpan().IndexOf("lap11"u8);
        Assert.True(at >= 0 && bytes.AsSpan().LastIndexOf("lap11"u8) == at, "the key is on one page, once");
        bytes[at + 4] = (byte)'0';
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The first line a check pragma reports ("ok" for a sound file).</summary>
    public static string Check(string path, string pragma)
    {
        using var raw = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = $"PRAGMA {pragma}";
        return cmd.ExecuteScalar()?.ToString();
    }
}
