using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using P = PatrolDrive.Engine.Physics.Physics;

namespace PatrolDrive.Engine.Tests.Physics;

/// <summary>
/// A loading screen can have the next scene's empty world made ahead; the scene that starts in it must play as it
/// would in a world made at the switch: gravity, contacts, a layer that ignores another, triggers.
/// </summary>
public class WorldAheadTests
{
    const int Ghosts = 9, Floor = 0;

    /// <summary>A box dropped on a floor, a ghost dropped through it (its layer ignores the floor's), a trigger the box falls through.</summary>
    static void Drop(Scene _)
    {
        PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        PhysicsScene.Box("box", new Vector3(0.3f, 3f, 0), Vector3.One, body: true).AddComponent<ContactProbe>();
        PhysicsScene.Box("ghost", new Vector3(3f, 3f, 0), Vector3.One, body: true, layer: Ghosts);
        PhysicsScene.Box("gate", new Vector3(0.3f, 1.5f, 0), new Vector3(2, 0.2f, 2), trigger: true);
    }

    static (Vector3 box, Vector3 ghost, string log) Play(bool worldAhead)
    {
        var rt = PhysicsScene.Make();
        P.IgnoreLayerCollision(Ghosts, Floor);
        rt.RegisterScene(new SceneDefinition(1, "drop", Drop));
        var physics = PhysicsWorld.ForCurrent();
        var before = physics.World;
        if (worldAhead)
        {
            physics.PrepareNextWorld();
            Assert.True(physics.NextWorldReady);
        }
        rt.LoadSceneNow(1);
        Assert.NotSame(before, physics.World);
        Assert.False(physics.NextWorldReady);
        rt.Steps(120);
        var box = rt.Find("box");
        return (box.transform.position, rt.Find("ghost").transform.position, string.Join(",", box.GetComponent<ContactProbe>().log.Distinct()));
    }

    [Fact]
    public void ASceneInAWorldMadeAheadPlaysAsInOneMadeAtTheSwitch()
    {
        var atSwitch = Play(worldAhead: false);
        var ahead = Play(worldAhead: true);

        // The scene itself: the box rests on the floor, having passed the gate; the ghost fell through.
        Assert.Equal(0.5f, atSwitch.box.Y, 1);
        Assert.True(atSwitch.ghost.Y < -1f, $"the ghost stopped at {atSwitch.ghost.Y}");
        Assert.Contains("TriggerEnter:gate", atSwitch.log);
        Assert.Contains("CollisionEnter:floor", atSwitch.log);

        Assert.Equal(atSwitch.box, ahead.box);
        Assert.Equal(atSwitch.ghost, ahead.ghost);
        Assert.Equal(atSwitch.log, ahead.log);
    }
}
