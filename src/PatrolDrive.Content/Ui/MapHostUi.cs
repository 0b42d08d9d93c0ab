/*
 * Builds a map's screens in code and wires them to the components that run them. Build makes the
 * canvas with its pauseMenu first, then calls one helper per screen; each helper returns the
 * component or object that Build needs for linking. The links go both ways, so fields that point
 * to something made later are filled in near the end of Build. The pause, offer, refuel, drowning
 * and loading screens start inactive, and only the in-map interface starts visible. Sea runs last,
 * because it reads fields that Build has set on pauseMenu. The one state kept between builds is
 * the cached splash template.
 */
using System.Numerics;
using PatrolDrive.Content.Driving;
using PatrolDrive.Content.Meshes;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Content.Textures;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Ui;

/// <summary>
/// The map's own interface over the driving screen, under the canvas "PauseMenu" (which carries the pause menu):
/// <c>ALLUI</c> (the map name, the pause button, the fuel gauge and the offer panel <c>ALLUI/Tips</c>), the pause
/// screen <c>PausePanel</c>, the refuel screen <c>RefuelScreen</c>, the drowning screen <c>DrownScreen</c> and the
/// loading overlay <c>LoadingScreen</c>; and the sea's triggers on the "Water" object.
/// </summary>
public static class MapHostUi
{
    /// <summary>Seconds of the delays of the map: a restart, the overlay after a refuel, the wait under water, the refuel bar.</summary>
    public const float RestartWait = 1f, RefuelOverlay = 1f, WaterWait = 4f, RefuelFill = 3f;

    /// <summary>The pause and offer cards are all but opaque, so the street behind does not show through their text.</summary>
    const float CardAlpha = 0.96f;

