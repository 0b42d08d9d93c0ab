namespace PatrolDrive.Engine.Core;

/// <summary>
/// Facts about the machine and the run that components may ask for. The desktop host fills them in at start, on
/// its runtime: each runtime has its own (see <see cref="RuntimeState{T}"/>).
/// </summary>
public static class Application
{
    sealed class Facts
    {
        public string systemLanguage = "en";
        public int systemMemorySize = 8192;
        public string dataPath = "";
        public int sleepTimeout = -1;
    }

    static Facts S => RuntimeState<Facts>.Current;

    /// <summary>The system language as a locale name ("zh_CN.UTF-8", "en_US", ...); --lang overrides it.</summary>
    public static string systemLanguage { get => S.systemLanguage; set => S.systemLanguage = value; }
    /// <summary>Installed memory in megabytes.</summary>
    public static int systemMemorySize { get => S.systemMemorySize; set => S.systemMemorySize = value; }
    /// <summary>Folder for the preference store, the log and settings files.</summary>
    public static string dataPath { get => S.dataPath; set => S.dataPath = value; }
    /// <summary>Screen sleep timeout; the desktop keeps the screen awake while the game runs anyway.</summary>
    public static int sleepTimeout { get => S.sleepTimeout; set => S.sleepTimeout = value; }
    public const int NeverSleep = -1;

    /// <summary>True when the system language names Chinese (any locale starting with "zh").</summary>
    public static bool SystemLanguageIsChinese
    {
        get
        {
            var language = systemLanguage;
            return language != null && language.TrimStart().StartsWith("zh", StringComparison.OrdinalIgnoreCase);
        }
    }

    public static void Quit() => Runtime.Current?.Quit();

    /// <summary>The locale from LC_ALL, LC_MESSAGES, LANG (first non-empty), as a desktop session sets them.</summary>
    public static string ReadSystemLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrWhiteSpace(v)) return v;
        }
        return "en";
    }
}

/// <summary>The window size in pixels, as the current runtime knows it.</summary>
public static class Screen
{
    public static int width => Runtime.Current?.ScreenWidth ?? 1280;
    public static int height => Runtime.Current?.ScreenHeight ?? 720;
}
