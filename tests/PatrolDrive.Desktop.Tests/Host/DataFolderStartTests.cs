using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Tests.Host;

/// <summary>A data folder given on the command line that cannot exist is a mistake the player fixes, not a crash.</summary>
public sealed class DataFolderStartTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-datadir-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void AFolderThatCannotBeCreatedStopsWithOneLineAndTheBadInputCode()
    {
        // A plain file where a parent folder should be: no user, root included, can create the folder.
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var wanted = Path.Combine(blocker, "data");
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--frames", "5", "--data-dir", wanted }, out var options, out var error), error);

        using var log = Log.Capture();
        int code = new GameHost(options) { RegisterContent = rt => rt.RegisterScene(new SceneDefinition(0, "Empty", _ => { })) }.Run();

        Assert.Equal(GameHost.ExitBadInput, code);
        Assert.True(log.ContainsFragment($"the data folder {wanted} cannot be created"));
        Assert.False(log.ContainsFragment("crash:"));
        Assert.False(Directory.Exists(wanted));
    }
}