    /// <summary>
    /// Needs a rig whose Spawner, Controls, Canvas and VehicleCamera are already made, and must run
    /// before the spawner wakes, since the spawner's links are set here. A null water means a map
    /// without sea: the drowning screen is still built, but no triggers are added. The returned
    /// pauseMenu is the one the screens and buttons made here point to.
    /// </summary>
    public static pauseMenu Build(DrivingRigParts rig, string mapNameZh, string mapNameEn, sfxPlay sfx, GameObject water)
    {
        Scenes.HostKit.Receiver();
        var click = Scenes.SceneKit.Click;
        var canvasGo = UiKit.Canvas("PauseMenu", 10);
        var root = canvasGo.transform;
        // Added before any screen, because the buttons below take this component as their target.
        // It sits on the canvas object rather than on PausePanel, so switching the panel off does
        // not switch off the component that must bring it back.
        var pause = canvasGo.AddComponent<pauseMenu>();

        // In-map interface.
        var all = UiKit.Fill(root, "ALLUI");
        var nameCard = UiKit.Panel(all.transform, "MapName", UiKit.TopLeft, new Vector2(190, -46), new Vector2(320, 56), 0.7f);
        // The card is only a backing for text, so it is taken out of pointer hits and cannot
        // swallow a touch meant for something else. The other cards do the same.
        nameCard.GetComponent<Image>().raycastTarget = false;
        UiKit.Label(nameCard.transform, "Label", mapNameZh, mapNameEn, 26, Color.white);
        UiKit.IconButton(all.transform, "PauseButton", ContentTextures.PauseIcon, UiKit.TopRight, new Vector2(-56, -52), 72, pause, nameof(pauseMenu.pause), out _);
        // The gauge comes before the offer panel because Tips stores it as its progress. The link
        // back, fuel.tipsPanel, has to wait until both exist.
        var fuel = FuelGauge(all.transform);
        var tips = Tips(all.transform, pause, rig, fuel, sfx, click);

        // Pause screen: the buttons are direct children of the panel, laid over the card.
        var panel = UiKit.Fill(root, "PausePanel");
        UiKit.Backdrop(panel.transform, "Backdrop", new Color(0.03f, 0.05f, 0.1f, 0.6f));
        var card = UiKit.Panel(panel.transform, "Card", UiKit.Centre, new Vector2(0, 22), new Vector2(440, 490), CardAlpha);
        card.GetComponent<Image>().raycastTarget = false;
        var p = panel.transform;
        var title = UiKit.Element(p, "Title", UiKit.Centre, new Vector2(0, 218), new Vector2(400, 60));
        UiKit.SetLabel(title, GameTexts.PausedZh, GameTexts.PausedEn, 40, Color.white);
        // The five buttons share this size and stand 78 apart: 138, 60, -18, -96, -174. With a
        // height of 64 that leaves a gap of 14, so a sixth button would go at -252 and the card
        // would have to grow.
        var size = new Vector2(320, 64);
        UiKit.Button(p, "ResumeButton", GameTexts.ResumeZh, GameTexts.ResumeEn, UiKit.Centre, new Vector2(0, 138), size, UiKit.Police, pause, nameof(pauseMenu.resume));
        UiKit.Button(p, "RestartButton", GameTexts.RestartZh, GameTexts.RestartEn, UiKit.Centre, new Vector2(0, 60), size, UiKit.Teal, pause, nameof(pauseMenu.Restart));
        UiKit.Button(p, "GarageButton", HostTexts.GarageZh, HostTexts.GarageEn, UiKit.Centre, new Vector2(0, -18), size, UiKit.Teal, pause, nameof(pauseMenu.Garage));
        UiKit.Button(p, "MenuButton", GameTexts.MenuZh, GameTexts.MenuEn, UiKit.Centre, new Vector2(0, -96), size, UiKit.Amber, pause, nameof(pauseMenu.Menu), 26, UiKit.Ink);
        // The settings screen is built under the canvas root, not under this panel, so it does not
        // vanish when the pause panel is switched off.
        SettingsUi.OpenListButton(p, SettingsUi.Build(root, sfx, click), new Vector2(0, -174), size, new Color(0.45f, 0.5f, 0.6f));
        panel.SetActive(false);

        var refuel = RefuelScreen(root, pause, fuel, all, sfx, click);
        var (drown, drownProgress) = DrownScreen(root, pause, sfx, click);
        var loading = LoadingScreen(root);

        pause.controlsUI = rig.Canvas;
        // hud here and allUI below are the same object, so hiding or showing it through either
        // field changes the other as well.
        pause.hud = all;
        pause.pauseUI = panel;
        pause.UnWater = drown;
        pause.sfx = sfx;
        pause.click = click;
        // The wait and its maximum start equal, here at 1 second and for the water below at 4
        // seconds. Change the constant rather than one of the two fields, or the pair no longer
        // agrees.
        pause.waitLoad = RestartWait;
        pause.maxWait = RestartWait;
        pause.waitRefuelT = RefuelOverlay;
        pause.loadingScreen = loading;
        pause.allUI = all;
        pause.refuel = refuel.gameObject;
        pause.waterWait = pause.maxWaterWait = WaterWait;
        pause.camera = rig.VehicleCamera;
        pause.tips = tips;
        pause.loadingScene = GameContent.Loading;
        pause.loadingBackScene = GameContent.LoadingBack;

        // These fields close the circle between the gauge and the screens made after it; FuelGauge
        // itself could not set them.
        fuel.allUI = all;
        fuel.refuelScreen = refuel.gameObject;
        fuel.pause = pause;
        fuel.tipsPanel = tips;

        // The car spawner hands the car to all of these when it wakes (after this build).
        var spawner = rig.Spawner;
        spawner.refuel = refuel;
        spawner.pause = pause;
        // A car that drives itself (benchmarks, soak runs) burns no fuel and is offered nothing.
        if (!DrivingOptions.Autodrive)
        {
            // With Autodrive on, these two spawner fields and the camera callback are left as they
            // were. The gauge and the offer panel still exist and stay linked to the pause menu.
            spawner.refuelManager = fuel;
            spawner.tips = tips;
            rig.Controls.changeCameraOffer = () => tips.ShowPanelByType((int)TipsType.view);
        }

        // Must stay after the assignments above, as Sea copies pause.allUI into the drowning
        // trigger. Without water, this build leaves pause.drowWwater and pause.splash unset.
        if (water != null) Sea(water, pause, rig, drown, drownProgress, sfx);
        return pause;
    }

    /// <summary>
    /// Makes the gauge and returns its component with only the bar and the value set; Build adds
    /// the remaining links.
    /// </summary>
    static valueProgress FuelGauge(Transform parent)
    {
        var gauge = UiKit.Panel(parent, "FuelGauge", UiKit.TopLeft, new Vector2(190, -112), new Vector2(320, 48), 0.7f);
        gauge.GetComponent<Image>().raycastTarget = false;
        var label = UiKit.Element(gauge.transform, "Label", UiKit.Left, new Vector2(46, 0), new Vector2(80, 40));
        UiKit.SetLabel(label, HostTexts.FuelZh, HostTexts.FuelEn, 20, UiKit.Amber);
        var track = UiKit.Element(gauge.transform, "Bar", UiKit.Left, new Vector2(196, 0), new Vector2(210, 16));
        UiKit.AddImage(track, null, new Color(0.05f, 0.08f, 0.14f, 0.85f));
        var fillGo = UiKit.Fill(track.transform, "Fill", 2f);
        var fill = UiKit.AddImage(fillGo, null, UiKit.Amber);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        // A filled image shows the share of its width given by fillAmount, from 0 to 1. It starts
        // at 1 to match the component's value of 1 below, so the first frame already shows a full
        // tank.
        fill.fillAmount = 1f;
        return gauge.AddComponent<valueProgress>(v => { v.fill = fill; v.value = 1f; });
    }

