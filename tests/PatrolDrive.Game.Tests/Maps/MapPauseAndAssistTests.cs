using System.Numerics;
using PatrolDrive.Content;
using PatrolDrive.Content.Driving;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Host;
using PatrolDrive.Engine.InputSystem;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Game.Tests.Cars;
using PatrolDrive.Packages;

namespace PatrolDrive.Game.Tests.Maps;

/// <summary>
/// A map's pause menu, fuel gauge and paid assists on the real map with real physics and the real store; only
/// the host application is a stand-in, which answers a video request as the test tells it.
/// </summary>
public class MapPauseAndAssistTests : IDisposable
{
    /// <summary>The phone's host: records the calls and answers each video request at once (watched or closed), or never.</summary>
    sealed class VideoHost : IHostApplication
    {
        public bool? watch = true;
        public readonly List<(string method, string arg)> calls = new();

        public void Call(HostBridge bridge, string method, string arg)
        {
            calls.Add((method, arg));
            if (HostMethods.BaseName(method) != HostMethods.Video || watch == null) return;
            bridge.Enqueue(watch.Value ? HostMethods.AnswerWatched : HostMethods.AnswerFailed, arg);
        }
    }

    const int FramesPerSecond = 60;

    readonly DrivingBed bed = new();
    readonly VideoHost host = new();
    PoliceCarController car;
    Rigidbody body;
    pauseMenu pause;

    public void Dispose() => bed.Dispose();

    void Load(int scene = GameContent.Map1)
    {
        HostBridge.Install(bed.Rt, host, HostMethods.Protocol);
        DrivingOptions.Autodrive = false;
        GameContent.Register(bed.Rt);
        bed.Rt.LoadSceneNow(scene);
        bed.Frames(2);
        car = bed.Find("PlayerCarLink").GetComponent<PlayerCarLink>().car;
        body = car.GetComponent<Rigidbody>();
        pause = bed.Find("PauseMenu").GetComponent<pauseMenu>();
        bed.Frames(30);
    }

    bool Shown(string path) => bed.Find(path).activeInHierarchy;

    int Scene => bed.Rt.ActiveScene.buildIndex;

    /// <summary>Full throttle until <paramref name="done"/> holds; fails after <paramref name="seconds"/>.</summary>
    void GasUntil(Func<bool> done, float seconds, string what)
    {
        bed.Rt.Input.Overlay.Add(KeyCode.W);
        for (int i = 0; i < seconds * FramesPerSecond && !done(); i++) bed.Frames(1);
        bed.Rt.Input.Overlay.Remove(KeyCode.W);
        Assert.True(done(), $"{what} did not happen in {seconds} s of gas; the car is at {car.transform.position}");
    }

    /// <summary>The tank runs dry on the road, the offer is taken and the video watched: the refuel screen fills.</summary>
    void ToTheRefuelScreen()
    {
        Config.fuelNow = 0.3f;
        GasUntil(() => Shown("PauseMenu/ALLUI/Tips/Panel"), 5f, "the refuel offer");
        Assert.Equal(0f, Time.timeScale);
        bed.Click("PauseMenu/ALLUI/Tips/Panel/YesButton");
        bed.Frames(1);
        Assert.True(Shown("PauseMenu/RefuelScreen"), "the watched video did not lead to the refuel screen");
    }

    /// <summary>The car put into the sea off the harbour quay: the drowning starts on the next steps.</summary>
    void IntoTheSea()
    {
        var map = MapLibrary.ForScene(Scene);
        body.position = new Vector3(-156f, -1.5f, map.Land.Y - 20f);
        body.velocity = Vector3.Zero;
        for (int i = 0; i < 10 && !pause.waterLoading; i++) bed.Frames(1);
        Assert.True(pause.waterLoading, "the car in the sea did not drown");
    }

    public static TheoryData<string> BusyMoments => new() { "water recovery", "pending restart", "refuel screen", "refuel offer" };

