/*
 * Checks that the first MyEngineSingleton is kept across scene loads while a later copy removes
 * its own object.
 */
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Game.Tests.State;

public class MyEngineSingletonTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    [Fact]
    public void TheFirstInstanceSurvivesLoadsAndLaterCopiesRemoveThemselves()
    {
        GameObject first = null, second = null;
        bed.Load(_ => (first = new GameObject("Keeper")).AddComponent<MyEngineSingleton>());
        var kept = MyEngineSingleton.Instance;
        Assert.NotNull(kept);

        bed.Load(_ => (second = new GameObject("Keeper")).AddComponent<MyEngineSingleton>());
        bed.Frames();

        Assert.True(first != null && first.activeInHierarchy);
        // The variable was assigned, so this holds only because the engine's equality treats a
        // destroyed object as null.
        Assert.True(second == null);
        Assert.Same(kept, MyEngineSingleton.Instance);
        Assert.Same(first, GameObject.Find("Keeper"));
    }
}
