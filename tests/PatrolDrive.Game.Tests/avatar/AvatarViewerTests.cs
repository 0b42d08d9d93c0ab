/*
 * Drives the avatar viewer scene in a headless runtime through key presses, clicks and drags, and
 * checks what the stand wears, plays and shows. Each test builds its own Viewer, which loads the
 * scene into a ContentBed and sends GUI drawing to a TextRecorder, so controller state can be
 * compared with the texts on the panel. Input written to the runtime takes effect only when frames
 * run, so a test sets input, advances frames and then asserts. Disposing the Viewer disposes its
 * bed.
 */
using System.Numerics;
using PatrolDrive.Content.Avatar;
using PatrolDrive.Content.Characters;
using PatrolDrive.Engine.Animation;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game.Tests.Content;
using PatrolDrive.Testing;

namespace PatrolDrive.Game.Tests.Avatar;

public class AvatarViewerTests
{
    /// <summary>
    /// Scene 12 as the game builds it, loaded in a headless runtime; <paramref name="beforeStart"/> may change the
    /// controller's lists before its first frame. Keys are pressed for exactly one frame.
    /// </summary>
    sealed class Viewer : IDisposable
    {
        public readonly ContentBed Bed = new();
        public readonly TextRecorder Texts = new();
        /// <summary>
        /// Found by path on each access, so the scene must be loaded before this is read; the
        /// constructor loads it before handing the controller to beforeStart.
        /// </summary>
        public AvatarController Controller => Bed.Find("AvatarStand").GetComponent<AvatarController>();
        public ViewerUI Ui => Bed.Find("Viewer").GetComponent<ViewerUI>();
        public ClipAnimation AvatarClips => Bed.Find("AvatarStand/Avatar").GetComponent<ClipAnimation>();

        /// <summary>
        /// The callback has to run after the load, because the controller does not exist earlier,
        /// and before the frames, because the starting choices are made from the lists as they are
        /// then.
        /// </summary>
        public Viewer(Action<AvatarController> beforeStart = null)
        {
            // The recorder is installed before the load so that the GUI passes of the first frames
            // already reach it.
            UiSystem.Install(Bed.Rt).GuiBackend = Texts;
            Bed.Rt.LoadSceneNow(AvatarScene.BuildIndex);
            beforeStart?.Invoke(Controller);
            Bed.Frames(2);
        }

        /// <summary>
        /// Runs two frames, one with the key down and one with it up. Without the second, pressing
        /// the same key twice in a row would look like one long hold. Tests that count frames have
        /// to allow for both.
        /// </summary>
        public void Press(KeyCode key)
        {
            Bed.Rt.Input.Overlay.Add(key);
            Bed.Rt.Frame(ContentBed.Dt);
            Bed.Rt.Input.Overlay.Remove(key);
            Bed.Rt.Frame(ContentBed.Dt);
        }

        public SkinnedMeshRenderer BodyMesh(string name) => Bed.Find("AvatarStand/Avatar/" + name).GetComponent<SkinnedMeshRenderer>();

        /// <summary>The items of each kind standing on the stand now (a taken-off item goes at the end of its frame).</summary>
        public int ItemsOnStand => Controller.transform.childCount - 1;

        public void Dispose() => Bed.Dispose();
    }

    /// <summary>A GUI backend that keeps the texts of the last GUI pass, in drawing order.</summary>
    sealed class TextRecorder : IUiBackend
    {
        public readonly List<string> texts = new();
        /// <summary>
        /// Frame to which the kept texts belong. Frame counts are not negative, so -1 makes the
        /// first text drawn start a fresh list.
        /// </summary>
        int frame = -1;

        /// <summary>
        /// Clears the list at the first text of a new frame, not at the frame's end, so a test can
        /// still read the last pass after the frame is over. A frame that draws no text leaves the
        /// older list in place.
        /// </summary>
        public void DrawText(string text, Vector2 position, float size, Color color, FontStyle style = FontStyle.Normal)
        {
            if (Time.frameCount != frame) { texts.Clear(); frame = Time.frameCount; }
            texts.Add(text);
        }

