/*
 * Runs the game's own scenes headless through a ContentBed, steering with clicks, keys and raw
 * pointer state, and finds objects by their scene path. The longest test takes one car from the
 * paint button through a decal, a repaint and a stroke to the save, then compares the result in a
 * map. ToCarFive and OnTheBody serve that test: one walks the player to the car, the other looks
 * for a screen point to paint at. The other tests cover stored paint jobs at start, the reach of
 * the paint camera, and the layout of the body views in the texture. Presses and drags are written
 * to the raw input and then frames are run, so that the game sees each state.
 */
using System.Numerics;
using PatrolDrive.Content;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game.Tests.Content;

namespace PatrolDrive.Game.Tests.Paint;

/// <summary>The paint screen in the real garage, headless: walk up to car 5, paint it, save, and drive it in a map.</summary>
public class GaragePaintTests
{
    static void ToCarFive(ContentBed bed)
    {
        // Physics and the garage flag are set before the load, so that the scene's start-up
        // already finds them.
        PhysicsWorld.Install(bed.Rt);
        Config.isGarage = true;
        bed.Rt.LoadSceneNow(GameContent.Menu);
        bed.Frames(2);
        bed.Click("Canvas/CharacterPanel/ManButton");
        bed.Click("Canvas/BriefingPanel/Normal");
        bed.Rt.Input.Overlay.Add(KeyCode.W);
        // The 96 frames fit the present walking speed and the places of the start and the cars. If
        // one of these changes, the assertion at the end of this method fails first.
        bed.Frames(96);
        // The overlay holds the key down until it is removed, so without this the officer would
        // keep walking.
        bed.Rt.Input.Overlay.Remove(KeyCode.W);
        bed.Frames(2);
        Assert.Equal(5, Config.car);
    }

    /// <summary>A screen point whose ray meets the painted car's body, away from the paint screen's controls.</summary>
    static Vector2 OnTheBody(ContentBed bed, TexturePainter painter, Vector2 near)
    {
        var ui = UiSystem.Of(bed.Rt);
        Vector2 best = default; float bestDistance = float.MaxValue;
        // Tries a grid of 47 by 37 points, 12 pixels apart, and keeps the hit closest to the
        // wanted point.
        for (int y = 160; y < 600; y += 12)
            for (int x = 360; x < 920; x += 12)
            {
                var at = new Vector2(x, y);
                // The hit test takes no point and reads the pointer, so the pointer has to be
                // moved first. It is left at the last grid point, not at the result, and the
                // caller must set it again.
                bed.Rt.Input.Raw.pointer = at;
                if (ui.IsPointerOverUi(at) || !painter.HitTestUVPosition(out _)) continue;
                float d = Vector2.Distance(at, near);
                if (d < bestDistance) { bestDistance = d; best = at; }
            }
        // An untouched distance means that nothing was hit; without this check the default (0, 0)
        // would be returned as if it were on the car.
        Assert.True(bestDistance < float.MaxValue, "no point of the screen shows the car's body");
        return best;
    }

