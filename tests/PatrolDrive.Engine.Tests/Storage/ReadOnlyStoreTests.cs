using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Engine.Tests.Storage;

/// <summary>
/// A store the game may not write: its folder, its file or both are read-only (made so with
/// <see cref="ReadOnlyMark"/>, which also holds for root). The saved progress is still read, changes live in
/// memory for the run, the log says so once, and the file is left exactly as it was.
/// </summary>
public class ReadOnlyStoreTests : IDisposable
{
    readonly TempFolder dir = new();
    string DbPath => dir.File("prefs.db");

    public void Dispose() => dir.Dispose();

    static IEnumerable<LogEntry> Ours(LogCapture log) => log.Entries.Where(e => e.Text.StartsWith("preferences:"));

    public enum ReadOnlyPart { Folder, File, FolderAndFile }

    [ReadOnlyTheory]
    [InlineData(ReadOnlyPart.Folder)]
    [InlineData(ReadOnlyPart.File)]
    [InlineData(ReadOnlyPart.FolderAndFile)]
    public void ProgressIsReadAndChangesStayInMemoryWithOneLogLine(ReadOnlyPart part)
    {
        using (var s = PreferenceStore.Open(DbPath))
        {
            s.SetInt("stars", 250);
            s.SetString("person", "1");
            s.SetFloat("fuel", 42.5f);
        }
        var before = File.ReadAllBytes(DbPath);

        var marks = new List<ReadOnlyMark>();
        try
        {
            // The file first: once the folder is marked, nothing inside it can be changed, marks included.
            if (part != ReadOnlyPart.Folder) marks.Add(ReadOnlyMark.Set(DbPath));
            if (part != ReadOnlyPart.File) marks.Add(ReadOnlyMark.Set(dir.Path));

            using var log = Log.Capture();
            using (var s = PreferenceStore.Open(DbPath))
            {
                Assert.True(s.IsReadOnly);
                Assert.True(s.IsInMemory);
                Assert.Null(s.MovedAsideTo);
                Assert.Equal(250, s.GetInt("stars"));
                Assert.Equal("1", s.GetString("person"));
                Assert.Equal(42.5f, s.GetFloat("fuel"));

                s.SetInt("stars", 251);
                s.DeleteKey("person");
                s.Save();
                s.SetInt("w1count", 3);
                s.Save();
                Assert.False(s.SavePending);
                Assert.Equal(251, s.GetInt("stars"));
                Assert.False(s.HasKey("person"));
            }
            var line = Assert.Single(Ours(log));
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains($"{DbPath} cannot be written", line.Text);
            Assert.Contains("read 3 saved value(s)", line.Text);
        }
        finally
        {
            for (int i = marks.Count - 1; i >= 0; i--) marks[i].Dispose();
        }

        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(dir.Path, "*corrupt*"));
        using var after = PreferenceStore.Open(DbPath);
        Assert.False(after.IsReadOnly);
        Assert.Equal(250, after.GetInt("stars"));
        Assert.Equal("1", after.GetString("person"));
    }

    [ReadOnlyFact]
    public void AReadOnlyFolderWithoutAStoreGivesAnEmptyInMemoryStore()
    {
        using var mark = ReadOnlyMark.Set(dir.Path);
        using var log = Log.Capture();
        using var s = PreferenceStore.Open(DbPath);
        Assert.True(s.IsInMemory);
        Assert.False(s.IsReadOnly);   // there is nothing to read
        Assert.Equal(0, s.Count);
        Assert.Equal(LogLevel.Error, Assert.Single(Ours(log)).Level);
        s.SetInt("stars", 1);
        s.Save();
        Assert.Equal(1, s.GetInt("stars"));
        Assert.False(File.Exists(DbPath));
    }
}
