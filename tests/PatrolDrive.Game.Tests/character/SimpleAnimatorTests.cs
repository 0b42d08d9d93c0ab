/*
 * Runs ZombieAnimator, testAnim and shadowPlayer in scenes loaded by a GameBed and checks what
 * they leave behind after a counted number of frames. Each test builds its objects in the Load
 * callback, then changes a parameter, a flag or a position, steps frames and reads the animator
 * state or the renderer. The assertions come after Frames because the components need a frame to
 * react in.
 */
using System.Numerics;
using PatrolDrive.Content.Characters;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Character;

public class SimpleAnimatorTests
{
    [Fact]
    public void ZombieAnimatorLeavesTheAnimatorAloneUntilPlayIsSetThenHoldsItsState()
    {
        using var bed = new GameBed();
        GameObject officer = null;
        bed.Load(_ =>
        {
            officer = Officers.Build(OfficerKind.Male, Vector3.Zero, 0f);
            officer.AddComponent<ZombieAnimator>().nameAnim = OfficerClips.Jump;
        });
        var anim = officer.GetComponent<Animator>();
        var zombie = officer.GetComponent<ZombieAnimator>();
        Assert.Same(anim, zombie.anim);

        // With play still false, a Speed of 0.5 has to carry the officer into Walk by the
        // controller's own rules, which shows that the added component does not hold the state
        // yet.
        anim.SetFloat(OfficerAssets.SpeedParameter, 0.5f);
        bed.Frames(2);
        Assert.Equal(OfficerClips.Walk, anim.currentStateName);   // its own transition

        zombie.play = true;
        bed.Frames(1);
        Assert.Equal(OfficerClips.Jump, anim.currentStateName);
        bed.Frames(120);   // the jump's way back to idle and on to walk is held off
        Assert.Equal(OfficerClips.Jump, anim.currentStateName);
    }

    [Fact]
    public void TestAnimKeepsItsStateWhateverTheParametersSay()
    {
        using var bed = new GameBed();
        GameObject officer = null;
        bed.Load(_ =>
        {
            officer = Officers.Build(OfficerKind.Female, Vector3.Zero, 0f);
            // The callback fills in both the animator and the state name before the first frame
            // runs, so the component has what it needs when it starts.
            officer.AddComponent<testAnim>(t => { t.anim = officer.GetComponent<Animator>(); t.name = OfficerClips.Run; });
        });
        var anim = officer.GetComponent<Animator>();
        bed.Frames(1);
        // Zero speed is what would draw a freely running controller out of Run. Thirty frames give
        // such a change time to begin, and the isInTransition check catches one that has begun but
        // not finished.
        anim.SetFloat(OfficerAssets.SpeedParameter, 0f);
        bed.Frames(30);
        Assert.Equal(OfficerClips.Run, anim.currentStateName);
        Assert.False(anim.isInTransition);
    }

    [Theory]
    [InlineData(2.5f, true)]
    [InlineData(2.0f, false)]   // exactly at maxY: hidden
    [InlineData(1.0f, false)]
    public void TheBlobShadowShowsOnlyWhileThePlayerIsAboveMaxY(float playerY, bool shown)
    {
        using var bed = new GameBed();
        GameObject player = null, shadow = null;
        bed.Load(_ =>
        {
            player = new GameObject("player");
            shadow = new GameObject("shadow");
            // A position far from the player's marks the shadow as untouched: in the hidden cases
            // it must still be at (9, 9, 9) afterwards.
            shadow.transform.position = new Vector3(9, 9, 9);
            shadow.AddComponent<MeshFilter>();
            var rend = shadow.AddComponent<MeshRenderer>();
            shadow.AddComponent<shadowPlayer>(s => { s.player = player; s.rend = rend; s.maxY = 2f; s.shadowY = 0.02f; });
        });
        player.transform.position = new Vector3(3, playerY, -4);
        bed.Frames(1);
        Assert.Equal(shown, shadow.GetComponent<MeshRenderer>().enabled);
        // A shown shadow takes x and z from the player and its height from shadowY, so a player at
        // (3, 2.5, -4) puts it at (3, 0.02, -4).
        Assert.Equal(shown ? new Vector3(3, 0.02f, -4) : new Vector3(9, 9, 9), shadow.transform.position);
    }
}