    /// <summary>
    /// The component sits on the outer "Tips" object and only the inner "Panel" is switched off.
    /// That keeps TipsPanel on an active object while no offer shows, so it can still be asked to
    /// open one.
    /// </summary>
    static TipsPanel Tips(Transform parent, pauseMenu pause, DrivingRigParts rig, valueProgress fuel, sfxPlay sfx, AudioClip click)
    {
        var holder = UiKit.Fill(parent, "Tips");
        var tips = holder.AddComponent<TipsPanel>();
        var panel = UiKit.Fill(holder.transform, "Panel");
        UiKit.Backdrop(panel.transform, "Backdrop", new Color(0.02f, 0.04f, 0.08f, 0.7f));
        var card = UiKit.Panel(panel.transform, "Card", UiKit.Centre, new Vector2(0, 0), new Vector2(640, 360), CardAlpha);
        card.GetComponent<Image>().raycastTarget = false;
        var p = panel.transform;
        var title = UiKit.Element(p, "Title", UiKit.Centre, new Vector2(0, 130), new Vector2(560, 50));
        UiKit.SetLabel(title, HostTexts.OfferTitleZh, HostTexts.OfferTitleEn, 30, UiKit.Amber);
        var question = UiKit.Element(p, "Question", UiKit.Centre, new Vector2(0, 40), new Vector2(560, 120));
        // The question is left without words here. The component receives this text as its
        // context, together with the prompt, failure and completion wording in both languages.
        var text = question.AddComponent<Text>(t =>
        {
            t.fontSize = 26; t.color = Color.white; t.alignment = TextAnchor.MiddleCenter; t.fontStyle = FontStyle.Bold;
            t.raycastTarget = false;
        });
        var note = UiKit.Element(p, "Note", UiKit.Centre, new Vector2(0, -40), new Vector2(560, 36));
        UiKit.SetLabel(note, HostTexts.OfferNoteZh, HostTexts.OfferNoteEn, 20, new Color(1, 1, 1, 0.75f), shadow: false);
        UiKit.Button(p, "YesButton", HostTexts.WatchZh, HostTexts.WatchEn, UiKit.Centre, new Vector2(-140, -118), new Vector2(240, 64), UiKit.Police, tips, nameof(TipsPanel.OnClickYesBtn));
        UiKit.Button(p, "NoButton", HostTexts.NoZh, HostTexts.NoEn, UiKit.Centre, new Vector2(140, -118), new Vector2(240, 64), new Color(0.45f, 0.5f, 0.6f), tips, nameof(TipsPanel.HidePanel));
        panel.SetActive(false);

        tips.panel = panel;
        tips.context = text;
        tips.selectCar = rig.Spawner;
        tips.driveControls = rig.Controls;
        tips.progress = fuel;
        tips.pauseMenu = pause;
        tips.sfx = sfx;
        tips.click = click;
        tips.promptZh = HostTexts.PromptZh; tips.promptEn = HostTexts.PromptEn;
        tips.failZh = HostTexts.FailZh; tips.failEn = HostTexts.FailEn;
        tips.doneZh = HostTexts.DoneZh; tips.doneEn = HostTexts.DoneEn;
        return tips;
    }

