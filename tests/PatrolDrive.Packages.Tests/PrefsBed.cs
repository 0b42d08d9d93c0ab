using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Packages.Tests;

/// <summary>A real SQLite preference store in a fresh temp folder, attached to the test's runtime
/// (<see cref="Attach"/>) and removed after the test.</summary>
public sealed class PrefsBed : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "patroldrive-packages-tests", Guid.NewGuid().ToString("N"));
    public string FilePath => Path.Combine(Folder, "prefs.db");
    public PreferenceStore Store { get; private set; }

    public PrefsBed()
    {
        Directory.CreateDirectory(Folder);
        Store = PreferenceStore.Open(FilePath);
    }

    /// <summary>Makes the store the current runtime's (a scene builder calls this before anything starts).</summary>
    public void Attach() => Prefs.Store = Store;

    /// <summary>Flushes and closes the store, then opens the file again, as the next run of the game would.</summary>
    public PreferenceStore Reopen()
    {
        Store.Save();
        Store.Dispose();
        Store = PreferenceStore.Open(FilePath);
        Prefs.Store = Store;
        return Store;
    }

    public void Dispose()
    {
        Store.Dispose();
        try { Directory.Delete(Folder, true); }
        catch (IOException e) { Console.Error.WriteLine($"test folder {Folder} was not removed: {e.Message}"); }
    }
}
