/*
 * Moves an officer with a checkCar trigger into and out of a named, tagged box and checks which
 * car is chosen and when the prompt shows. The physics is installed on the bed's runtime first,
 * then each case loads one zone, teleports the officer and steps three frames so the trigger
 * contacts are reported. A last test calls the name-to-index rule directly, without a scene.
 */
using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Menu;

/// <summary>The garage zone the officer carries, walked into real trigger boxes by the physics.</summary>
public sealed class CheckCarTests : IDisposable
{
    readonly GameBed bed = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Physics has to be on the runtime before a scene is loaded and stepped, or no trigger contact
    /// would reach checkCar. The bed already exists here because field initialisers run before the
    /// constructor body.
    /// </summary>
    public CheckCarTests() => PhysicsWorld.Install(bed.Rt);

    [Theory]
    [InlineData("Car1", "Car", 0)]
    [InlineData("Car7", "Car", 6)]
    [InlineData("Car10", "Car", 9)]
    [InlineData("Car11", "Car", 10)]
    [InlineData("Car12", "Car", -1)]
    [InlineData("Car0", "Car", -1)]
    [InlineData("car7", "Car", -1)]
    [InlineData("Car7 ", "Car", -1)]
    [InlineData("Car07", "Car", -1)]
    [InlineData("Car7", "Untagged", -1)]
    [InlineData("Car7", "car", -1)]
    public void WalkingIntoAZoneChoosesItsCarAndShowsThePromptWhileInside(string zoneName, string tag, int chosen)
    {
        GameObject officer = null, prompt = null;
        bed.Load(_ =>
        {
            var zone = new GameObject(zoneName) { tag = tag };
            // The zone covers x from 4 to 6, while the officer starts at x 0 with a sphere of
            // radius 0.4, so the first frames run well outside it.
            zone.transform.position = new Vector3(5, 1, 0);
            zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(2, 2, 2); b.isTrigger = true; });
            prompt = new GameObject("Prompt");
            prompt.SetActive(false);
            officer = new GameObject("Officer");
            officer.AddComponent<SphereCollider>(s => { s.radius = 0.4f; s.center = new Vector3(0, 1, 0); s.isTrigger = true; });
            officer.AddComponent<checkCar>(c => c.enter = prompt);
        });
        // No case chooses index 3, so finding 3 later means that the zone left the choice alone.
        Config.car = 3;
        bed.Frames(3);
        Assert.False(prompt.activeSelf);

        officer.transform.position = new Vector3(5, 0, 0);
        bed.Frames(3);
        // The prompt follows the tag alone and the choice needs a valid name as well: "Car12"
        // tagged "Car" shows the prompt but leaves Config.car at 3.
        bool isCarTag = tag == "Car";
        Assert.Equal(chosen >= 0 ? chosen : 3, Config.car);
        Assert.Equal(isCarTag, prompt.activeSelf);

        officer.transform.position = new Vector3(-5, 0, 0);
        bed.Frames(3);
        Assert.False(prompt.activeSelf);
    }

    [Fact]
    public void EachOfTheElevenNamesStandsForItsOwnCar()
    {
        for (int i = 1; i <= 11; i++) Assert.Equal(i - 1, checkCar.CarIndexOf("Car" + i));
        // Near misses and null must all give -1, which callers can tell from the valid range of 0
        // to 10.
        foreach (var other in new[] { "Car", "Car12", "CAR1", "Car-1", "", null }) Assert.Equal(-1, checkCar.CarIndexOf(other));
    }
}
