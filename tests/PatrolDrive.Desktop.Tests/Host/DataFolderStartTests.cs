using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop.Tests.Host;

/// <summary>A data folder given on the command line that is blank or cannot exist is a mistake the player
/// fixes, not a crash, and never a reason to use the player's own folder instead.</summary>
[Collection(PatrolDrive.Testing.ProcessEnvironment.Name)]
public sealed class DataFolderStartTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("patroldrive-datadir-").FullName;
    readonly string savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ABlankFolderStopsWithOneLineAndTheDefaultFolderIsNotUsed()
    {
        // Set in code, past the command line, as a launcher or a test might.
        var defaultFolder = Path.Combine(dir, "xdg");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", defaultFolder);
        var options = new LaunchOptions { Headless = true, Frames = 5, DataDir = "  " };

        using var log = Log.Capture();
        int code = new GameHost(options) { RegisterContent = rt => rt.RegisterScene(new SceneDefinition(0, "Empty", _ => { })) }.Run();

        Assert.Equal(GameHost.ExitBadInput, code);
        Assert.True(log.Contains("the data folder given is blank; name a folder, or leave the option out to use the default one"));
        Assert.False(log.ContainsFragment("crash:"));
        Assert.False(Directory.Exists(defaultFolder));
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
