using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game;

/// <summary>The weapon loadout chosen in the shop, kept for the whole run and in the store.</summary>
public sealed class GameManager : Behaviour
{
    // The loadout of the run, kept on the runtime (see RuntimeState).
    sealed class Loadout
    {
        public int prim, sec, mel;
        public bool randomEquip;
    }

    static Loadout S => RuntimeState<Loadout>.Current;

    public static int prim { get => S.prim; set => S.prim = value; }
    public static int sec { get => S.sec; set => S.sec = value; }
    public static int mel { get => S.mel; set => S.mel = value; }
    public static bool randomEquip { get => S.randomEquip; set => S.randomEquip = value; }

    protected override void Awake() => loadWeapons();

    public static void saveWeapons()
    {
        Prefs.SetInt("w1", prim);
        Prefs.SetInt("w2", sec);
        Prefs.SetInt("w3", mel);
        Prefs.SetInt("randomEquip", randomEquip ? 1 : 0);
    }

    /// <summary>A loadout is stored as a whole; without "w1" nothing was ever saved, so the defaults stay.</summary>
    public void loadWeapons()
    {
        if (!Prefs.HasKey("w1")) return;
        prim = Prefs.GetInt("w1", 0);
        sec = Prefs.GetInt("w2", 0);
        mel = Prefs.GetInt("w3", 0);
        randomEquip = Prefs.GetInt("randomEquip", 0) == 1;
    }
}
