using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Storage;

/// <summary>Where the game keeps its files between runs: preferences, settings, the log.</summary>
public static class DataFolder
{
    public const string AppFolderName = "patroldrive";

    /// <summary>
    /// The data folder, created when absent: <paramref name="overrideDir"/> (from --data-dir) when given (not
    /// null), else $XDG_DATA_HOME/patroldrive, else the system's own place (<see cref="PlatformFolder"/>). A folder given on the command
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

        return PlatformFolder(OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Unix,
            Environment.GetEnvironmentVariable("HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    public enum DataPlatform { Unix, MacOS, Windows }

    /// <summary>
    /// Where each system's players look for a game's saves when no XDG folder is set: %APPDATA%\patroldrive on
    /// Windows, ~/Library/Application Support/patroldrive on macOS, ~/.local/share/patroldrive elsewhere.
    /// </summary>
    public static string PlatformFolder(DataPlatform platform, string home, string userProfile, string appData)
    {
        if (platform == DataPlatform.Windows && !string.IsNullOrEmpty(appData)) return Path.Combine(appData, AppFolderName);
        if (string.IsNullOrEmpty(home)) home = userProfile;
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return platform == DataPlatform.MacOS
            ? Path.Combine(home, "Library", "Application Support", AppFolderName)
            : Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>The preference file inside a data folder.</summary>
    public static string PreferencesPath(string dataDir) => Path.Combine(dataDir, PreferenceStore.DefaultFileName);
}
