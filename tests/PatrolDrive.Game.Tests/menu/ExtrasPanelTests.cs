/*
 * Checks which extra scenes the title offers and that its panel can be worked by mouse, keyboard
 * and pad. The table test needs just a bare Runtime; the others start from ToTitle, which loads
 * the real menu scene into a ContentBed, and then send clicks, keys or stick values through it.
 * Focus is read from the MenuKeyNavigation on each panel, and Press, WalkTo and AssertFrameOn
 * carry the repeated steps. Several tests go on from the focus left by their earlier presses, so
 * the order of those presses matters.
 */
using System.Numerics;
using PatrolDrive.Content.Menu;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game.Tests.Content;

namespace PatrolDrive.Game.Tests.Menu;

/// <summary>The title's extra scenes: the table against what a build registers, and the panel worked by mouse, keys and pad.</summary>
public class ExtrasPanelTests : IDisposable
{
    const string Title = "Canvas/MenuPanel", Panel = "Canvas/ExtrasPanel", Card = Panel + "/Card";

    /// <summary>
    /// Assigned by the tests that need the menu. The table test leaves it null, which is why
    /// Dispose uses a null check.
    /// </summary>
    ContentBed bed;
    public void Dispose() => bed?.Dispose();

    /// <summary>
    /// The names come out in the table's order, not the order of registration: 12 then 10 gives
    /// "Showroom Avatar". Scene 13 is registered in the last case but has no entry to show.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "")]
    [InlineData(new[] { 11 }, "Hover")]
    [InlineData(new[] { 12, 10 }, "Showroom Avatar")]
    [InlineData(new[] { 10, 11, 12, 13 }, "Showroom Hover Avatar")]
    public void OnlyTheExtraScenesThisBuildRegistersAreOffered(int[] registered, string shown)
    {
        var rt = new Runtime();
        // The scene builder is empty because the scene is never loaded; being registered is all
        // that Shown looks at.
        foreach (var i in registered) rt.RegisterScene(new SceneDefinition(i, "scene" + i, _ => { }));
        Assert.Equal(shown, string.Join(" ", ExtrasScreen.Shown(rt).Select(e => e.Name)));
    }

    [Fact]
    public void ThePanelShowsAButtonPerRegisteredEntryAndBackAndTheMouseOpensClosesAndLoads()
    {
        bed = ToTitle();
        bed.Click(Title + "/ExtrasButton");
        Assert.True(bed.IsShown(Panel));
        Assert.False(bed.IsShown(Title));
        // Compares both ways: a registered scene must have its button, and an unregistered one
        // must have none, not even an inactive one.
        foreach (var e in ExtrasScreen.Entries)
            Assert.Equal(bed.Rt.GetSceneDefinition(e.Scene) != null, bed.Rt.FindIncludingInactive(Card + "/" + e.Name) != null);
        Assert.True(bed.IsShown(Card + "/Hover"));

        bed.Click(Card + "/Back");
        Assert.True(bed.IsShown(Title));
        Assert.False(bed.IsShown(Panel));

        bed.Click(Title + "/ExtrasButton");
        bed.Click(Card + "/Hover");
        // The scene change is not checked straight after the click; one frame is given for it to
        // take effect.
        bed.Frames(1);
        Assert.Equal(ExtrasScreen.HoverScene, bed.Scene);
        // The hover track's own way back.
        bed.Click("HoverCanvas/Menu");
        bed.RunUntilScene(1);
        Assert.Empty(bed.Problems);
    }

    [Fact]
    public void TheArrowsWalkTheTitleAndThePanelEnterPressesAndEscapeGoesBack()
    {
        bed = ToTitle();
        var title = Navigation(Title);
        Assert.Equal("PlayButton", title.Focused.gameObject.name);
        // Up from the first wraps round to the last.
        Press(KeyCode.UpArrow);
        Assert.Equal("QuitButton", title.Focused.gameObject.name);
        Press(KeyCode.UpArrow);
        Assert.Equal("ExtrasButton", title.Focused.gameObject.name);
        AssertFrameOn(Title, "ExtrasButton");

        Press(KeyCode.Return);
        Assert.True(bed.IsShown(Panel));
        var panel = Navigation(Panel);
        // The Enter that opened the panel did not also press its first entry.
        Assert.Equal(1, bed.Scene);
        // The expected walking order is the offered entries followed by Back, taken from the same
        // list the panel is checked against, so it fits whichever scenes the build registers.
        var entries = ExtrasScreen.Shown(bed.Rt).Select(e => e.Name).Append("Back").ToList();
        Assert.Equal(entries[0], panel.Focused.gameObject.name);
        var walked = new List<string>();
        // The name is noted before each press, so the list holds each stop once, and as many
        // presses as there are buttons bring the focus round to the first again.
        for (int i = 0; i < entries.Count; i++) { walked.Add(panel.Focused.gameObject.name); Press(KeyCode.DownArrow); }
        Assert.Equal(entries, walked);
        Assert.Equal(entries[0], panel.Focused.gameObject.name);
        AssertFrameOn(Card, entries[0]);

        Press(KeyCode.Escape);
        Assert.True(bed.IsShown(Title));
        Assert.False(bed.IsShown(Panel));
        Assert.Equal(1, bed.Scene);
        // The title's focus starts again on its first button; opened again, the panel's on its first entry, and
        // Enter on Back closes it as Escape does.
        Assert.Equal("PlayButton", title.Focused.gameObject.name);
        // From PlayButton the first Up wraps to QuitButton and the second reaches ExtrasButton, so
        // Return opens the panel again.
        Press(KeyCode.UpArrow);
        Press(KeyCode.UpArrow);
        Press(KeyCode.Return);
        Assert.Equal(entries[0], panel.Focused.gameObject.name);
        // Back is the last button, so one Up from the first entry wraps straight to it.
        Press(KeyCode.UpArrow);
        Assert.Equal("Back", panel.Focused.gameObject.name);
        Press(KeyCode.Return);
        Assert.False(bed.IsShown(Panel));
        Assert.True(bed.IsShown(Title));
        Assert.Empty(bed.Problems);
    }

