/*
 * Checks that the version in the build properties, the one compiled into GameVersion and the one
 * the built executable prints for --version are the same.
 */
using System.Text.RegularExpressions;
using PatrolDrive.Content;
using PatrolDrive.Desktop.Tests.Launch;

namespace PatrolDrive.Desktop.Tests.Release;

public class VersionTests
{
    /// <summary>The version written in Directory.Build.props at the top of the source tree.</summary>
    static string VersionInTheBuild()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            // The nearest file going upwards decides: if it names no version the test fails there
            // instead of searching further up.
            if (!File.Exists(props)) continue;
            var m = Regex.Match(File.ReadAllText(props), "<Version>([^<]+)</Version>");
            Assert.True(m.Success, $"{props} names no <Version>");
            return m.Groups[1].Value.Trim();
        }
        throw new InvalidOperationException("no Directory.Build.props above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheExecutableSaysTheVersionTheBuildWasGiven()
    {
        var version = VersionInTheBuild();
        Assert.Equal(version, GameVersion.Text);

        var dir = Directory.CreateTempSubdirectory("pd-version").FullName;
        try
        {
            using var game = GameProcess.Start(dir, "--version");
            // Waiting comes before reading Output because WaitForExit also drains the output
            // readers; read earlier, the text could be incomplete. The game is disposed before the
            // finally block deletes its working directory.
            Assert.Equal(0, game.WaitForExit());
            // Only the version: the game itself never started (it would have logged its start first).
            Assert.Equal($"PatrolDrive {version}", game.Output.Trim());
        }
        finally { Directory.Delete(dir, true); }
    }
}
