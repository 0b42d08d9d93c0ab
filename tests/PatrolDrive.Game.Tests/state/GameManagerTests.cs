/*
 * Checks how GameManager moves the weapon loadout between its static fields and the preference
 * store. Stored keys are read when the component starts in a loaded scene, and saveWeapons writes
 * the statics back. The key "w1" decides whether the rest is read at all.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game.Tests.State;

public class GameManagerTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    void StartGameManager() => bed.Load(_ => new GameObject("GameManager").AddComponent<GameManager>());

    /// <summary>
    /// In the second row "w1" is missing, so the stored 3, 4 and 1 are ignored and the loadout
    /// stays empty. The fourth row shows that randomEquip is true for a stored 1 but not for 2.
    /// </summary>
    public static IEnumerable<object[]> StoredLoadouts() => new[]
    {
        // stored keys (absent when missing) -> prim, sec, mel, randomEquip
        new object[] { new Dictionary<string, int>(), 0, 0, 0, false },
        new object[] { new Dictionary<string, int> { ["w2"] = 3, ["w3"] = 4, ["randomEquip"] = 1 }, 0, 0, 0, false },
        new object[] { new Dictionary<string, int> { ["w1"] = 2, ["w2"] = 3, ["w3"] = 4, ["randomEquip"] = 1 }, 2, 3, 4, true },
        new object[] { new Dictionary<string, int> { ["w1"] = 2, ["w2"] = 3, ["w3"] = 4, ["randomEquip"] = 2 }, 2, 3, 4, false },
        new object[] { new Dictionary<string, int> { ["w1"] = 1 }, 1, 0, 0, false },
    };

    [Theory, MemberData(nameof(StoredLoadouts))]
    public void TheLoadoutIsReadOnlyWhenThePrimaryWeaponIsStored(Dictionary<string, int> stored, int prim, int sec, int mel, bool random)
    {
        foreach (var (k, v) in stored) Prefs.SetInt(k, v);
        StartGameManager();
        Assert.Equal((prim, sec, mel, random), (GameManager.prim, GameManager.sec, GameManager.mel, GameManager.randomEquip));
    }

    [Fact]
    public void ASavedLoadoutComesBackInTheNextRun()
    {
        GameManager.prim = 2; GameManager.sec = 1; GameManager.mel = 3; GameManager.randomEquip = true;
        GameManager.saveWeapons();
        bed.NewProcess();
        // NewProcess has reset the statics, so the loadout checked below can only come from the
        // store.
        Assert.Equal(0, GameManager.prim);

        StartGameManager();

        Assert.Equal((2, 1, 3, true), (GameManager.prim, GameManager.sec, GameManager.mel, GameManager.randomEquip));
        // The flag is stored as the integer 1; the fallback -1 would reveal a missing key.
        Assert.Equal(1, Prefs.GetInt("randomEquip", -1));
    }
}