    [Fact]
    public void ThePaintButtonOpensThePaintScreenAndASavedPaintJobIsWornInTheGarageAndInTheMap()
    {
        using var bed = new ContentBed();
        ToCarFive(bed);
        Assert.True(bed.IsShown("Canvas/GarageHud/PaintButton"));
        Assert.True(bed.Find("Canvas/GarageHud/PaintHint").GetComponent<Image>().enabled);
        bed.Click("Canvas/GarageHud/PaintButton");
        Assert.True(bed.IsShown("Canvas/PaintPanel"));
        Assert.False(bed.IsShown("Canvas/GarageHud"));
        Assert.Equal(1, Prefs.GetInt(AnimaPaint.ClickedKey));
        Assert.Equal("<b>Mode:</b><color=purple>DECAL</color>", bed.Find("Canvas/PaintPanel/ModeBar/ModeLabel").GetComponent<Text>().text);
        var saver = bed.Find("PaintScreen").GetComponent<ImageSaver>();
        var painter = bed.Find("PaintRig/TexturePainter").GetComponent<TexturePainter>();
        var body = bed.Find("ParkedCars/Parked5/Body").GetComponent<MeshRenderer>();
        // While the screen is open the body wears the texture being drawn, so marks show at once.
        // After the save it wears a Texture2D instead, which is checked further down.
        Assert.Same(saver.drawTexture, body.sharedMaterial.mainTexture);
        Assert.True(bed.Find("PaintRig/PaintCamera").GetComponent<Camera>().enabled);
        // The officer stands while the paint screen is open: WASD must not walk them off.
        bed.Frames(1);
        var walker = Assert.Single(bed.Rt.FindObjectsOfType<PatrolDrive.Packages.ThirdPersonWalker>(), w => w.isActiveAndEnabled);
        Assert.False(walker.controlsEnabled);
        // Nor are they drawn: they would stand between the paint camera and the car.
        bed.Frames(1);
        // The array is kept, so the same renderers can be checked again after the save.
        var officerParts = bed.Find("GarageWalk").GetComponentsInChildren<Renderer>();
        // Assert.All passes on an empty list, so this first proves that there are officer parts to
        // look at.
        Assert.Contains(officerParts, r => r.GetComponent<shadowPlayer>() != null);
        Assert.All(officerParts, r => Assert.False(r.enabled, $"{r.gameObject.name} is drawn"));

        // A decal on release, a repaint in red, then a white stroke.
        var raw = bed.Rt.Input.Raw;
        var spot = OnTheBody(bed, painter, new Vector2(640, 380));
        // Press and release each get a frame of their own; set back to back without a frame
        // between, the press would go unseen.
        raw.pointer = spot; raw.mouseButtons[0] = true; bed.Frames(1); raw.mouseButtons[0] = false; bed.Frames(1);
        Assert.Equal(new[] { "decal" }, painter.actions);
        bed.Click("Canvas/PaintPanel/RepaintTab");
        // The paint colour is read from the swatch's material, so writing it here stands in for
        // picking a colour.
        bed.Find("PaintRig/ColourSwatch").GetComponent<MeshRenderer>().sharedMaterial.color = Color.red;
        bed.Click("Canvas/PaintPanel/RepaintPanel/RepaintButton");
        Assert.Equal(new[] { "decal", "repaint" }, painter.actions);
        // Changed only after the repaint, so red belongs to the body and white to the coming
        // stroke.
        bed.Find("PaintRig/ColourSwatch").GetComponent<MeshRenderer>().sharedMaterial.color = Color.white;
        bed.Click("Canvas/PaintPanel/PaintTab");
        raw.pointer = spot; raw.mouseButtons[0] = true; bed.Frames(5); raw.mouseButtons[0] = false; bed.Frames(1);
        Assert.Equal(new[] { "decal", "repaint", "paint" }, painter.actions);
        Assert.True(bed.IsShown("Canvas/PaintPanel/Undo"));

        bed.Click("Canvas/PaintPanel/Save");
        Assert.False(bed.IsShown("Canvas/PaintPanel"));
        Assert.True(bed.IsShown("Canvas/GarageHud"));
        Assert.True(bed.IsShown("Canvas/GarageHud/PaintButton"));
        Assert.False(bed.IsShown("Canvas/GarageHud/PaintHint"));   // the hint is gone once the screen was opened
        bed.Frames(1);
        Assert.Contains(walker.GetComponentsInChildren<Renderer>(), r => r.enabled);
        Assert.Contains(officerParts, r => r.enabled && r.GetComponent<shadowPlayer>() != null);
        var worn = Assert.IsType<Texture2D>(body.sharedMaterial.mainTexture);
        Assert.True(StoredCarTexture.IsSaved(5));
        // Every fourth pixel in both directions is read, one in sixteen, and more than half of
        // these samples must be red. A 1024 by 512 texture would give 32768 samples and need over
        // 16384. The 0.95 and 0.05 limits leave room for small rounding.
        int red = 0, white = 0;
        for (int y = 0; y < worn.height; y += 4)
            for (int x = 0; x < worn.width; x += 4)
            {
                var c = worn.GetPixel(x, y);
                if (c.r > 0.95f && c.g < 0.05f && c.b < 0.05f) red++;
                else if (c.r > 0.95f && c.g > 0.95f && c.b > 0.95f) white++;
            }
        Assert.True(red > worn.width * worn.height / 16 / 2, $"the repaint covers the body: {red} red samples");
        Assert.True(white > 0, "the white stroke is on the body");

        // The same car in a map wears the saved paint.
        bed.Click("Canvas/GarageHud/ChooseMapButton");
        bed.Click("Canvas/MapChoice/PlayMap2");
        bed.RunUntilScene(GameContent.Map2, 1200);
        bed.Frames(2);
        var mapBody = bed.Find("car5(Clone)/Chassis/body").GetComponent<MeshRenderer>();
        // The body can have several materials, so the painted one is picked by its texture width;
        // First throws if there is none.
        var mapTex = mapBody.sharedMaterials.Select(m => m.mainTexture).OfType<Texture2D>().First(t => t.width == worn.width);
        // Compares all pixels exactly, so a lossy step between saving and loading would fail here.
        Assert.Equal(worn.GetPixels(), mapTex.GetPixels());
    }