    /// <summary>
    /// Returns the component rather than the screen; Build reaches the screen through its
    /// gameObject. The gauge and the in-map interface must exist already, as both are stored here.
    /// </summary>
    static valueProgress1 RefuelScreen(Transform root, pauseMenu pause, valueProgress fuel, GameObject all, sfxPlay sfx, AudioClip click)
    {
        var screen = UiKit.Fill(root, "RefuelScreen");
        UiKit.Backdrop(screen.transform, "Backdrop", UiKit.Navy.WithAlpha(0.88f));
        var title = UiKit.Element(screen.transform, "Title", UiKit.Centre, new Vector2(0, 110), new Vector2(700, 70));
        UiKit.SetLabel(title, HostTexts.RefuelTitleZh, HostTexts.RefuelTitleEn, 48, UiKit.Amber);
        var fill = Bar(screen.transform, new Vector2(0, 20), UiKit.Amber);
        var loadingText = UiKit.Element(screen.transform, "LoadingText", UiKit.Centre, new Vector2(0, -50), new Vector2(700, 40));
        UiKit.SetLabel(loadingText, HostTexts.RefuelFillingZh, HostTexts.RefuelFillingEn, 24, Color.white);
        // Added before the button, which needs it as the target of GO. Unlike the offer panel,
        // this component sits on the very screen that is switched off at the end.
        var progress = screen.AddComponent<valueProgress1>();
        var go = UiKit.Button(screen.transform, "GoButton", HostTexts.GoZh, HostTexts.GoEn, UiKit.Centre, new Vector2(0, -120), new Vector2(280, 72), UiKit.Teal, progress, nameof(valueProgress1.GO), 30);
        go.gameObject.SetActive(false);
        progress.RefuelScreen = screen;
        progress.GameplayScreen = all;
        progress.fill = fill;
        progress.timMax = RefuelFill;
        progress.loadingText = loadingText;
        progress.goButton = go.gameObject;
        progress.fuel = fuel;
        progress.pause = pause;
        progress.sfx = sfx;
        progress.click = click;
        screen.SetActive(false);
        return progress;
    }

    /// <summary>
    /// Uses the same component as the refuel screen but sets waterScreen and leaves the fuel gauge,
    /// RefuelScreen and GameplayScreen fields alone. Both values are returned because pauseMenu and
    /// the sea triggers need the screen, while UnWater also needs the component.
    /// </summary>
    static (GameObject screen, valueProgress1 progress) DrownScreen(Transform root, pauseMenu pause, sfxPlay sfx, AudioClip click)
    {
        var screen = UiKit.Fill(root, "DrownScreen");
        // The under-water tint: the top-down view of the car in the sea shows through it.
        UiKit.Backdrop(screen.transform, "Background", new Color(0.05f, 0.25f, 0.42f, 0.45f));
        var card = UiKit.Panel(screen.transform, "Card", UiKit.Bottom, new Vector2(0, 120), new Vector2(720, 200), 0.82f);
        card.GetComponent<Image>().raycastTarget = false;
        var title = UiKit.Element(card.transform, "Title", UiKit.Top, new Vector2(0, -40), new Vector2(680, 50));
        UiKit.SetLabel(title, HostTexts.DrownTitleZh, HostTexts.DrownTitleEn, 32, Color.white);
        var loadingText = UiKit.Element(card.transform, "LoadingText", UiKit.Centre, new Vector2(0, 0), new Vector2(680, 36));
        UiKit.SetLabel(loadingText, HostTexts.DrownNoteZh, HostTexts.DrownNoteEn, 22, new Color(1, 1, 1, 0.85f));
        var fill = Bar(card.transform, new Vector2(0, -50), new Color(0.45f, 0.8f, 1f));
        var progress = screen.AddComponent<valueProgress1>();
        var go = UiKit.Button(screen.transform, "GoButton", HostTexts.DrownRestartZh, HostTexts.DrownRestartEn, UiKit.Bottom, new Vector2(0, 270), new Vector2(320, 60), UiKit.Amber, progress, nameof(valueProgress1.GO), 24, UiKit.Ink);
        go.gameObject.SetActive(false);
        progress.waterScreen = true;
        // The drowning sound plays on while the screen shows.
        progress.notVolumeDisable = true;
        progress.fill = fill;
        // Half way through the wait the player may also play the map again at once.
        progress.timMax = WaterWait * 0.5f;
        // The note on the card is deliberately not handed over, so the component holds no
        // reference through which to hide or change it.
        progress.loadingText = null;
        progress.goButton = go.gameObject;
        progress.pause = pause;
        progress.sfx = sfx;
        progress.click = click;
        screen.SetActive(false);
        return (screen, progress);
    }

    /// <summary>
    /// Returns the inner fill, not the track, since the fill is what the progress component drives.
    /// It starts empty, where the fuel gauge starts full.
    /// </summary>
    static Image Bar(Transform parent, Vector2 pos, Color colour)
    {
        var track = UiKit.Element(parent, "Bar", UiKit.Centre, pos, new Vector2(520, 24));
        UiKit.AddImage(track, null, new Color(1f, 1f, 1f, 0.15f));
        var fillGo = UiKit.Fill(track.transform, "Fill", 3f);
        var fill = UiKit.AddImage(fillGo, null, colour);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        return fill;
    }