    [Theory]
    [MemberData(nameof(BusyMoments))]
    public void TheBackKeyNeitherPausesNorResumesWhileTheMapIsBusy(string moment)
    {
        Load();
        switch (moment)
        {
            case "water recovery": IntoTheSea(); break;
            case "pending restart":
                bed.Click("PauseMenu/ALLUI/PauseButton");
                bed.Click("PauseMenu/PausePanel/RestartButton");
                Assert.True(pause.goLoad);
                break;
            case "refuel screen": ToTheRefuelScreen(); break;
            case "refuel offer":
                Config.fuelNow = 0.3f;
                GasUntil(() => Shown("PauseMenu/ALLUI/Tips/Panel"), 5f, "the refuel offer");
                break;
        }
        float scale = Time.timeScale;
        bool paused = pauseMenu.isPause;

        bed.PressKey(KeyCode.Escape);
        Assert.Equal(paused, pauseMenu.isPause);
        Assert.False(Shown("PauseMenu/PausePanel"), $"the back key showed the pause screen during the {moment}");
        Assert.Equal(scale, Time.timeScale);

        // ...and what was going on goes on to its end.
        switch (moment)
        {
            case "water recovery":
                bed.Frames((int)(MapHostUi.WaterWait * FramesPerSecond) + 2);
                Assert.False(pause.waterLoading);
                Assert.True(Shown("PauseMenu/ALLUI"));
                break;
            case "pending restart":
                for (int i = 0; i < 3 * FramesPerSecond && Scene == GameContent.Map1; i++) bed.Frames(1);
                Assert.Equal(GameContent.Loading, Scene);
                break;
            case "refuel screen":
                Assert.True(Shown("PauseMenu/RefuelScreen"));
                bed.Frames((int)(MapHostUi.RefuelFill * FramesPerSecond) + 2);
                Assert.True(Shown("PauseMenu/RefuelScreen/GoButton"));
                break;
            case "refuel offer":
                Assert.True(Shown("PauseMenu/ALLUI/Tips/Panel"));
                break;
        }
        // Once the map is its own again, the back key pauses it.
        if (Scene != GameContent.Map1) return;
        if (moment == "refuel screen")
        {
            bed.Click("PauseMenu/RefuelScreen/GoButton");
            bed.Frames((int)(MapHostUi.RefuelOverlay * FramesPerSecond) + 2);
        }
        if (moment == "refuel offer") return;
        bed.PressKey(KeyCode.Escape);
        Assert.True(pauseMenu.isPause, $"after the {moment} the back key does not pause");
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1.5f)]
    public void ARestartWaitsItsDelayAndARestartAfterARefuelWaitsTheFullDelay(bool refuelFirst, float expected)
    {
        Load();
        // Scene values made distinct, so the test sees which delay a restart waits.
        pause.waitLoad = 0.5f;
        pause.maxWait = 1.5f;
        pause.waitRefuelT = 0.25f;
        if (refuelFirst)
        {
            ToTheRefuelScreen();
            bed.Frames((int)(MapHostUi.RefuelFill * FramesPerSecond) + 2);
            bed.Click("PauseMenu/RefuelScreen/GoButton");
            Assert.True(Shown("PauseMenu/LoadingScreen"));
            int overlay = 0;
            while (Shown("PauseMenu/LoadingScreen") && overlay < 2 * FramesPerSecond) { bed.Frames(1); overlay++; }
            // The click's frame counts down too; the overlay lasts its own short time, not the restart's.
            Assert.InRange(overlay, 0.25f * FramesPerSecond - 2, 0.25f * FramesPerSecond + 1);
            Assert.True(Shown("DrivingCanvas"), "the controls did not come back after the refuel");
        }

        bed.Click("PauseMenu/ALLUI/PauseButton");
        bed.Rt.Input.Raw.pointer = UiSystemCentre("PauseMenu/PausePanel/RestartButton");
        bed.Rt.Input.Raw.mouseButtons[0] = true;
        bed.Frames(1);
        bed.Rt.Input.Raw.mouseButtons[0] = false;
        int frames = 0;
        while (Scene == GameContent.Map1 && frames < 5 * FramesPerSecond) { bed.Frames(1); frames++; }
        Assert.Equal(GameContent.Loading, Scene);
        Assert.InRange(frames, expected * FramesPerSecond - 1, expected * FramesPerSecond + 2);
    }

    Vector2 UiSystemCentre(string path) => Engine.UI.UiSystem.ScreenRectOf(bed.Find(path)).center;

    public static TheoryData<float, bool, float> Speeds => new()
    {
        // speed m/s, paused, fuel burnt in one second
        { 0f, false, 0f },
        { 0.2f, false, 0f },
        { 0.4f, false, 0f },
        { 0.45f, false, 1f },
        { 12f, false, 1f },
        { 12f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void FuelBurnsBySecondsOfDrivingAboveCreepingSpeedAndNeverWhilePaused(float speed, bool paused, float burnt)
    {
        Load();
        if (paused) bed.Click("PauseMenu/ALLUI/PauseButton");
        // High over the map with no gravity, no drag and its controller off, the car keeps the velocity it is given exactly, so the
        // gauge sees that speed and no other.
        body.position = new Vector3(0f, 150f, 0f);
        car.enabled = false;
        body.useGravity = false;
        body.drag = 0f;
        bed.Frames(2);
        body.angularVelocity = Vector3.Zero;
        body.velocity = new Vector3(speed, 0f, 0f);
        float before = Config.fuelNow;
        bed.Frames(FramesPerSecond);
        Assert.Equal(speed, body.velocity.Length(), 5);
        Assert.Equal(burnt, before - Config.fuelNow, 3);
    }

    [Fact]
    public void AnEmptyTankDeclinedLeavesForTheMenuHalfASecondLater()
    {
        Load();
        Config.fuelNow = 0.3f;
        GasUntil(() => Shown("PauseMenu/ALLUI/Tips/Panel"), 5f, "the refuel offer");
        Assert.Equal(valueProgress.Reserve, Config.fuelNow, 3);
        bed.Click("PauseMenu/ALLUI/Tips/Panel/NoButton");
        Assert.False(Shown("PauseMenu/ALLUI/Tips/Panel"));
        Assert.Equal(1f, Time.timeScale);
        int frames = 0;
        while (Scene == GameContent.Map1 && frames < 2 * FramesPerSecond) { bed.Frames(1); frames++; }
        Assert.Equal(GameContent.LoadingBack, Scene);
        Assert.InRange(frames, TipsPanel.LeaveDelay * FramesPerSecond - 2, TipsPanel.LeaveDelay * FramesPerSecond + 1);
        Assert.False(Config.isGarage);
    }

    [Fact]
    public void EveryTwentiethHitOpensTheDamageOfferAndTheCountStartsAgain()
    {
        Load();
        var hits = car.GetComponent<CarOnCollision>();
        Assert.NotNull(hits);
        var lane = new Vector3(-170f, 0f, -101.75f);
        // A wall across the lane ahead, static like a building.
        var wall = new GameObject("TestWall");
        wall.isStatic = true;
        wall.AddComponent<BoxCollider>(b => { b.center = lane + new Vector3(20f, 1.5f, 0f); b.size = new Vector3(1f, 3f, 8f); });
        bed.Frames(2);
        hits.count = 0;

        var witness = car.gameObject.AddComponent<WallWitness>();

        // One run at the wall: the car put a few metres short of it and sent at it (or, slowly, held at a steady
        // speed, so it gets there) until it touches; the hits counted so far.
        int Ram(float speed, bool hold = false)
        {
            int touches = witness.touches;
            body.position = lane + new Vector3(14f, 0.5f, 0f);
            body.rotation = Mathx.Euler(0, 90f, 0);
            body.angularVelocity = Vector3.Zero;
            body.velocity = new Vector3(speed, 0f, 0f);
            for (int i = 0; i < 5 * FramesPerSecond && witness.touches == touches; i++)
            {
                if (hold) body.velocity = new Vector3(speed, body.velocity.Y, 0f);
                bed.Frames(1);
            }
            Assert.True(witness.touches > touches, $"the car at {car.transform.position} never reached the wall");
            bed.Frames(3);
            return hits.count;
        }

        // A slow touch is no hit.
        Assert.Equal(0, Ram(1f, hold: true));
        for (int round = 1; round <= 2; round++)
        {
            for (int hit = 1; hit < CarOnCollision.HitsPerOffer; hit++)
            {
                Assert.Equal(hit, Ram(6f));
                Assert.False(Shown("PauseMenu/ALLUI/Tips/Panel"), $"the offer opened at hit {hit} of round {round}");
            }
            Ram(6f);
            Assert.True(Shown("PauseMenu/ALLUI/Tips/Panel"), $"hit {CarOnCollision.HitsPerOffer * round} did not open the damage offer");
            Assert.Equal(TipsType.collision, bed.Find("PauseMenu/ALLUI/Tips").GetComponent<TipsPanel>().type);
            Assert.Equal(0, hits.count);
            Assert.Equal(0f, Time.timeScale);
            // Watched: the car is reset (lifted where it stands, so first out of the wall's way) and the map goes on.
            body.position = lane + new Vector3(10f, 0.5f, 0f);
            bed.Click("PauseMenu/ALLUI/Tips/Panel/YesButton");
            bed.Frames(1);
            Assert.False(Shown("PauseMenu/ALLUI/Tips/Panel"));
            Assert.Equal(1f, Time.timeScale);
            bed.Frames(30);
        }
        Assert.Equal(2, host.calls.Count(c => c == ("TestADShowVideo", "collision")));
    }

    /// <summary>Notes every contact of the car with the test wall, whatever the car makes of it.</summary>
    sealed class WallWitness : Behaviour
    {
        public int touches;
        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.gameObject != null && collision.gameObject.name == "TestWall") touches++;
        }
    }
}