    [Fact]
    public void StoredPaintJobsAreOnTheGarageCarsAtStartAndADamagedOneLeavesTheLiveryWithALogLine()
    {
        using var bed = new ContentBed();
        // Not the first garage start of this install, which would drop paint jobs stored before it.
        Prefs.SetInt(ImageSaver.WipeDoneKey, 1);
        // A small size and a plain colour, so that the picture cannot be mistaken for the livery.
        var painted = Texture2D.Solid(64, 32, Color.green);
        StoredCarTexture.Write(StoredCarTexture.TextureKey(3), painted);
        // Picture and flag are separate entries, and both are written, as for a finished save.
        Prefs.SetInt(StoredCarTexture.SavedFlagKey(3), 1);
        Prefs.SetString(StoredCarTexture.TextureKey(4), "not a picture at all");
        // The flag claims a saved job although the text cannot be read as a picture, so the load
        // is tried and has to fall back.
        Prefs.SetInt(StoredCarTexture.SavedFlagKey(4), 1);
        bed.Rt.LoadSceneNow(GameContent.Menu);
        bed.Frames(2);

        var three = Assert.IsType<Texture2D>(bed.Find("ParkedCars/Parked3/Body").GetComponent<MeshRenderer>().sharedMaterial.mainTexture);
        Assert.Equal((64, 32), (three.width, three.height));
        Assert.Equal(Color.green, three.GetPixel(10, 10));
        var four = bed.Find("ParkedCars/Parked4/Body").GetComponent<MeshRenderer>().sharedMaterial.mainTexture;
        // The fallback is the shared livery object itself, not a copy of it.
        Assert.Same(PatrolDrive.Content.Cars.CarLiveries.Texture(4), four);
        Assert.Contains(bed.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("car4"));
    }

