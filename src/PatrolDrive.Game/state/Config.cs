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

    // ---- the run's state (survives every scene load), kept on the runtime (see RuntimeState)
    sealed class Run
    {
        public int car, Quality, stars, w1count, w2count, w3count, loadingIcon, difficult, SelectedMap;
        public float fuelNow, fuelMax;
        public bool isMan, isGarage, lowDevice, personSkip;
    }

    static Run S => RuntimeState<Run>.Current;

    public static int car { get => S.car; set => S.car = value; }
    public static int Quality { get => S.Quality; set => S.Quality = value; }
    public static float fuelNow { get => S.fuelNow; set => S.fuelNow = value; }
    public static float fuelMax { get => S.fuelMax; set => S.fuelMax = value; }
    public static int stars { get => S.stars; set => S.stars = value; }
    public static int w1count { get => S.w1count; set => S.w1count = value; }
    public static int w2count { get => S.w2count; set => S.w2count = value; }
    public static int w3count { get => S.w3count; set => S.w3count = value; }
    public static int loadingIcon { get => S.loadingIcon; set => S.loadingIcon = value; }
    public static int difficult { get => S.difficult; set => S.difficult = value; }
    public static bool isMan { get => S.isMan; set => S.isMan = value; }
    public static bool isGarage { get => S.isGarage; set => S.isGarage = value; }
    public static bool lowDevice { get => S.lowDevice; set => S.lowDevice = value; }
    public static int SelectedMap { get => S.SelectedMap; set => S.SelectedMap = value; }
    public static bool personSkip { get => S.personSkip; set => S.personSkip = value; }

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
