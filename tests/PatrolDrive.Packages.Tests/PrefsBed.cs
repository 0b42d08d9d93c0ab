using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Packages.Tests;

/// <summary>A real SQLite preference store in a fresh temp folder, attached for the test and removed after it.</summary>
public sealed class PrefsBed : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "patroldrive-packages-tests", Guid.NewGuid().ToString("N"));
    public string FilePath => Path.Combine(Folder, "prefs.db");
    public PreferenceStore Store { get; private set; }

    public PrefsBed()
    {
        Directory.CreateDirectory(Folder);
        Prefs.Reset();
        Store = PreferenceStore.Open(FilePath);
        Prefs.Store = Store;
    }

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
        Prefs.Reset();
        Store.Dispose();
        try { Directory.Delete(Folder, true); }
        catch (IOException e) { Console.Error.WriteLine($"test folder {Folder} was not removed: {e.Message}"); }
    }
}