    [Theory]
    [InlineData(0)]     // the end of the left row, the back wall beside it
    [InlineData(3)]     // between two neighbours
    [InlineData(6)]     // the other row
    [InlineData(10)]
    public void ThePaintCameraStaysInTheOpenHallInFrontOfTheNeighboursWhereverItIsTurned(int car)
    {
        using var bed = new ContentBed();
        PhysicsWorld.Install(bed.Rt);
        Config.isGarage = true;
        bed.Rt.LoadSceneNow(GameContent.Menu);
        bed.Frames(2);
        var saver = bed.Find("PaintScreen").GetComponent<ImageSaver>();
        // Opens the paint screen for the car directly, so no walk is needed to reach it.
        saver.GoPaint(car);
        bed.Find("Canvas/PaintPanel").GetComponent<GUIManager>().repainterMode();   // presses paint nothing
        var cam = bed.Find("PaintRig/PaintCamera").GetComponent<Camera>();
        var orbit = cam.GetComponent<PaintOrbitCamera>();
        var body = saver.cars[car].transform;
        var raw = bed.Rt.Input.Raw;

        // Called after each step of a drag. It demands that the camera is far enough out in front
        // of the car's row and that nothing blocks its view of the car.
        void Check(string what)
        {
            var at = cam.transform.position;
            var centre = body.position + new Vector3(0, orbit.lookHeight, 0);
            var level = new Vector2(at.X - body.position.X, at.Z - body.position.Z);
            // Height is dropped and the direction brought back to length 1, so the dot product is
            // metres ahead of the car. With the car at the origin facing +Z, a camera at (3, 1.5,
            // 2.6) gives 2.6 and passes however far it is to the side; at Z 2.3 it fails.
            var nose = Vector2.Normalize(new Vector2(body.forward.X, body.forward.Z));
            // The neighbours' noses are 2.3 m (their solid boxes) to 2.4 m (their bodies) ahead of their centres.
            Assert.True(Vector2.Dot(level, nose) >= 2.4f, $"{what}: the camera at {at} is among the parked cars (car {car} at {body.position})");
            var toCar = centre - at;
            // The ray ends at the car's centre, so things behind it do not count, and triggers are
            // passed over.
            if (Physics.Raycast(at, Vector3.Normalize(toCar), out var hit, toCar.Length(), orbit.obstacleMask, QueryTriggerInteraction.Ignore))
                Assert.Fail($"{what}: {hit.collider.gameObject.name} of {hit.collider.transform.parent?.name} stands between the camera at {at} and car {car}");
        }

        // Drag far to each side at every zoom and height the screen allows.
        foreach (float wheel in new[] { 0f, 30f, -30f })
            foreach (float rise in new[] { 0f, 25f, -25f })
                foreach (float sweep in new[] { 40f, -40f })
                {
                    // The wheel is turned for one frame only. The camera is not reset between
                    // passes, so zoom and height build up: 30 is fed in six passes in a row.
                    raw.wheel = wheel; bed.Frames(1); raw.wheel = 0f;
                    var p = new Vector2(640, 330);
                    // The button goes down at the start point before the pointer moves, which
                    // gives the drag a place to begin.
                    raw.pointer = p; raw.mouseButtons[0] = true; bed.Frames(1);
                    for (int i = 0; i < 30; i++)
                    {
                        // Thirty steps of 40 carry the pointer 1200 pixels sideways, from x 640 to
                        // 1840 or -560. The rise acts in the first six steps only, at most 150
                        // pixels.
                        p += new Vector2(sweep, i < 6 ? -rise : 0f);
                        raw.pointer = p; bed.Frames(1);
                        Check($"zoom {wheel}, rise {rise}, sweep {sweep}, frame {i}");
                    }
                    // Released for a frame, so that the pointer's jump back to the start is not
                    // taken as part of the drag.
                    raw.mouseButtons[0] = false; bed.Frames(1);
                }
    }

    [Theory]
    [InlineData(PatrolDrive.Content.Cars.BodyView.Left)]
    [InlineData(PatrolDrive.Content.Cars.BodyView.Right)]
    [InlineData(PatrolDrive.Content.Cars.BodyView.Top)]
    [InlineData(PatrolDrive.Content.Cars.BodyView.Front)]
    [InlineData(PatrolDrive.Content.Cars.BodyView.Back)]
    public void EachViewOfACarBodyLiesInItsOwnDecalRegionAndInNoOther(PatrolDrive.Content.Cars.BodyView view)
    {
        var regions = PatrolDrive.Content.Paint.PaintCanvasRig.BodyRegions();
        // Two percent are taken off, and the lowest point is raised to 0.02, to keep the corners
        // off the region borders, where a tiny rounding error could change the answer.
        const float l = PatrolDrive.Content.Cars.CarUvLayout.HalfLength * 0.98f, w = PatrolDrive.Content.Cars.CarUvLayout.HalfWidth * 0.98f, h = PatrolDrive.Content.Cars.CarUvLayout.MaxHeight * 0.98f;
        // The corners of the box every car fits in, as this view paints them.
        foreach (var x in new[] { -w, w })
            foreach (var y in new[] { 0.02f, h })
                foreach (var z in new[] { -l, l })
                {
                    var uv = PatrolDrive.Content.Cars.CarUvLayout.Uv(view, new Vector3(x, y, z));
                    // All regions are asked, not just the expected one, so an overlap shows as a
                    // count of 2 and a gap as 0.
                    var holding = regions.Where(r => r.Contains(uv)).ToList();
                    Assert.True(holding.Count == 1, $"{view} point ({x}, {y}, {z}) at uv {uv} lies in {holding.Count} regions");
                    // The list of regions must keep the order of the BodyView values, because the
                    // view is used as its index.
                    Assert.Equal(regions[(int)view], holding[0]);
                }
    }
}
