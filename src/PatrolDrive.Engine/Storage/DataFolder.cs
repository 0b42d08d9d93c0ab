using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Storage;

/// <summary>Where the game keeps its files between runs: preferences, settings, the log.</summary>
public static class DataFolder
{
    public const string AppFolderName = "patroldrive";

    /// <summary>
    /// The data folder, created when absent: <paramref name="overrideDir"/> (from --data-dir) when given (not
    /// null), else $XDG_DATA_HOME/patroldrive, else ~/.local/share/patroldrive. A folder given on the command
    /// line that is blank (<see cref="ArgumentException"/>) or cannot be created (<see cref="IOException"/>) is an
    /// error the caller shows; a default one that cannot be created falls back to the temporary folder with a log
    /// line.
    /// </summary>
    public static string Resolve(string overrideDir)
    {
        if (overrideDir != null)
        {
            // Falling back to the default here would quietly put a test's or a tool's files into the player's folder.
            if (string.IsNullOrWhiteSpace(overrideDir))
                throw new ArgumentException("the data folder given is blank; name a folder, or leave the option out to use the default one");
            var dir = Path.GetFullPath(overrideDir);
            try { Directory.CreateDirectory(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"the data folder {dir} cannot be created: {e.Message}", e);
            }
            return dir;
        }

        var chosen = DefaultFolder();
        try
        {
            Directory.CreateDirectory(chosen);
            return chosen;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var temp = Path.Combine(Path.GetTempPath(), AppFolderName);
            Log.Warning($"data folder {chosen} cannot be created ({e.Message}); using {temp} instead");
            Directory.CreateDirectory(temp);
            return temp;
        }
    }

    /// <summary>The default folder without creating it.</summary>
    public static string DefaultFolder()
    {
        // Under the XDG base directory rules a relative XDG_DATA_HOME is invalid and is ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);

        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>The preference file inside a data folder.</summary>
    public static string PreferencesPath(string dataDir) => Path.Combine(dataDir, PreferenceStore.DefaultFileName);
}