    static GameObject LoadingScreen(Transform root)
    {
        var overlay = UiKit.Fill(root, "LoadingScreen");
        UiKit.Backdrop(overlay.transform, "Backdrop", UiKit.Navy.WithAlpha(0.92f));
        var label = UiKit.Element(overlay.transform, "Label", UiKit.Centre, new Vector2(0, 0), new Vector2(600, 60));
        UiKit.SetLabel(label, HostTexts.LoadingZh, HostTexts.LoadingEn, 40, Color.white);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>The sea's triggers: drowning, the splash and the sound of the surf, all for the player's car alone.</summary>
    static void Sea(GameObject water, pauseMenu pause, DrivingRigParts rig, GameObject drown, valueProgress1 drownProgress, sfxPlay sfx)
    {
        // Two sources share the water object, so each is handed to its user by reference; a lookup
        // by type could not tell them apart. Neither plays on waking, and a spatialBlend of 0
        // keeps the loudness independent of the distance to the water.
        var drownSound = water.AddComponent<AudioSource>(s => { s.clip = Synth.Splash(); s.playOnAwake = false; s.loop = false; s.spatialBlend = 0f; s.volume = 0.9f; });
        var surf = water.AddComponent<AudioSource>(s => { s.clip = WaterSounds.Surf; s.playOnAwake = false; s.loop = true; s.spatialBlend = 0f; s.volume = 0.5f; });
        var splash = water.AddComponent<UnWater>(u =>
        {
            u.sfx = sfx;
            u.audioSplash = Synth.Splash();
            u.waterScreen = drown;
            u.controlsPlayer = rig.Canvas;
            // Found by name, so the string must match the "Background" child made in DrownScreen.
            // If that child is renamed, the result is null without an exception.
            u.background = drown.transform.Find("Background")?.gameObject;
            u.waterValue = drownProgress;
        });
        water.AddComponent<SplashOnEnter>(s => { s.splash = splash; s.pause = pause; });
        var drowning = water.AddComponent<DrowInWater>(d =>
        {
            d.cam = rig.VehicleCamera;
            d.AllUI = pause.allUI;
            d.controlsUI = rig.Canvas;
            d.DrownUI = drown;
            d.audi = drownSound;
            d.ops = SplashTemplate();
            d.pause = pause;
        });
        water.AddComponent<SfxSea>(s => s.audi = surf);
        pause.drowWwater = drowning;
        pause.splash = splash;
    }

    /// <summary>
    /// Guards splashTemplate, which is static and so outlives a single map. Builds on different
    /// threads then share one template instead of each making its own.
    /// </summary>
    static readonly object templateGate = new();
    static GameObject splashTemplate;

    /// <summary>A burst of white water where the car went in: a ring of spray that lasts two seconds.</summary>
    static GameObject SplashTemplate()
    {
        lock (templateGate) return MakeSplashTemplate();
    }

    /// <summary>
    /// Call only while holding templateGate; the check and the assignment of the cached template
    /// are not atomic by themselves.
    /// </summary>
    static GameObject MakeSplashTemplate()
    {
        if (splashTemplate != null) return splashTemplate;
        var t = GameObject.CreateTemplate("fx/splash");
        var mb = new MeshBuilder();
        for (int i = 0; i < 10; i++)
        {
            // Ten boxes stand 36 degrees apart on a circle of radius 1.6. For example, i = 0 lies
            // at z = 1.6 and i = 5 opposite it at z = -1.6. A centre height of 0.9 with a height
            // of 1.8 puts their feet at y = 0.
            float a = i * MathF.PI * 2f / 10f;
            mb.AddBox(new Vector3(MathF.Sin(a) * 1.6f, 0.9f, MathF.Cos(a) * 1.6f), new Vector3(0.5f, 1.8f, 0.5f), new Color(0.92f, 0.97f, 1f));
        }
        // A flat slab from y = 0 to 0.3 joins the columns. Its half width of 2.1 reaches past
        // their outer faces, which lie at most 1.6 + 0.25 = 1.85 along an axis.
        mb.AddBox(new Vector3(0, 0.15f, 0), new Vector3(4.2f, 0.3f, 4.2f), new Color(0.85f, 0.93f, 1f));
        var mesh = mb.ToMeshes("fx-splash")[0];
        t.AddComponent<MeshFilter>().sharedMesh = mesh;
        t.AddComponent<MeshRenderer>().sharedMaterial = new Material("fx-splash");
        t.AddComponent<DestroyAfter>(d => d.seconds = 2f);
        // Stored only once complete: if a step above throws, the field stays null and the next
        // call builds the template afresh.
        return splashTemplate = t;
    }
}
