/*
 * Checks which folder DataFolder picks for saves and that Resolve creates it: a given folder comes
 * first, then an absolute XDG_DATA_HOME, then a place under HOME. Resolve reads environment
 * variables shared by the whole process, so the tests point them below a temp folder and Dispose
 * puts the old values back. The choice per system goes through PlatformFolder, which takes its
 * inputs as arguments and so can be checked for other systems on one machine.
 */
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Engine.Tests.Storage;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which these need because
/// they change process-wide variables.
/// </summary>
[Collection(PatrolDrive.Testing.ProcessEnvironment.Name)]
public class DataFolderTests : IDisposable
{
    readonly TempFolder dir = new();
    /// <summary>
    /// Read by the field initialisers, so before a test body changes them; null here means the
    /// variable was unset, and setting null on restore removes it again.
    /// </summary>
    readonly string savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    readonly string savedHome = Environment.GetEnvironmentVariable("HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        Environment.SetEnvironmentVariable("HOME", savedHome);
        dir.Dispose();
    }

    [Theory]
    // override, XDG_DATA_HOME, HOME  ->  expected folder below the temp folder
    [InlineData("given/data", "xdg", "home", "given/data")]
    [InlineData(null, "xdg", "home", "xdg/patroldrive")]
    [InlineData(null, null, "home", "home/.local/share/patroldrive")]
    [InlineData(null, "RELATIVE", "home", "home/.local/share/patroldrive")]
    public void TheFolderIsChosenInOrderAndCreated(string overrideDir, string xdg, string home, string expected)
    {
        // Null passes through and so unsets a variable or leaves the override out; RELATIVE
        // becomes a path with no root, which Resolve must skip in favour of HOME.
        string Under(string p) => string.IsNullOrEmpty(p) ? p : p == "RELATIVE" ? "relative/xdg" : Path.Combine(dir.Path, p);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Under(xdg));
        Environment.SetEnvironmentVariable("HOME", Under(home));

        var got = DataFolder.Resolve(Under(overrideDir));

        Assert.Equal(Path.Combine(dir.Path, expected), got);
        Assert.True(Directory.Exists(got));
    }

    [Theory]
    // each system's own place when no XDG folder is set; a missing home falls back to the user profile
    [InlineData(DataFolder.DataPlatform.Unix, "/h", "/p", "/a", "/h/.local/share/patroldrive")]
    [InlineData(DataFolder.DataPlatform.Unix, "", "/p", "/a", "/p/.local/share/patroldrive")]
    [InlineData(DataFolder.DataPlatform.MacOS, "/h", "/p", "/a", "/h/Library/Application Support/patroldrive")]
    [InlineData(DataFolder.DataPlatform.Windows, "/h", "/p", "/a", "/a/patroldrive")]
    [InlineData(DataFolder.DataPlatform.Windows, "", "/p", "", "/p/.local/share/patroldrive")]
    public void EachSystemKeepsSavesWhereItsPlayersLook(DataFolder.DataPlatform platform, string home, string profile, string appData, string expected)
        => Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), DataFolder.PlatformFolder(platform, home, profile, appData).Replace('/', Path.DirectorySeparatorChar));

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("\t\n")]
    public void ABlankGivenFolderIsRefusedAndTheDefaultOneIsNotTouched(string blank)
    {
        // A fallback would create this folder, so its absence afterwards shows that none was
        // tried.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(dir.Path, "xdg"));
        var ex = Assert.Throws<ArgumentException>(() => DataFolder.Resolve(blank));
        Assert.Equal("the data folder given is blank; name a folder, or leave the option out to use the default one", ex.Message);
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "xdg")));
    }

    [Fact]
    public void AGivenFolderThatCannotBeCreatedIsAnError()
    {
        // A plain file as the parent makes creating the folder fail whatever rights the test runs
        // with.
        var blocker = Path.Combine(dir.Path, "file");
        File.WriteAllText(blocker, "x");
        var ex = Assert.Throws<IOException>(() => DataFolder.Resolve(Path.Combine(blocker, "data")));
        Assert.Contains("cannot be created", ex.Message);
    }
}