    [Fact]
    public void ThePadWalksWithItsCrossAndStickAndPressesWithAAndLeavesWithB()
    {
        bed = ToTitle();
        var title = Navigation(Title);
        // The stick: one step on the push, more only while it stays over, after the repeat wait.
        bed.Rt.Input.Raw.leftStick = new Vector2(0, -1f);
        // A negative y is a push downwards, and the first frame already moves the focus from
        // PlayButton to StoryButton.
        bed.Frames(1);
        Assert.Equal("StoryButton", title.Focused.gameObject.name);
        // Ten more frames are still inside the repeat wait, so the focus must not move; the thirty
        // after them go past it.
        bed.Frames(10);
        Assert.Equal("StoryButton", title.Focused.gameObject.name);
        bed.Frames(30);
        Assert.NotEqual("StoryButton", title.Focused.gameObject.name);
        bed.Rt.Input.Raw.leftStick = Vector2.Zero;
        // One frame lets the navigation see the centred stick before the resting button is noted.
        // The next thirty frames would show a repeat that failed to stop.
        bed.Frames(1);
        var resting = title.Focused.gameObject.name;
        bed.Frames(30);
        Assert.Equal(resting, title.Focused.gameObject.name);

        // The repeats above may have left the focus on any button, so the walk searches by name
        // and does not count presses.
        WalkTo(title, "ExtrasButton", KeyCode.JoystickDpadDown);
        Press(KeyCode.JoystickButton0);
        Assert.True(bed.IsShown(Panel));
        Press(KeyCode.JoystickButton1);
        Assert.True(bed.IsShown(Title));

        WalkTo(title, "ExtrasButton", KeyCode.JoystickDpadUp);
        Press(KeyCode.JoystickButton0);
        var panel = Navigation(Panel);
        WalkTo(panel, "Hover", KeyCode.JoystickDpadDown);
        Press(KeyCode.JoystickButton0);
        bed.Frames(1);
        Assert.Equal(ExtrasScreen.HoverScene, bed.Scene);
    }

    [Fact]
    public void WhileTheSettingsAreOpenOverTheTitleItsKeysAreTheSettingsOwn()
    {
        bed = ToTitle();
        var title = Navigation(Title);
        bed.Click("Canvas/SettingsButton");
        Assert.True(bed.IsShown("Canvas/Settings"));
        // If the title still listened, Down would take its focus off PlayButton and Return would
        // press one of its buttons. The checks below rule out both, and its focus frame must be
        // hidden too.
        Press(KeyCode.DownArrow);
        Press(KeyCode.Return);
        Assert.Equal("PlayButton", title.Focused.gameObject.name);
        Assert.False(bed.IsShown("Canvas/CharacterPanel"));
        Assert.False(bed.IsShown(Title + "/Focus"));
    }

    /// <summary>
    /// Loads scene 1, the menu, and steps two frames so it is laid out before any input. It fails
    /// at once with a clear message if the title is not up, and the caller must store the bed in
    /// the field for the helpers and Dispose to find it.
    /// </summary>
    static ContentBed ToTitle()
    {
        var bed = new ContentBed();
        bed.Rt.LoadSceneNow(1);
        bed.Frames(2);
        Assert.True(bed.IsShown(Title), "the title is not shown");
        return bed;
    }

    MenuKeyNavigation Navigation(string path) => bed.Find(path).GetComponent<MenuKeyNavigation>();

    void Press(KeyCode key) => bed.PressKey(key);

    /// <summary>
    /// Presses the key until the named button has the focus, at most once per button. That is a
    /// full round since the focus wraps, so a missing name ends in the failed assertion and not in
    /// an endless loop.
    /// </summary>
    void WalkTo(MenuKeyNavigation nav, string button, KeyCode key)
    {
        for (int i = 0; i < nav.buttons.Count && nav.Focused.gameObject.name != button; i++) Press(key);
        Assert.Equal(button, nav.Focused.gameObject.name);
    }

    /// <summary>
    /// The frame must be visible, centred within half a unit of the button on the screen, and
    /// larger than it both ways, so that it surrounds the button and does not cover just part of
    /// it.
    /// </summary>
    void AssertFrameOn(string parent, string button)
    {
        var frame = bed.Find(parent + "/Focus");
        Assert.True(frame.activeInHierarchy);
        var f = UiSystem.ScreenRectOf(frame);
        var b = UiSystem.ScreenRectOf(bed.Find(parent + "/" + button));
        Assert.True(Vector2.Distance(f.center, b.center) < 0.5f && f.width > b.width && f.height > b.height, $"the focus frame {f} is not round {button} {b}");
    }
}
