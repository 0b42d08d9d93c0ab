using Microsoft.Data.Sqlite;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Desktop.Tests.Launch;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.Tests.Storage;

namespace PatrolDrive.Desktop.Tests.Store;

/// <summary>
/// The preference file as the real game leaves it on disk: killed without warning, started over a damaged or
/// foreign file, and shared by two copies running at once. Each run reads the story to its last page, which
/// stores "story" = 0; the load of the loading scene that follows flushes the store.
/// </summary>
public sealed class StoreProcessTests : IDisposable
{
    // A first start: the one-time notice comes before the menu.
    const string StoryWalk = """
        at 0.3 click Canvas/Notice/Continue
        at 0.5 click Canvas/MenuPanel/StoryButton
        at 1.0 click Canvas/StoryPanel/Next
        at 1.5 click Canvas/StoryPanel/Next
        at 2.0 click Canvas/StoryPanel/Next
        at 2.5 click Canvas/StoryPanel/Next
        """;
    const string LoadingArrived = "script: scene 2 \"Loading\" loaded";

    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-store-").FullName;
    string Data => Path.Combine(dir, "data");
    string PrefsFile => DataFolder.PreferencesPath(Data);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string WriteScript(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    GameProcess StartStoryWalk(params string[] extra)
    {
        var args = new List<string> { "--scene", "1", "--lang", "en", "--data-dir", Data, "--script", WriteScript("story.txt", StoryWalk) };
        args.AddRange(extra);
        return GameProcess.Start(dir, args.ToArray());
    }

    [Fact]
    public void AKillRightAfterTheSceneLoadFlushLosesNothing()
    {
        // No quit and no time limit: the game only ends because it is killed.
        using (var game = StartStoryWalk())
        {
            game.WaitForLine(LoadingArrived);
            game.KillHard();
        }

        var log = File.ReadAllText(Path.Combine(Data, GameHost.LogFileName));
        Assert.DoesNotContain("[Info] quit", log);
        using var store = PreferenceStore.Open(PrefsFile);
        Assert.Null(store.MovedAsideTo);
        Assert.True(store.HasKey("story"), "the flushed key is gone after the kill");
        Assert.Equal(0, store.GetInt("story", -1));
    }

    public static TheoryData<string> Impostors => new() { "garbage", "foreign database", "damaged row" };

    [Theory]
    [MemberData(nameof(Impostors))]
    public void AFileThatIsNotOurStoreIsKeptAsideAndTheGameStartsAfresh(string kind)
    {
        Directory.CreateDirectory(Data);
        if (kind == "garbage")
        {
            var rng = new Random(7);
            var bytes = new byte[8192];
            rng.NextBytes(bytes);
            File.WriteAllBytes(PrefsFile, bytes);
        }
        else if (kind == "damaged row")
        {
            DamagedStore.WriteWithAKeyOutOfOrder(PrefsFile);
        }
        else
        {
            using var other = new SqliteConnection($"Data Source={PrefsFile};Pooling=False");
            other.Open();
            using var cmd = other.CreateCommand();
            cmd.CommandText = "CREATE TABLE notes (id INTEGER PRIMARY KEY, body TEXT); INSERT INTO notes (body) VALUES ('someone else''s data')";
            cmd.ExecuteNonQuery();
        }
        var original = File.ReadAllBytes(PrefsFile);

        int code;
        using (var game = StartStoryWalk("--seconds", "4"))
            code = game.WaitForExit();

        Assert.Equal(GameHost.ExitOk, code);
        var aside = Directory.GetFiles(Data, PreferenceStore.DefaultFileName + ".corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Single(aside);
        Assert.Equal(original, File.ReadAllBytes(aside[0]));
        var log = File.ReadAllText(Path.Combine(Data, GameHost.LogFileName));
        Assert.Contains($"[Warning] preferences: {PrefsFile} could not be used as the store (", log);
        Assert.Contains($"moved it to {aside[0]} and started with empty preferences", log);
        // The new file is a working store of ours holding what this run saved, and nothing of the old one.
        using var store = PreferenceStore.Open(PrefsFile);
        Assert.Null(store.MovedAsideTo);
        Assert.False(store.IsInMemory);
        // The story, and what every first start stores: the passed notice, the two player marks and the garage's
        // mark that old paint jobs were dropped.
        Assert.Equal(5, store.Count);
        Assert.Equal(1, store.GetInt("update1", 0));
        Assert.Equal(0, store.GetInt("story", -1));
        Assert.Equal("0", store.GetString("person"));
        Assert.Equal(1, store.GetInt("statsPlayer", 0));
        Assert.Equal(1, store.GetInt("statsPlayer1", 0));
    }

    [Fact]
    public void TwoCopiesSavingAtOnceLeaveOneSoundStore()
    {
        // A value from an earlier run that neither copy touches must survive both of them.
        using (var seed = PreferenceStore.Open(PrefsFile))
        {
            seed.SetInt("stars", 7);
            seed.SetString("clickPaint", "1");
        }

        // Both start before either is waited for, and both stay on past their save into the map.
        using var first = StartStoryWalk("--seconds", "6", "--seed", "1");
        using var second = StartStoryWalk("--seconds", "6", "--seed", "2");
        Assert.Equal(GameHost.ExitOk, first.WaitForExit());
        Assert.Equal(GameHost.ExitOk, second.WaitForExit());
        foreach (var game in new[] { first, second })
        {
            Assert.Contains(LoadingArrived, game.Output);
            // Every problem of the store is logged under "preferences:"; a busy file would show here too.
            Assert.DoesNotContain("] preferences:", game.Output);
        }

        Assert.Empty(Directory.GetFiles(Data, PreferenceStore.DefaultFileName + ".corrupt-*"));
        using (var check = new SqliteConnection($"Data Source={PrefsFile};Mode=ReadOnly;Pooling=False"))
        {
            check.Open();
            using var cmd = check.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", cmd.ExecuteScalar());
        }
        using var store = PreferenceStore.Open(PrefsFile);
        Assert.Null(store.MovedAsideTo);
        Assert.Equal(0, store.GetInt("story", -1));
        Assert.Equal(7, store.GetInt("stars"));
        Assert.Equal("1", store.GetString("clickPaint"));
    }

    [Fact]
    public void AStoreLockedByAnotherProgramNeitherHoldsUpTheGameNorLosesItsSaveAtQuit()
    {
        using (var seed = PreferenceStore.Open(PrefsFile)) seed.SetInt("stars", 7);

        // Another program sits in a write transaction for the whole run, past the story's save at the scene load.
        using var holder = new SqliteConnection($"Data Source={PrefsFile};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }

        using var game = StartStoryWalk("--seconds", "4");
        // Quitting is the one place the game waits for the lock; it is let go only once the game says it waits.
        game.WaitForLine("preferences: waiting up to");
        Assert.Contains(LoadingArrived, game.Output);
        using (var rollback = holder.CreateCommand()) { rollback.CommandText = "ROLLBACK"; rollback.ExecuteNonQuery(); }

        Assert.Equal(GameHost.ExitOk, game.WaitForExit());
        Assert.DoesNotContain("could not be saved", game.Output);
        Assert.DoesNotContain("[Error]", game.Output);
        using var store = PreferenceStore.Open(PrefsFile);
        Assert.Equal(0, store.GetInt("story", -1));
        Assert.Equal(7, store.GetInt("stars"));
    }
}
