using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game;

/// <summary>
/// The game state that outlives a scene (chosen car, map, character, fuel, stars, weapon counts, device class)
/// and the start-up that refills it from the preference store. Every scene that needs these values carries a
/// Config object; its start-up runs again in each of them, so unsaved values (fuel) come back to their defaults.
/// </summary>
public sealed class Config : Behaviour
{
    /// <summary>Devices with less memory than this, in MB, get the lighter scene extras.</summary>
    public const int LowMemoryMB = 1500;
    public const float FullTank = 120f;

    // ---- process-wide state (survives every scene load)
    public static int car;
    public static int Quality;
    public static float fuelNow;
    public static float fuelMax;
    public static int stars;
    public static int w1count;
    public static int w2count;
    public static int w3count;
    public static int loadingIcon;
    public static int difficult;
    public static bool isMan;
    public static bool isGarage;
    public static bool lowDevice;
    public static int SelectedMap;
    public static bool personSkip;

    // ---- scene data: development switches of this object
    /// <summary>Render-quality level copied into <see cref="Quality"/>.</summary>
    public int quality;
    /// <summary>Wipes the whole preference store at start-up.</summary>
    public bool deletePrefs;
    /// <summary>Gives <see cref="stars"/> the value <see cref="starsAdd"/> unless stars are stored.</summary>
    public bool setStars;
    public int starsAdd;

    protected override void Awake()
    {
        Application.sleepTimeout = Application.NeverSleep;
        lowDevice = Application.systemMemorySize < LowMemoryMB;

        w1count = ReadCount("w1count");
        w2count = ReadCount("w2count");
        w3count = ReadCount("w3count");

        // The counts above were read first on purpose: a wipe here does not take them back.
        if (deletePrefs) Prefs.DeleteAll();
        if (setStars) stars = starsAdd;
        loadStars();

        fuelMax = FullTank;
        Quality = quality;
        fuelNow = Prefs.HasKey("fuel") ? Prefs.GetFloat("fuel", fuelMax) : fuelMax;
    }

    static int ReadCount(string key) => Prefs.HasKey(key) ? Prefs.GetInt(key, 1) : 1;

    /// <summary>Stores the player's stars.</summary>
    public static void saveStars() => Prefs.SetInt("stars", stars);

    /// <summary>Takes the stored stars when there are any; otherwise the current value stays.</summary>
    public static void loadStars()
    {
        if (Prefs.HasKey("stars")) stars = Prefs.GetInt("stars", stars);
    }
}
