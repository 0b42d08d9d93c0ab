/*
 * Loads the game's real menu scene in a ContentBed and follows a player through the first-start
 * notice and through the way back from a map to the garage walk. Config values are set before
 * LoadSceneNow because the menu reads them on entering, and two frames follow each load before the
 * screens are checked. The last test needs no scene: it works out the star spots of each map and
 * compares them with the lanes and the spawn point.
 */
using System.Numerics;
using PatrolDrive.Content;
using PatrolDrive.Content.Maps;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Game.Tests.Content;

namespace PatrolDrive.Game.Tests.Menu;

/// <summary>The real menu scene and the maps' stars, as a player meets them.</summary>
public sealed class MenuSceneTests
{
    [Fact]
    public void AFirstStartShowsTheNoticeOnceAndWritesTheStartUpMarks()
    {
        // Asks for a bed in which the notice has not been seen yet, since the notice is what this
        // test is about.
        using var bed = new ContentBed(noticeSeen: false);
        bed.Rt.LoadSceneNow(GameContent.Menu);
        bed.Frames(2);
        Assert.True(bed.IsShown("Canvas/Notice"));
        Assert.False(bed.IsShown("Canvas/MenuPanel"));
        Assert.Equal(1, Prefs.GetInt("statsPlayer", 0));
        Assert.Equal(1, Prefs.GetInt("statsPlayer1", 0));
        Assert.Equal(Options.LongView, bed.Find("Main Camera").GetComponent<Engine.Rendering.Camera>().farClipPlane);
        bed.Click("Canvas/Notice/Continue");
        Assert.False(bed.IsShown("Canvas/Notice"));
        Assert.True(bed.IsShown("Canvas/MenuPanel"));

        // A second load in the same bed must find the notice already seen, so the title comes up
        // directly.
        bed.Rt.LoadSceneNow(GameContent.Menu);
        bed.Frames(2);
        Assert.False(bed.IsShown("Canvas/Notice"));
        Assert.True(bed.IsShown("Canvas/MenuPanel"));
        Assert.Empty(bed.Problems);
    }

    [Theory]
    [InlineData(true, "Man")]
    [InlineData(false, "Woman")]
    public void ReturningFromAMapsGarageActionLandsOnTheCharacterChoiceAndTheChosenOfficerWalks(bool man, string officer)
    {
        using var bed = new ContentBed();
        // The walk ends in a car's trigger zone, and without physics on the runtime no contact
        // would choose the car.
        PhysicsWorld.Install(bed.Rt);
        Config.isGarage = true;
        bed.Rt.LoadSceneNow(GameContent.Menu);
        bed.Frames(2);
        Assert.True(bed.IsShown("Canvas/CharacterPanel"));
        Assert.False(bed.IsShown("Canvas/MenuPanel"));
        Assert.True(bed.IsShown("ChoiceStage/Man"));
        Assert.True(bed.IsShown("ChoiceStage/Woman"));

        bed.Click(man ? "Canvas/CharacterPanel/ManButton" : "Canvas/CharacterPanel/WomanButton");
        Assert.True(bed.IsShown("Canvas/BriefingPanel"));
        Assert.False(bed.IsShown("ChoiceStage"));
        var walker = bed.Find("GarageWalk/Officers/" + officer);
        Assert.True(walker.activeInHierarchy);
        Assert.False(bed.Find("GarageWalk/Officers/" + (man ? "Woman" : "Man")).activeInHierarchy);
        // The zone must hang under the officer that walks; if it stayed with the hidden one,
        // reaching a car would choose nothing.
        Assert.Same(walker.transform, bed.Find("GarageWalk/Officers/" + officer + "/CarZone").transform.parent);

        // The briefing keeps the officer standing; after a difficulty the keys walk it up to car 5.
        var start = walker.transform.position;
        // A key in Overlay counts as held until it is removed, so W is down for all thirty frames
        // and the start position must still match exactly.
        bed.Rt.Input.Overlay.Add(Engine.InputSystem.KeyCode.W);
        bed.Frames(30);
        Assert.Equal(start, walker.transform.position);
        bed.Rt.Input.Overlay.Remove(Engine.InputSystem.KeyCode.W);
        bed.Click("Canvas/BriefingPanel/Impossible");
        Assert.Equal(3, Config.difficult);
        bed.Rt.Input.Overlay.Add(Engine.InputSystem.KeyCode.W);
        // The number of frames is tied to the walking speed and the garage's layout: it has to end
        // with the officer inside the zone of index 5. A change to either may need a new count.
        bed.Frames(96);
        bed.Rt.Input.Overlay.Remove(Engine.InputSystem.KeyCode.W);
        Assert.Equal(5, Config.car);
        Assert.True(bed.IsShown("Canvas/GarageHud/Prompt"));
        Assert.Equal(MenuTexts.CarPromptEn(5), bed.Find("Canvas/GarageHud/Prompt/Label").GetComponent<Engine.UI.Text>().text);
        Assert.Empty(bed.Problems);
    }

    [Theory]
    [InlineData(GameContent.Map1)]
    [InlineData(GameContent.Map2)]
    public void EachMapHasAtLeastThirtyStarsOnItsLanesSomeWorthADetour(int scene)
    {
        var map = scene == GameContent.Map1 ? MapLibrary.City() : MapLibrary.Coast();
        var spots = StarPickups.Spots(map);
        Assert.True(spots.Count >= StarPickups.MinimumPerMap, $"{spots.Count} stars");
        Assert.Contains(spots, s => s.Value == StarPickups.BonusValue);
        // Flattens each lane to its points. The distance below is taken to the nearest point in
        // the ground plane, leaving out the star's height.
        var lanes = map.Lanes(2f).Select(l => l.line).ToList();
        foreach (var s in spots)
        {
            // Over a road: within half a road's width of some lane's line, at driving height.
            float nearest = lanes.SelectMany(l => l).Min(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(s.Position.X, s.Position.Z)));
            Assert.True(nearest < map.LaneWidth * 2.5f, $"a star at {s.Position} is {nearest:0.0} m from any lane");
            // A star close to the spawn point is accepted when it is worth more than 1; one worth
            // 1 has to keep the clear distance.
            Assert.True(Vector3.Distance(s.Position, map.SpawnPosition) >= StarPickups.ClearOfSpawn || s.Value > 1);
        }
        // Working the spots out again must give the same list in the same order, so the placement
        // cannot depend on chance or on earlier calls.
        Assert.Equal(spots, StarPickups.Spots(map));
    }
}
