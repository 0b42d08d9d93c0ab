/*
 * Races four threads to open a PreferenceStore on one path where no file exists yet, and repeats
 * it for 40 rounds, since a single try could easily miss the clash. Each round uses its own
 * folder, so every one is a true first start. After the race the stores write and close one by
 * one, and a fresh open checks what reached the file. The captured log spans all rounds and is
 * searched once at the end.
 */
using Microsoft.Data.Sqlite;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Desktop.Tests.Store;

/// <summary>
/// Two copies of the game started together on a machine that has no store yet both create it. Neither may take
/// the other's brand-new file for a foreign one and move it aside.
/// </summary>
public sealed class FirstStartTogetherTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-first-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep database files open, so they are released before the folder
        // is deleted.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void StoresOpenedAtOnceOnAFreshFileAllUseIt()
    {
        const int rounds = 40, copies = 4;
        using var log = Log.Capture();
        for (int round = 0; round < rounds; round++)
        {
            var path = Path.Combine(dir, $"round{round}", PreferenceStore.DefaultFileName);
            // Holds every thread until all four have arrived; otherwise the first could finish
            // creating the file before the last has started.
            var start = new Barrier(copies);
            var stores = new PreferenceStore[copies];
            var threads = Enumerable.Range(0, copies).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                stores[i] = PreferenceStore.Open(path);
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();

            for (int i = 0; i < copies; i++)
            {
                Assert.True(stores[i].MovedAsideTo == null, $"round {round}: copy {i} moved the new store aside to {stores[i].MovedAsideTo}");
                Assert.False(stores[i].IsInMemory, $"round {round}: copy {i} could not use the file");
                stores[i].SetInt("copy" + i, i);
                stores[i].Dispose();
            }
            using var after = PreferenceStore.Open(path);
            // Each copy wrote its own number under its own key, so a value missing here means that
            // copy was not using the shared file. The default -1 matches none of them.
            for (int i = 0; i < copies; i++) Assert.Equal(i, after.GetInt("copy" + i, -1));
        }
        Assert.False(log.ContainsFragment("could not be used as the store"));
        Assert.False(log.ContainsFragment("cannot be opened"));
    }
}
