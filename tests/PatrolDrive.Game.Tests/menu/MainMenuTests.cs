/*
 * Drives MainMenu through its public button methods in a scene of bare objects and checks which
 * screens are active, what Config and Prefs hold, and which calls reached the host. The
 * constructor installs a RecordingHost on the bed's runtime, and Build then loads the scene and
 * returns its objects as Screens. Anything the menu reads on entering, such as Config.isGarage or
 * registered virtual controls, has to be set before Build. Other tests load HighScoreMenu alone,
 * or let the host answer a video request and follow the answer to the unlock.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Host;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Storage;
using PatrolDrive.Game.Tests.State;

namespace PatrolDrive.Game.Tests.Menu;

/// <summary>The menu's director in a small scene of its screens, with a recording host.</summary>
public sealed class MainMenuTests : IDisposable
{
    readonly GameBed bed = new();
    readonly RecordingHost host = new();
    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The bridge is installed before any scene loads, so calls the menu makes while it starts are
    /// recorded too; the garage test depends on this.
    /// </summary>
    public MainMenuTests() => HostBridge.Install(bed.Rt, host, HostMethods.Protocol);

    sealed class Screens
    {
        public MainMenu menu;
        public GameObject title, choice, mapChoice, walkers, unlockPanel, loading, briefing;
    }

    /// <summary>
    /// Loads a scene with the title and walkers active and the other screens hidden, the state each
    /// test starts from. The menu's fields are filled in by the callback, before Build returns.
    /// </summary>
    Screens Build()
    {
        var s = new Screens();
        bed.Load(_ =>
        {
            s.title = new GameObject("Title");
            s.choice = Hidden("Choice");
            s.mapChoice = Hidden("MapChoice");
            s.walkers = new GameObject("Walkers");
            s.loading = Hidden("Loading");
            s.briefing = Hidden("Briefing");
            s.unlockPanel = Hidden("Unlock");
            var offer = new GameObject("Offer").AddComponent<CarUnlockOffer>(o => o.panel = s.unlockPanel);
            s.menu = new GameObject("MainMenu").AddComponent<MainMenu>(m =>
            {
                // Three fields share one object here, so hiding the title by any of them shows up
                // as s.title being inactive.
                m.menuUI = m.menuUi = m.menuCanvas = s.title;
                m.selectPersUi = s.choice;
                m.selectMap = s.mapChoice;
                m.playerObject = s.walkers;
                m.LoadingUI = s.loading;
                m.story = s.briefing;
                m.unLockPanel = offer;
                // One second is 60 frames of the bed, the number the delay test counts against.
                m.waitLoad = 1f;
            });
        });
        return s;
    }

    static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The columns are the car, the two stored unlock values and what should open. Car 0 depends on
    /// the first value and car 1 on the second, so { 1, 1, 0 } still gives the unlock offer: the
    /// other car's key does not help. Car 2 needs neither.
    /// </summary>
    public static TheoryData<int, int, int, string> UnlockCases()
    {
        var d = new TheoryData<int, int, int, string>
        {
            { 2, 0, 0, "map" },
            { 1, 0, 0, "unlock" }, { 1, 0, 1, "map" }, { 1, 1, 0, "unlock" },
            { 0, 0, 0, "unlock" }, { 0, 1, 0, "map" }, { 0, 0, 1, "unlock" },
        };
        // Every other car of the garage needs no unlock; a value that is no garage car does nothing.
        for (int car = 3; car <= 10; car++) d.Add(car, 0, 0, "map");
        d.Add(11, 1, 1, "nothing");
        d.Add(-1, 1, 1, "nothing");
        return d;
    }

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void TheMapChoiceButtonOpensTheMapsOnlyForAnUnlockedCar(int car, int unlockOne, int unlockTwo, string opens)
    {
        // A zero is not written, so the locked cases also cover a key that is missing from the
        // store.
        if (unlockOne != 0) Prefs.SetInt(MainMenu.UnlockOneKey, unlockOne);
        if (unlockTwo != 0) Prefs.SetInt(MainMenu.UnlockTwoKey, unlockTwo);
        var s = Build();
        Config.car = car;
        using var log = Log.Capture();

        s.menu.openChoose();

        // The log line is expected in every case, even for car 11 or -1, where no screen opens.
        Assert.Contains(log.Entries, e => e.Text == "碰到车辆" + car);
        Assert.Equal(opens == "map", s.mapChoice.activeSelf);
        Assert.Equal(opens != "map", s.walkers.activeSelf);
        Assert.Equal(opens == "unlock", s.unlockPanel.activeSelf);
        // With "nothing" the call list must be empty: LastOrDefault then gives null, which equals
        // the null of the default arm.
        Assert.Equal(opens switch { "map" => "ADShowNative 105", "unlock" => "ADShowNative 108", _ => null }, host.Calls.LastOrDefault());
    }

    [Fact]
    public void EnteringFromTheGarageActionGoesStraightToTheCharacterChoice()
    {
        // Must be set before Build, because the menu acts on it while the scene loads; no button
        // is pressed in this test.
        Config.isGarage = true;
        var s = Build();

        Assert.Equal(new[] { "ADShowNative 105" }, host.Calls);
        Assert.True(s.choice.activeSelf);
        Assert.False(s.title.activeSelf);
    }

    [Fact]
    public void EnteringNormallyShowsTheTitleAndCallsNoHost()
    {
        var s = Build();
        Assert.Empty(host.Calls);
        Assert.True(s.title.activeSelf);
        Assert.False(s.choice.activeSelf);
    }

    [Fact]
    public void EnteringTheMenuRemovesTheOnScreenControlsOfTheLastScene()
    {
        var v = bed.Rt.Input.Virtual;
        // One axis and one button beyond the menu's own lists are registered, to show that it
        // removes by name and does not clear everything.
        foreach (var a in new[] { "Analog X", "Analog Y", "Horizontal", "Vertical", "Steer" }) v.RegisterAxis(a);
        foreach (var b in new[] { "Jump", "Sprint", "Nitro" }) v.RegisterButton(b);
        Build();
        foreach (var a in MainMenu.VirtualAxes) Assert.False(v.AxisExists(a), a);
        foreach (var b in MainMenu.VirtualButtons) Assert.False(v.ButtonExists(b), b);
        // Names the menu does not own stay.
        Assert.True(v.AxisExists("Steer"));
        Assert.True(v.ButtonExists("Nitro"));
    }

    [Fact]
    public void ASecondPlayPressDuringTheDelayOnlyChangesTheMapAndTheFirstDelayHolds()
    {
        var s = Build();
        s.menu.Play1();
        Assert.True(MainMenu.goLoad);
        Assert.True(s.loading.activeSelf);
        Assert.False(s.title.activeSelf);
        // Half of the one-second delay passes before the second press, so a delay that started
        // over would end near frame 90 and not 60.
        bed.Frames(30);
        s.menu.Play2();
        Assert.Equal(5, Config.SelectedMap);

        // The delay of 1 s began with the first press: frame 60 after it is the last of the menu.
        int frames = 30;
        // The count carries on from the 30 frames already run and stops at 200, so a scene that
        // never loads fails the range check and does not hang the test.
        while (bed.Rt.ActiveScene.buildIndex != 2 && frames < 200) { bed.Frames(1); frames++; }
        Assert.InRange(frames, 60, 62);
        Assert.False(MainMenu.goLoad);
        Assert.Equal(5, Config.SelectedMap);
        // Both presses make the same pair of calls: the second is not ignored, although it does
        // not restart the delay.
        Assert.Equal(new[] { "ADShowNative 102", "ADShowNative 144", "ADShowNative 102", "ADShowNative 144" }, host.Calls);
    }

    [Theory]
    [InlineData(true, "ADShowNative 101")]
    [InlineData(false, "ADShowNative 101")]
    public void ChoosingAnOfficerSetsTheCharacterAndShowsTheBriefing(bool man, string call)
    {
        var s = Build();
        s.menu.selectPers();
        // Either choice makes the same host call; what differs is Config.isMan.
        if (man) s.menu.selectedMan(); else s.menu.selectedWoman();
        Assert.Equal(man, Config.isMan);
        Assert.Equal(call, host.Calls.Last());
        Assert.True(s.briefing.activeSelf);
        Assert.False(s.choice.activeSelf);
        s.menu.playHard();
        Assert.Equal(2, Config.difficult);
        Assert.False(s.briefing.activeSelf);
    }

    [Fact]
    public void TheHighScoreLabelShowsAStoredScoreAndIgnoresZero()
    {
        Engine.UI.Text label = null;
        // The score is stored before the load because the label is compared straight after it,
        // with no frame stepped in between.
        Prefs.SetFloat("highscore", 1234.5f);
        bed.Load(_ => { label = new GameObject("L").AddComponent<Engine.UI.Text>(t => t.text = "-"); new GameObject("H").AddComponent<HighScoreMenu>(h => h.text = label); });
        Assert.Equal("HIGHSCORE : 1234.5", label.text);
        Prefs.SetFloat("highscore", 0f);
        bed.Load(_ => { label = new GameObject("L").AddComponent<Engine.UI.Text>(t => t.text = "-"); new GameObject("H").AddComponent<HighScoreMenu>(h => h.text = label); });
        // A stored zero leaves the label as it was built, so the placeholder "-" stays.
        Assert.Equal("-", label.text);
    }

    [Theory]
    [InlineData(HostMethods.AnswerWatched, true)]
    [InlineData(HostMethods.AnswerFailed, false)]
    public void AWatchedVideoUnlocksTheCarForGoodAndAClosedOneOnlySaysSo(string answer, bool watched)
    {
        // The recording host puts this answer on the bridge as soon as a video is asked for, so it
        // must be set before UnLockCar.
        host.VideoAnswer = answer;
        var s = Build();
        ClientIdeMessage.Ensure();
        Config.car = 1;
        s.menu.openChoose();
        Assert.True(s.unlockPanel.activeSelf);

        s.menu.unLockPanel.UnLockCar();
        // The answer is queued on the bridge and not handled inside UnLockCar, so frames have to
        // pass before its effects can be checked.
        bed.Frames(2);

        Assert.Contains("TestADShowVideo unlock", host.Calls);
        Assert.Equal(watched ? "ADShowAlert Successfully unlocked new police car!" : "ADShowAlert To unlock, watch the complete video!", host.Calls.Last());
        Assert.Equal(!watched, s.unlockPanel.activeSelf);
        // Car 1 goes with the second key, so the first one must stay unwritten whichever answer
        // came.
        Assert.False(Prefs.HasKey(MainMenu.UnlockOneKey));
        // The unlock is on disk at once: another reader of the file sees it before any scene load or quit.
        using (var other = PreferenceStore.Open(Path.Combine(bed.Folder, "prefs.db")))
            Assert.Equal(watched ? 1 : 0, other.GetInt(MainMenu.UnlockTwoKey, 0));
        if (!watched) return;
        // The offer is gone; the map-choice button now opens the maps.
        s.menu.openChoose();
        Assert.True(s.mapChoice.activeSelf);
    }
}