        /// <summary>
        /// Shapes, textures and clipping are dropped, since the tests compare only texts; the
        /// measuring methods below must still return usable sizes, because callers work with the
        /// result.
        /// </summary>
        public void DrawRect(Rect rect, Color color) { }
        public void DrawRectLines(Rect rect, float thickness, Color color) { }
        public void DrawTexture(Texture2D texture, Rect dst, Rect uvSrc, Color tint) { }
        public void DrawCircle(Vector2 center, float radius, Color color) { }
        public void DrawRadialFill(Texture2D texture, Rect dst, Rect uvSrc, float amount, float startDegrees, bool clockwise, Color tint) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal) => ApproximateTextMetrics.Instance.MeasureText(text, size, style);
        public float MeasureWidth(string text, int start, int length, float size, FontStyle style = FontStyle.Normal)
            => ApproximateTextMetrics.Instance.MeasureWidth(text, start, length, size, style);
    }

    [Fact]
    public void AtStartTheFirstEntryOfEachKindIsWornAndThePanelShowsEveryChoice()
    {
        // Nothing is pressed here. Index 0 is the empty entry for hair and outfit, so their worn
        // objects are null, while index 0 of the glasses is the sunglasses, so an object is worn.
        using var v = new Viewer();
        var c = v.Controller;
        Assert.Equal(new[] { "idle", "walk", "run", "jump", "wave", "salute" }, c.animationNames);
        Assert.Equal((0, 0, 0, 0, 0), (c.animIndex, c.skinIndex, c.hairIndex, c.glassesIndex, c.outfitIndex));
        Assert.Null(c.wornHair);
        Assert.NotNull(c.wornGlasses);
        Assert.Null(c.wornOutfit);
        Assert.Equal(new[] { "fair face", "fair head", "fair hands" }, c.skinTypeToTextureDictionary["fair"].Select(t => t.name));
        // Comparing the whole list fixes order and number as well: two switches, then five pairs
        // of a row's label and its current choice, twelve texts in all.
        Assert.Equal(new[] { "Toggle Wireframe", "Toggle Pause Play Animation",
            "next animation", "idle", "next hair", "none", "next glasses item", "sunglasses",
            "next outfit", "none", "next skin", "fair" }, v.Texts.texts);
        Assert.Empty(v.Bed.Problems);
    }

    /// <summary>
    /// Each row runs in a fresh viewer, so its first name is the entry after the one worn at the
    /// start. Hair goes none, ponytail, curls, none, ponytail: the fourth press proves that the
    /// choice wraps round and goes on.
    /// </summary>
    public static TheoryData<KeyCode, string[]> Steps => new()
    {
        // The name shown after each press; "none" is the empty entry, where nothing of that kind is worn.
        { KeyCode.H, new[] { "ponytail", "curls", "none", "ponytail" } },
        { KeyCode.G, new[] { "glasses", "none", "sunglasses", "glasses" } },
        { KeyCode.O, new[] { "vest", "raincoat", "none", "vest" } },
        // The pad's buttons for the same choices.
        { KeyCode.JoystickButton1, new[] { "ponytail", "curls" } },
        { KeyCode.JoystickButton4, new[] { "glasses", "none" } },
        { KeyCode.JoystickButton2, new[] { "vest", "raincoat" } },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void EachPressWearsTheNextEntryAndAnEmptyEntryTakesTheItemOff(KeyCode key, string[] names)
    {
        using var v = new Viewer();
        foreach (var expected in names)
        {
            // Counts the items of the other kinds before the press, so the check below shows that
            // they stay. For the first hair press the sunglasses alone are worn, giving 1; with
            // the ponytail on, the stand must hold 2.
            int othersWorn = v.ItemsOnStand - (Worn(v.Controller, key) == null ? 0 : 1);
            v.Press(key);
            v.Bed.Frames(1);
            var c = v.Controller;
            string shown = Kind(key) switch { 'h' => c.getHairName(), 'g' => c.getGlassesName(), _ => c.getOutfitName() };
            Assert.Equal(expected, shown);
            var worn = Worn(c, key);
            // The name and the object must agree: "none" goes with no object, and a named entry
            // with an object parented directly to the stand.
            Assert.Equal(expected == "none", worn == null);
            if (worn != null) Assert.Same(c.transform, worn.transform.parent);
            // A replaced item that stayed on the stand would make this count one too high.
            Assert.Equal(othersWorn + (worn == null ? 0 : 1), v.ItemsOnStand);
            Assert.Contains(expected, v.Texts.texts);
        }
    }

    /// <summary>
    /// Keys and pad buttons of one kind share a letter. Whatever is not listed falls through to the
    /// outfit, so a key for a further kind needs its own case here and in Worn.
    /// </summary>
    static char Kind(KeyCode key) => key switch { KeyCode.H or KeyCode.JoystickButton1 => 'h', KeyCode.G or KeyCode.JoystickButton4 => 'g', _ => 'o' };

    static GameObject Worn(AvatarController c, KeyCode key) => Kind(key) switch { 'h' => c.wornHair, 'g' => c.wornGlasses, _ => c.wornOutfit };

    [Fact]
    public void AWornHairHidesTheHeadAndAnOutfitHidesTheBodyMeshesItReplaces()
    {
        using var v = new Viewer();
        // Reads the mesh's own active flag afresh on each call, so the same helper serves before
        // and after a press.
        bool Shown(string mesh) => v.BodyMesh(mesh).gameObject.activeSelf;
        // No hair, no outfit: the whole body shows.
        Assert.True(Shown(AvatarModel.Head) && Shown(AvatarModel.Shirt) && Shown(AvatarModel.Trousers));
        v.Press(KeyCode.H);   // ponytail
        Assert.False(Shown(AvatarModel.Head));
        // Hair replaces the head mesh but must leave the face, which is a separate mesh.
        Assert.True(Shown(AvatarModel.Face));
        v.Press(KeyCode.O);   // the vest is worn over the shirt
        Assert.True(Shown(AvatarModel.Shirt));
        v.Press(KeyCode.O);   // the raincoat's own top takes the shirt's place
        Assert.False(Shown(AvatarModel.Shirt));
        Assert.True(Shown(AvatarModel.Trousers));
        // Changing the outfit must not bring the head back while the ponytail is still worn, so
        // visibility has to take account of both items together.
        Assert.False(Shown(AvatarModel.Head));
        v.Press(KeyCode.H);   // curls
        v.Press(KeyCode.H);   // none: the head's crop shows again
        Assert.True(Shown(AvatarModel.Head));
        v.Press(KeyCode.O);   // no outfit: the shirt is back
        Assert.True(Shown(AvatarModel.Shirt));
    }

    [Fact]
    public void TheNextSkinPutsItsTexturesOnTheSkinMeshesOnly()
    {
        using var v = new Viewer();
        // Kept as a reference so that the loop can show by identity, not only by looks, that a
        // skin change leaves the shirt's material alone.
        var shirtMaterial = v.BodyMesh(AvatarModel.Shirt).sharedMaterial;
        // The viewer starts on "fair", so the three presses go through the other two skins and
        // wrap back to the first.
        foreach (var type in new[] { "olive", "deep", "fair" })
        {
            v.Press(KeyCode.S);
            // Called after the press, this gives the skin now worn, the same one whose textures
            // are checked below, whatever "next" in its name suggests.
            Assert.Equal(type, v.Controller.getNextSkinName());
            foreach (var mesh in AvatarTextures.SkinnedMeshes)
                Assert.Equal($"{type} {mesh}", v.BodyMesh(mesh).sharedMaterial.mainTexture.name);
            Assert.Same(shirtMaterial, v.BodyMesh(AvatarModel.Shirt).sharedMaterial);
        }
    }

    [Fact]
    public void PausingStopsAvatarAndItemsAndTheNextAnimationPlaysAtNormalSpeed()
    {
        using var v = new Viewer();
        // Lets the idle clip run for a while, so that the held time is one reached by playing.
        v.Bed.Frames(10);
        v.Press(KeyCode.Space);
        Assert.False(v.Ui.playingAnimation);
        var idle = v.AvatarClips.current;
        var glassesIdle = v.Controller.wornGlasses.GetComponent<ClipAnimation>()["idle"];
        // Pausing has to reach the worn item's own animation too, or the glasses would go on
        // moving on a still head.
        Assert.Equal((0f, 0f), (idle.speed, glassesIdle.speed));
        float held = idle.time;
        v.Bed.Frames(20);
        // Exact equality is right here: at speed 0 the twenty frames add nothing to the time.
        Assert.Equal(held, idle.time);

        // Choosing a clip while paused also ends the pause, so the new clip runs at speed 1 and
        // the switch reads as playing.
        v.Press(KeyCode.C);
        var walk = v.AvatarClips.current;
        Assert.Equal("walk", walk.name);
        Assert.True(v.Ui.playingAnimation);
        Assert.Equal(1f, walk.speed);
        Assert.Equal(1f, idle.speed);   // the paused clip was resumed before moving on
        float t = walk.time;
        v.Bed.Frames(30);
        // Thirty frames at speed 1 advance the clip by thirty steps. Four decimals are compared
        // because adding thirty floats can differ slightly from one multiplication.
        Assert.Equal(t + 30 * ContentBed.Dt, walk.time, 4);
        Assert.Equal(1f, v.Controller.wornGlasses.GetComponent<ClipAnimation>()["walk"].speed);
    }

    [Fact]
    public void AChosenItemShowsTheAvatarsFrameOfTheClipFromTheNextFrameOn()
    {
        using var v = new Viewer();
        v.Press(KeyCode.C);          // walk: every limb moves
        // Brings the walk past half a second, so an item that began its clip at zero would fail
        // the time comparison below.
        v.Bed.Frames(37);
        v.Press(KeyCode.H);          // ponytail, put on mid-stride
        var hair = v.Controller.wornHair;
        var hairWalk = hair.GetComponent<ClipAnimation>().current;
        var avatarWalk = v.AvatarClips.current;
        Assert.Equal("walk", hairWalk.name);
        Assert.True(avatarWalk.time > 0.5f);
        Assert.Equal(avatarWalk.time, hairWalk.time);   // copied at the end of the choice's frame
        for (int frame = 0; frame < 5; frame++)
        {
            v.Bed.Frames(1);
            AssertSamePose(v.Bed.Find("AvatarStand/Avatar").transform, hair.transform);
        }
        // A new clip reaches the worn items the same way.
        v.Press(KeyCode.C);
        // The pose is compared one frame after the press, when the new clip has been passed on to
        // the worn hair.
        v.Bed.Frames(1);
        Assert.Equal("run", hair.GetComponent<ClipAnimation>().current.name);
        AssertSamePose(v.Bed.Find("AvatarStand/Avatar").transform, hair.transform);
    }

    /// <summary>
    /// Finds each joint by name at whatever depth it has under both roots and compares local
    /// values, so the placement of the roots does not matter. There is no tolerance: the item must
    /// match the avatar's pose exactly, and a failure names the bone.
    /// </summary>
    static void AssertSamePose(Transform avatar, Transform item)
    {
        foreach (var (bone, _, _) in OfficerSkeleton.Joints)
        {
            var a = avatar.FindDeep(bone);
            var b = item.FindDeep(bone);
            Assert.True(a.localRotation == b.localRotation && a.localPosition == b.localPosition,
                $"bone {bone}: avatar {a.localRotation} {a.localPosition}, item {b.localRotation} {b.localPosition}");
        }
    }

    [Fact]
    public void WithNoGlassesTheRowIsLeftOutAndTheGlassesChoiceNeverMoves()
    {
        // The list is emptied before the first frame, so the starting index becomes -1, meaning no
        // entry, and the press of G must neither move it nor put anything on.
        using var v = new Viewer(c => c.glasses.Clear());
        Assert.Equal(-1, v.Controller.glassesIndex);
        v.Press(KeyCode.G);
        v.Bed.Frames(1);
        Assert.Equal(-1, v.Controller.glassesIndex);
        Assert.Null(v.Controller.wornGlasses);
        Assert.DoesNotContain("next glasses item", v.Texts.texts);
        Assert.Contains("next outfit", v.Texts.texts);
    }

    [Fact]
    public void TheWireframeSwitchDrawsOnlyTheViewersCameraAsLinesAndOnlyWhileItRenders()
    {
        using var v = new Viewer();
        var cam = v.Bed.Find("Main Camera").GetComponent<Camera>();
        var other = new GameObject("Other camera").AddComponent<Camera>();
        // Raises the two render callbacks by hand and checks between them, where drawing would
        // take place. Lines are expected only if this is the viewer's camera and the switch is on.
        void Render(Camera c) { c.InvokePreRender(); Assert.Equal(c == cam && v.Ui.showWireframe, c.wireframe); c.InvokePostRender(); }

        Render(cam);
        v.Press(KeyCode.W);
        Assert.True(v.Bed.Find("Main Camera").GetComponent<CameraWireframe>().doEffect);
        Render(cam);
        // Run with the switch on, so it shows that a second camera stays solid even then.
        Render(other);
        Assert.False(cam.wireframe);   // off again after its render
        v.Press(KeyCode.W);
        Render(cam);
    }

    [Fact]
    public void LoopingTheJumpInTheViewerLeavesTheOfficersJumpPlayingOnce()
    {
        using var v = new Viewer();
        // Three presses go from idle through walk and run to jump.
        for (int i = 0; i < 3; i++) v.Press(KeyCode.C);
        Assert.Equal("jump", v.AvatarClips.current.name);
        Assert.Equal(WrapMode.Loop, v.AvatarClips.current.clip.wrapMode);
        var officerJump = OfficerAssets.For(OfficerKind.Male).controller.FindState(OfficerClips.Jump).clip;
        // The wrap mode belongs to the clip object, so looping a clip shared with the officer
        // would loop the officer's jump too; the two must be separate objects.
        Assert.Equal(WrapMode.Once, officerJump.wrapMode);
    }

    [Fact]
    public void TheViewerRunsSecondsWithoutProblemsAndItsFramesAllocateNothing()
    {
        using var v = new Viewer();
        // Leaves the ponytail, the glasses, the raincoat, the olive skin and the run on, so the
        // frames measured below carry a worn item of each kind.
        foreach (var key in new[] { KeyCode.H, KeyCode.G, KeyCode.O, KeyCode.O, KeyCode.S, KeyCode.C, KeyCode.C })
        {
            v.Press(key);
            v.Bed.Frames(30);
        }
        // These frames are run before measuring so that one-time allocations after the last choice
        // do not count.
        v.Bed.Frames(180);
        Assert.Equal(AvatarScene.BuildIndex, v.Bed.Scene);
        Assert.Empty(v.Bed.Problems);
        long allocated = Allocations.During(() => v.Bed.Frames(30));
        Assert.True(allocated == 0, $"30 frames of the viewer allocated {allocated} bytes");
    }

    /// <summary>The centre of row <paramref name="row"/> of the panel (0 the wireframe switch, 1 pause, 2 the clip, ...), at the button.</summary>
    static Vector2 RowButton(ViewerUI ui, int row)
        => new(ui.panelRect.x + ui.padding + ui.buttonWidth / 2f, ui.panelRect.y + ui.padding + row * (ui.rowHeight + ui.spacing) + ui.rowHeight / 2f);

    [Theory]
    [InlineData(true, 5, "vest")]     // with glasses, the fifth row's button is the outfit's
    [InlineData(false, 4, "vest")]    // without, the outfit's row moves up into the glasses' place
    [InlineData(true, 4, "none")]     // the glasses' row: the outfit stays as it was
    public void ClickingARowsButtonMakesThatChoice(bool withGlasses, int row, string outfit)
    {
        using var v = new Viewer(c => { if (!withGlasses) c.glasses.Clear(); });
        var raw = v.Bed.Rt.Input.Raw;
        // The pointer is put on the button before the mouse goes down, and the release gets its
        // own frame, so that the panel sees a full click at one spot.
        raw.pointer = RowButton(v.Ui, row);
        raw.mouseButtons[0] = true;
        v.Bed.Frames(1);
        raw.mouseButtons[0] = false;
        v.Bed.Frames(1);
        Assert.Equal(outfit, v.Controller.getOutfitName());
    }

    [Theory]
    [InlineData(700f, 400f, true)]    // on the stage
    [InlineData(260f, 95f, false)]    // on the panel (beside the clip's button): a press there is the panel's, not a turn
    public void ADragTurnsTheFigureUnlessItStartsOnThePanel(float x, float y, bool turns)
    {
        using var v = new Viewer();
        var stand = v.Controller.transform;
        var before = stand.rotation;
        var raw = v.Bed.Rt.Input.Raw;
        raw.pointer = new Vector2(x, y);
        raw.mouseButtons[0] = true;
        v.Bed.Frames(1);
        // Ten frames of 8 pixels each drag the pointer 80 pixels to the right with the button
        // held.
        for (int i = 1; i <= 10; i++) { raw.pointer = new Vector2(x + 8f * i, y); v.Bed.Frames(1); }
        raw.mouseButtons[0] = false;
        v.Bed.Frames(1);
        // The dot product of two unit quaternions is the cosine of half the angle between them,
        // and its sign carries no meaning, hence the absolute value. The limit of 0.999 lies at a
        // turn of about 5 degrees.
        float turned = Quaternion.Dot(before, stand.rotation);
        Assert.Equal(turns, MathF.Abs(turned) < 0.999f);
    }

    [Fact]
    public void EscapeGoesBackToTheMenu()
    {
        using var v = new Viewer();
        v.Press(KeyCode.Escape);
        // Runs on until scene 1 is reached, so the change need not happen in the frames of the
        // press itself.
        v.Bed.RunUntilScene(1);
    }
}
