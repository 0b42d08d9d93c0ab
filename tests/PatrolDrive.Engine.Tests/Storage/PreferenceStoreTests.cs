/*
 * Runs PreferenceStore against real SQLite files and checks what survives a reopen, a copied file,
 * a second writer, a lock or a damaged file. Most tests write through one store, close it and open
 * a second on the same path, so that the values checked have come from the file. The damage tests
 * have MakeDamaged put a bad file at DbPath first, then expect Open to move it aside and start
 * empty. Tests that care about messages capture the log around Open and filter it through Ours.
 */
using Microsoft.Data.Sqlite;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Engine.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so DbPath starts out with no file behind it.
    /// </summary>
    readonly TempFolder dir = new();
    string DbPath => dir.File("prefs.db");

    /// <summary>
    /// Runs after the test body, whose using blocks have closed the stores by then. The raw
    /// connections here turn pooling off, since a pooled one would keep its file open after being
    /// disposed.
    /// </summary>
    public void Dispose() => dir.Dispose();

    // Only the store's own lines: another part of the engine may log from its own thread meanwhile.
    static IEnumerable<LogEntry> Ours(LogCapture log) => log.Entries.Where(e => e.Text.StartsWith("preferences:"));

    /// <summary>
    /// Both ends of the 32-bit range are included because SQLite integers are 64 bits wide: the
    /// narrowing on load must accept these and still refuse anything beyond them.
    /// </summary>
    public static IEnumerable<object[]> IntCases() => new[]
    {
        new object[] { "stars", 0 }, new object[] { "w1count", int.MaxValue }, new object[] { "neg", int.MinValue },
        new object[] { "car3save", -1 },
    };

    /// <summary>
    /// Values that a detour through text or a plain comparison could spoil: 0.1f has no exact
    /// binary form, float.Epsilon is the smallest positive float, -0f equals 0f under ==, and
    /// SQLite cannot keep a NaN as a REAL.
    /// </summary>
    public static IEnumerable<object[]> FloatCases() => new[]
    {
        new object[] { "fuel", 120.0f }, new object[] { "highscore", 0.1f }, new object[] { "tiny", float.Epsilon },
        new object[] { "negzero", -0f }, new object[] { "inf", float.PositiveInfinity }, new object[] { "nan", float.NaN },
        new object[] { "big", float.MaxValue },
    };

    /// <summary>
    /// The keys are as hostile as the values, since both end up in SQL statements. The empty string
    /// must stay distinct from an absent key, and the text with a NUL inside would come back as
    /// "before" if it were read as a NUL-terminated string.
    /// </summary>
    public static IEnumerable<object[]> StringCases() => new[]
    {
        new object[] { "person", "1" },
        new object[] { "empty", "" },
        new object[] { "it's \"quoted\"; DROP TABLE prefs; --", "'); DELETE FROM prefs; --" },
        new object[] { "汽车颜色", "警车 🚓 Ünïcödé" },
        new object[] { "nul", "before\0after" },
        new object[] { "lines", "a\r\nb\tc" },
    };

    [Theory, MemberData(nameof(IntCases))]
    public void IntsSurviveReopen(string key, int value)
    {
        using (var s = PreferenceStore.Open(DbPath)) { s.SetInt(key, value); s.Save(); }
        using var again = PreferenceStore.Open(DbPath);
        Assert.True(again.HasKey(key));
        // The default matches none of the cases, so a lost value cannot pass for a stored one.
        Assert.Equal(value, again.GetInt(key, 12345));
    }

    [Theory, MemberData(nameof(FloatCases))]
    public void FloatsSurviveReopenBitForBit(string key, float value)
    {
        using (var s = PreferenceStore.Open(DbPath)) { s.SetFloat(key, value); s.Save(); }
        using var again = PreferenceStore.Open(DbPath);
        // Bits are compared because == would take -0f for 0f and would call NaN unequal to itself.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat(key, 7f)));
    }

    [Theory, MemberData(nameof(StringCases))]
    public void StringsSurviveReopen(string key, string value)
    {
        using (var s = PreferenceStore.Open(DbPath)) { s.SetString(key, value); s.Save(); }
        using var again = PreferenceStore.Open(DbPath);
        Assert.Equal(value, again.GetString(key, "default"));
    }

    [Fact]
    public void MegabytesOfBase64SurviveReopen()
    {
        // 3,145,728 bytes become 4,194,304 Base64 characters, with no padding because the length
        // divides by three. The fixed seed gives the same text on each run, and the small key set
        // after it shows that the large value does not crowd out others in the same save.
        var bytes = new byte[3 * 1024 * 1024];
        new Random(7).NextBytes(bytes);
        string big = Convert.ToBase64String(bytes);
        using (var s = PreferenceStore.Open(DbPath)) { s.SetString("car3save", big); s.SetInt("after", 5); s.Save(); }
        using var again = PreferenceStore.Open(DbPath);
        Assert.Equal(big, again.GetString("car3save"));
        Assert.Equal(5, again.GetInt("after"));
    }

    public enum Kind { Int, Float, String }

    /// <summary>
    /// The six rows are every pairing of a stored kind with a different read kind.
    /// </summary>
    [Theory]
    [InlineData(Kind.Int, Kind.Float)]
    [InlineData(Kind.Int, Kind.String)]
    [InlineData(Kind.Float, Kind.Int)]
    [InlineData(Kind.Float, Kind.String)]
    [InlineData(Kind.String, Kind.Int)]
    [InlineData(Kind.String, Kind.Float)]
    public void ReadingAnotherTypeGivesTheDefault(Kind stored, Kind read)
    {
        // Both in memory and after a reopen, so the type tag on disk is checked too.
        using (var s = PreferenceStore.Open(DbPath))
        {
            Store(s, stored);
            AssertDefault(s, read);
            s.Save();
        }
        using var again = PreferenceStore.Open(DbPath);
        // The key is still there, so the default that follows comes from the type mismatch and not
        // from a lost row.
        Assert.True(again.HasKey("k"));
        AssertDefault(again, read);

        static void Store(PreferenceStore s, Kind k)
        {
            // Each kind stores a three, so a read that converted between types would return 3
            // instead of the default and fail the test.
            if (k == Kind.Int) s.SetInt("k", 3); else if (k == Kind.Float) s.SetFloat("k", 3f); else s.SetString("k", "3");
        }
        static void AssertDefault(PreferenceStore s, Kind k)
        {
            if (k == Kind.Int) Assert.Equal(-9, s.GetInt("k", -9));
            else if (k == Kind.Float) Assert.Equal(-9f, s.GetFloat("k", -9f));
            else Assert.Equal("none", s.GetString("k", "none"));
        }
    }

    [Fact]
    public void ALaterSetOfAnotherTypeReplacesTheValue()
    {
        // The save in between puts the int into the file, so the second save has to replace a
        // stored row, type included, and not just a pending change.
        using (var s = PreferenceStore.Open(DbPath)) { s.SetInt("k", 3); s.Save(); s.SetString("k", "x"); s.Save(); }
        using var again = PreferenceStore.Open(DbPath);
        Assert.Equal("x", again.GetString("k"));
        Assert.Equal(0, again.GetInt("k"));
    }

    [Fact]
    public void AbsentKeysGiveTheDefaultAndAreNotCreated()
    {
        using var s = PreferenceStore.Open(DbPath);
        Assert.Equal(4, s.GetInt("w1count", 4));
        Assert.Equal(120f, s.GetFloat("fuel", 120f));
        Assert.Equal("", s.GetString("person"));
        Assert.False(s.HasKey("w1count"));
        // Three reads with defaults have gone before, so a count of zero shows that reading adds
        // nothing.
        Assert.Equal(0, s.Count);
    }

    [Fact]
    public void DeleteKeyAndDeleteAllReachTheFile()
    {
        using (var s = PreferenceStore.Open(DbPath))
        {
            // Saved before the delete, so that DeleteKey has a row in the file to remove and not
            // only a value in memory.
            s.SetInt("a", 1); s.SetInt("b", 2); s.SetString("c", "3");
            s.Save();
            s.DeleteKey("b");
            // Deleting a key that does not exist must pass quietly and must not disturb the save
            // that follows.
            s.DeleteKey("never-there");
            Assert.False(s.HasKey("b"));
            s.Save();
        }
        using (var s = PreferenceStore.Open(DbPath))
        {
            Assert.True(s.HasKey("a"));
            Assert.False(s.HasKey("b"));
            s.DeleteAll();
            Assert.False(s.HasKey("a"));
            s.SetInt("update1", 1);   // a set after the wipe must outlive it
            s.Save();
        }
        using var last = PreferenceStore.Open(DbPath);
        // Only update1 is left: a and c went with the wipe. If the save applied the wipe after the
        // set, the count would be 0; if it forgot the wipe, it would be 3.
        Assert.Equal(1, last.Count);
        Assert.Equal(1, last.GetInt("update1"));
    }

    [Fact]
    public void ASaveIsVisibleToAnotherConnectionWhileTheFirstStaysOpen()
    {
        using var writer = PreferenceStore.Open(DbPath);
        writer.SetInt("UnLockCarOne", 1);
        // Opened between the set and the save, this store must not see the key, because a set
        // alone does not reach the file.
        using (var before = PreferenceStore.Open(DbPath)) Assert.False(before.HasKey("UnLockCarOne"));
        writer.Save();
        // The writer is still open here, so the value is visible through the save itself and not
        // through the saving that closing does.
        using var after = PreferenceStore.Open(DbPath);
        Assert.Equal(1, after.GetInt("UnLockCarOne"));
    }

    [Fact]
    public void TheFilesOnDiskRightAfterASaveHoldEverythingSaved()
    {
        // What a kill -9 leaves behind: the database and its WAL as they are, with the writer never closed.
        using var writer = PreferenceStore.Open(DbPath);
        writer.SetInt("stars", 250);
        writer.SetString("person", "0");
        writer.Save();
        writer.SetInt("unsaved", 1);

        var crashed = dir.File("crashed.db");
        File.Copy(DbPath, crashed);
        // SQLite finds a WAL by adding "-wal" to the database's name, so the copy must be renamed
        // to match. Without it, rows not yet folded into the main file would be missing.
        if (File.Exists(DbPath + "-wal")) File.Copy(DbPath + "-wal", crashed + "-wal");

        using var survivor = PreferenceStore.Open(crashed);
        // Rules out that the copy was taken for damaged and replaced by an empty store.
        Assert.Null(survivor.MovedAsideTo);
        Assert.Equal(250, survivor.GetInt("stars"));
        Assert.Equal("0", survivor.GetString("person"));
        // Set after the last save, so it existed only in the writer's memory when the files were
        // copied.
        Assert.False(survivor.HasKey("unsaved"));
    }

    [Fact]
    public void TheFileIsInWalMode()
    {
        using var s = PreferenceStore.Open(DbPath);
        s.SetInt("a", 1);
        s.Save();
        // WAL mode is recorded in the database file, so a separate connection that never asked for
        // it reports it too.
        using var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    [Fact]
    public void DisposeSavesWhatIsPending()
    {
        // There is no Save call on purpose: leaving the using block is what must write the value.
        using (var s = PreferenceStore.Open(DbPath)) s.SetFloat("fuel", 33.5f);
        using var again = PreferenceStore.Open(DbPath);
        Assert.Equal(33.5f, again.GetFloat("fuel"));
    }

    [Fact]
    public void TwoStoresOnOneFileKeepEachOthersKeysAndTheLastWriterWins()
    {
        // Both stores open before either writes, so neither has loaded the other's keys and a save
        // must not treat them as deleted.
        using var a = PreferenceStore.Open(DbPath);
        using var b = PreferenceStore.Open(DbPath);
        a.SetInt("onlyA", 1);
        a.SetInt("shared", 1);
        b.SetInt("onlyB", 2);
        b.SetInt("shared", 2);
        a.Save();
        b.Save();
        // The second save of a must write only what changed since its first. If it wrote its whole
        // set again, shared would go back from 2 to 1.
        a.SetString("laterA", "x");
        a.Save();

        using var check = PreferenceStore.Open(DbPath);
        Assert.Equal(1, check.GetInt("onlyA"));
        Assert.Equal(2, check.GetInt("onlyB"));
        Assert.Equal(2, check.GetInt("shared"));
        Assert.Equal("x", check.GetString("laterA"));
    }

    [Fact]
    public void TwoStoresSavingAtOnceFromThreadsLoseNothing()
    {
        const int perWriter = 200;
        var stores = new[] { PreferenceStore.Open(DbPath), PreferenceStore.Open(DbPath), PreferenceStore.Open(DbPath) };
        try
        {
            // Each index works on its own store, so no store is used by two threads; what they
            // compete for is the write lock on the file.
            Parallel.For(0, stores.Length, w =>
            {
                for (int i = 0; i < perWriter; i++)
                {
                    stores[w].SetInt($"w{w}-{i}", i);
                    stores[w].Save();
                }
            });
        }
        finally { foreach (var s in stores) s.Dispose(); }

        using var check = PreferenceStore.Open(DbPath);
        Assert.Equal(stores.Length * perWriter, check.Count);
        Assert.Equal(perWriter - 1, check.GetInt($"w2-{perWriter - 1}"));
    }

    // ------------------------------------------------------------ files that are not a store

    public enum Damage { GarbageBytes, ForeignDatabaseWithLiveWal, MangledHeader, CorruptPages, Directory, ForeignDatabase, OurMarkerWithoutTable }

    [Theory]
    [InlineData(Damage.GarbageBytes)]
    [InlineData(Damage.ForeignDatabaseWithLiveWal)]
    [InlineData(Damage.MangledHeader)]
    [InlineData(Damage.CorruptPages)]
    [InlineData(Damage.Directory)]
    [InlineData(Damage.ForeignDatabase)]
    [InlineData(Damage.OurMarkerWithoutTable)]
    public void AFileThatIsNotAStoreIsMovedAsideAndTheGameStartsEmpty(Damage damage)
    {
        MakeDamaged(damage);

        PreferenceStore s;
        using (var log = Log.Capture())
        {
            // The capture covers Open alone, so the single warning expected below must come from
            // moving the file aside and not from later saves.
            s = PreferenceStore.Open(DbPath);
            var warnings = Ours(log).Where(e => e.Level >= LogLevel.Warning).ToList();
            Assert.Single(warnings);
            Assert.Equal(LogLevel.Warning, warnings[0].Level);
            Assert.Contains(s.MovedAsideTo, warnings[0].Text);
        }
        using (s)
        {
            Assert.False(s.IsInMemory);
            Assert.Equal(0, s.Count);
            Assert.StartsWith(DbPath + ".corrupt-", s.MovedAsideTo);
            Assert.True(File.Exists(s.MovedAsideTo) || Directory.Exists(s.MovedAsideTo), "the old file is kept");
            // The foreign row was still in the WAL when the files were copied, so finding it here
            // shows that the WAL was moved too, under a name that fits the moved file.
            if (damage == Damage.ForeignDatabaseWithLiveWal) Assert.Equal(1L, CountRows(s.MovedAsideTo, "scores"));
            s.SetInt("stars", 9);
            s.Save();
        }
        // A second open must find a sound store at the old path; otherwise the values would be
        // moved aside on each start.
        using var again = PreferenceStore.Open(DbPath);
        Assert.Null(again.MovedAsideTo);
        Assert.Equal(9, again.GetInt("stars"));
    }

    [Fact]
    public void ARowDamagedSoThatOnlyTheFullCheckSeesItIsMovedAside()
    {
        DamagedStore.WriteWithAKeyOutOfOrder(DbPath);
        // These two checks prove the damage is of the intended kind. If quick_check saw it as
        // well, the test would no longer show that Open runs the full check.
        Assert.Equal("ok", DamagedStore.Check(DbPath, "quick_check"));
        Assert.Contains("not in PRIMARY KEY order", DamagedStore.Check(DbPath, "integrity_check"));
        // Taken before Open, to show below that the file set aside is byte for byte the damaged
        // one and was not repaired or rewritten.
        var damaged = File.ReadAllBytes(DbPath);

        using var log = Log.Capture();
        using (var s = PreferenceStore.Open(DbPath))
        {
            Assert.False(s.IsInMemory);
            // None of the 40 rows is carried over, although just one key was changed.
            Assert.Equal(0, s.Count);
            Assert.NotNull(s.MovedAsideTo);
            Assert.Equal(damaged, File.ReadAllBytes(s.MovedAsideTo));
            var warning = Assert.Single(Ours(log), e => e.Level >= LogLevel.Warning);
            Assert.Contains("integrity check failed", warning.Text);
            s.SetInt("lap11", 11);
        }
        using var again = PreferenceStore.Open(DbPath);
        Assert.Null(again.MovedAsideTo);
        Assert.Equal(11, again.GetInt("lap11"));
    }

    /// <summary>
    /// Leaves something at DbPath that Open must reject. It expects the path to be unused, since
    /// File.Copy refuses to overwrite.
    /// </summary>
    void MakeDamaged(Damage damage)
    {
        switch (damage)
        {
            case Damage.GarbageBytes:
                var junk = new byte[5000];
                // The fixed seed makes the same junk on each run, so a failure can be repeated.
                new Random(3).NextBytes(junk);
                File.WriteAllBytes(DbPath, junk);
                break;
            case Damage.ForeignDatabaseWithLiveWal:
                // Copied while its owner is still running: the foreign rows are still in the WAL, which must go
                // aside with the file, or the new store would replay the foreign pages.
                var source = dir.File("foreign.db");
                using (var live = new SqliteConnection($"Data Source={source};Pooling=False"))
                {
                    live.Open();
                    using var cmd = live.CreateCommand();
                    cmd.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE scores (name TEXT); INSERT INTO scores VALUES ('x');";
                    cmd.ExecuteNonQuery();
                    File.Copy(source, DbPath);
                    File.Copy(source + "-wal", DbPath + "-wal");
                }
                break;
            case Damage.MangledHeader:
                // Closing the store first folds the WAL into the main file, so the header changed
                // below is the one a later open reads.
                using (var s = PreferenceStore.Open(DbPath)) { s.SetInt("a", 1); }
                var head = File.ReadAllBytes(DbPath);
                // The first 16 bytes, SQLite's signature, stay as they are, so the file still
                // passes for a database at first glance; the remaining 84 bytes of the 100-byte
                // header are overwritten.
                for (int i = 16; i < 100; i++) head[i] = 0xEE;   // page size, versions, counters
                File.WriteAllBytes(DbPath, head);
                break;
            case Damage.CorruptPages:
                using (var s = PreferenceStore.Open(DbPath))
                {
                    // 300 values of 200 characters make about 60,000 bytes, enough to spread over
                    // many pages beyond the first.
                    for (int i = 0; i < 300; i++) s.SetString("key" + i, new string('x', 200));
                }
                var bytes = File.ReadAllBytes(DbPath);
                // Changes bytes 4104, 4111, 4118 and so on to the end; XOR with a non-zero value
                // is certain to alter each byte it touches.
                for (int i = 4096 + 8; i < bytes.Length; i += 7) bytes[i] ^= 0x5A;   // leave the header, wreck the pages
                File.WriteAllBytes(DbPath, bytes);
                break;
            case Damage.Directory:
                Directory.CreateDirectory(DbPath);
                // With a file inside, the directory cannot be dealt with by simply deleting an
                // empty one.
                File.WriteAllText(System.IO.Path.Combine(DbPath, "inside.txt"), "x");
                break;
            case Damage.ForeignDatabase:
                RawSql("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 3);");
                break;
            case Damage.OurMarkerWithoutTable:
                // Carries the store's own application id but no prefs table, so a check of the id
                // alone would wrongly accept it.
                RawSql($"PRAGMA application_id = {PreferenceStore.ApplicationId}; CREATE TABLE other (x);");
                break;
        }
    }

    /// <summary>
    /// Opens read-only so that counting does not create a missing file. The table name is written
    /// into the text because SQL parameters cannot stand for names, and count(*) arrives as a boxed
    /// long, hence the cast.
    /// </summary>
    static long CountRows(string path, string table)
    {
        using var raw = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = $"SELECT count(*) FROM {table}";
        return (long)cmd.ExecuteScalar();
    }

    /// <summary>
    /// With no Mode given, the connection creates the file if it is missing. The foreign database
    /// cases rely on that, while the unreadable rows test uses it to add to an existing store.
    /// </summary>
    void RawSql(string sql)
    {
        using var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void AStoreLockedByAnotherCopyIsLeftAloneAndTheRunKeepsValuesInMemory()
    {
        using (var s = PreferenceStore.Open(DbPath)) { s.SetInt("stars", 77); }
        // The timeout is static and so shared by all stores in the process; the finally block
        // restores it even when an assertion fails.
        int savedTimeout = PreferenceStore.BusyTimeoutMs;
        PreferenceStore.BusyTimeoutMs = 100;
        try
        {
            using (var holder = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
            {
                holder.Open();
                using var cmd = holder.CreateCommand();
                // In WAL mode BEGIN EXCLUSIVE still lets others read; it is the exclusive locking
                // mode that shuts out a second connection altogether, so that Open itself fails.
                // The update is never committed and is rolled back when the holder closes.
                cmd.CommandText = "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE prefs SET value = 78 WHERE key = 'stars';";
                cmd.ExecuteNonQuery();

                using var log = Log.Capture();
                using var blocked = PreferenceStore.Open(DbPath);
                Assert.True(blocked.IsInMemory);
                Assert.Null(blocked.MovedAsideTo);
                Assert.Single(Ours(log), e => e.Level == LogLevel.Error && e.Text.Contains(DbPath));
                Assert.DoesNotContain(Ours(log), e => e.Level == LogLevel.Warning);
                blocked.SetInt("stars", 1);
                Assert.Equal(1, blocked.GetInt("stars"));
                blocked.Save();
            }
        }
        finally { PreferenceStore.BusyTimeoutMs = savedTimeout; }

        // A locked file must not be mistaken for a damaged one: moving it aside would take the
        // saves away from the copy that is using them.
        Assert.Empty(Directory.GetFiles(dir.Path, "*corrupt*"));
        using var after = PreferenceStore.Open(DbPath);
        Assert.Equal(77, after.GetInt("stars"));   // the holder never committed; the in-memory run wrote nothing
    }

    [Fact]
    public void APathThatCannotBeCreatedGivesAnInMemoryStoreAndOneError()
    {
        // A plain file where a folder is needed, so neither the folder nor the database can be
        // created.
        var blocker = dir.File("notAFolder");
        File.WriteAllText(blocker, "x");
        using var log = Log.Capture();
        using var s = PreferenceStore.Open(System.IO.Path.Combine(blocker, "prefs.db"));
        Assert.True(s.IsInMemory);
        Assert.Null(s.MovedAsideTo);
        Assert.Single(Ours(log), e => e.Level >= LogLevel.Warning);
        // Together with the line above: exactly one message of Warning or higher, and that one is
        // an Error.
        Assert.Equal(LogLevel.Error, Ours(log).Single(e => e.Level >= LogLevel.Warning).Level);
        s.SetString("person", "0");
        s.Save();
        Assert.Equal("0", s.GetString("person"));
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void AnEmptyFileBecomesAStoreWithoutComplaint()
    {
        // SQLite treats a file of zero length as a new, empty database, so there is nothing here
        // to keep or move aside.
        File.WriteAllBytes(DbPath, Array.Empty<byte>());
        using var log = Log.Capture();
        using (var s = PreferenceStore.Open(DbPath)) { s.SetInt("a", 1); }
        Assert.DoesNotContain(Ours(log), e => e.Level >= LogLevel.Warning);
        using var again = PreferenceStore.Open(DbPath);
        Assert.Equal(1, again.GetInt("a"));
    }

    [Fact]
    public void RowsTheGameCouldNotHaveWrittenAreSkippedWithOneLine()
    {
        using (var s = PreferenceStore.Open(DbPath)) { s.SetInt("good", 1); }
        // Three rows that break the rules in different ways: an unknown type tag, text under the
        // tag for ints, and a number above int.MaxValue (2,147,483,647).
        RawSql("INSERT INTO prefs VALUES ('badType', 9, 1); INSERT INTO prefs VALUES ('intAsText', 1, 'seven');"
             + "INSERT INTO prefs VALUES ('tooBig', 1, 99999999999);");

        using var log = Log.Capture();
        using var again = PreferenceStore.Open(DbPath);
        Assert.Equal(1, again.GetInt("good"));
        Assert.False(again.HasKey("badType"));
        Assert.False(again.HasKey("intAsText"));
        Assert.False(again.HasKey("tooBig"));
        // The three rows share one warning that carries their count, so a badly damaged table does
        // not flood the log.
        Assert.Single(Ours(log), e => e.Level == LogLevel.Warning && e.Text.Contains("3 unreadable row"));
    }

    [Fact]
    public void NullKeysAreRefused()
    {
        // Checked for a write and a read, as a null key must be refused by both and not answered
        // with a default.
        using var s = PreferenceStore.Open(DbPath);
        Assert.Throws<ArgumentNullException>(() => s.SetInt(null, 1));
        Assert.Throws<ArgumentNullException>(() => s.GetString(null));
    }
}
