using System.Numerics;
using PatrolDrive.Content.Menu;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Audio;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Scenes;

/// <summary>
/// Scene 1: the menu and the garage. The title menu over the garage hall at dusk; the one-time notice on the first
/// start; the character choice (the two officers standing in the hall); the briefing with the four difficulty
/// buttons; the garage walk among the eleven parked patrol cars; the map choice or, for a locked car, the unlock
/// offer; the illustrated story; the weapons shop. Each screen is one panel under "Canvas" (SCENES.md lists them).
/// </summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        SceneKit.LanguageKeeper();
        SceneKit.GameState();
        var sfx = SceneKit.ClickPlayer();
        var click = SceneKit.Click;

        GarageBackdrop.Build();

        var cam = SceneKit.MainCamera(new Vector3(0, 2.6f, -8.5f), Vector3.Zero, 600f);
        cam.gameObject.AddComponent<OrbitShowcase>(o => { o.centre = new Vector3(-8f, 0, 2f); o.radius = 7.5f; o.height = 2.2f; o.lookHeight = 1.0f; o.startAngle = 55f; o.sweep = 70f; o.speed = 5f; o.lookShift = 1.9f; });
        new GameObject("Options").AddComponent<Options>(o => o.cam1 = cam);
        var choiceCam = StillCamera("ChoiceCamera", GarageStage.ChoiceEye, GarageStage.ChoiceLook);
        var shopCam = StillCamera("ShopCamera", GarageStage.ShopEye, GarageStage.ShopLook);

        // The notice's start-up comes before the menu's, which may go straight on to the character choice.
        var personalisation = new GameObject("Personalisation").AddComponent<Personalisation>();
        var menu = new GameObject("MainMenu").AddComponent<MainMenu>();
        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.transform;

        // The screens, back to front: later ones are drawn over earlier ones.
        var title = MenuScreens.Title(root, menu);
        var (storyPanel, storyBook) = MenuScreens.Story(root, menu, sfx, click);
        var choice = MenuScreens.CharacterChoice(root, menu);
        var hud = GarageHud.Build(root, menu, out var prompt);
        var briefing = MenuScreens.Briefing(root, menu);
        var mapChoice = MenuScreens.MapChoice(root, menu);
        var unlock = MenuScreens.UnlockOffer(root);
        var shop = ShopScreen.Build(root, sfx, click, menu, title, shopCam, cam);
        var loading = MenuScreens.LoadingOverlay(root);
        var notice = MenuScreens.Notice(root, out var noticeContinue);
        MenuScreens.MusicButton(root);
        SettingsUi.OpenButton(root, SettingsUi.Build(root, sfx, click), UiKit.TopRight, new Vector2(-150, -56), 76);
        VersionLabel.Add(root);
        // The exit and log-out panels, the back key's pre-close screen and the channel's buttons, on the title.
        menu.exitPanel = MenuHostUi.Build(root, title, loading, sfx, click);

        // The officers: the two standing for the choice, and the garage walk with its camera and car zone.
        var choiceStage = GarageStage.ChoiceOfficers();
        var walk = GarageStage.Walk(prompt, new[] { briefing, mapChoice, unlock.gameObject, shop }, out var walkCam, out var walkers);
        storyBook.loading = loading;

        // The notice shows until its continue is pressed once.
        title.SetActive(false);
        personalisation.thisScreen = notice;
        personalisation.nextScreen = title;
        noticeContinue.onClick.AddPersistent(personalisation, nameof(Personalisation.continueClick));

        // The host's answers (the garage's video among them) reach the receiver MenuHostUi made, kept for the whole run.
        var receiver = ClientIdeMessage.Ensure().gameObject;
        if (receiver.GetComponent<MyEngineSingleton>() == null) receiver.AddComponent<MyEngineSingleton>();

        menu.menuUI = title;
        menu.menuUi = title;
        menu.menuCanvas = title;
        menu.LoadingUI = loading;
        menu.sfx = sfx;
        menu.clip = click;
        menu.startClip = MenuSounds.Start();
        menu.story = briefing;
        menu.waitLoad = 1f;
        menu.cam1 = cam;
        menu.cam2 = walkCam;
        menu.choiceCam = choiceCam;
        menu.selectPersUi = choice;
        menu.selectMap = mapChoice;
        menu.playerObject = walkers;
        menu.unLockPanel = unlock;
        menu.choiceStage = choiceStage;
        menu.walkRoot = walk;
        menu.garageHud = hud;
        menu.storyBook = storyBook;
        menu.storyPanel = storyPanel;
        menu.shopUi = shop;
        menu.loadingScene = GameContent.Loading;
        menu.firstMap = GameContent.Map1;
        menu.secondMap = GameContent.Map2;
        menu.testGround = SandboxScene.BuildIndex;

        // ---- other parts of the game add their menu pieces below (one call each)
        ExtrasScreen.Build(root, title, sfx, click, MenuScreens.ExtrasButtonPos, MenuScreens.ExtrasButtonSize);
        var saver = Paint.PaintScreen.Build(root, hud, prompt, walk, walkCam);
        // The officer stands while the paint screen is open, as under the garage's other panels.
        var select = walk.GetComponent<SelectCharacter>();
        if (saver != null && saver.allPaint != null) select.blockers = select.blockers.Append(saver.allPaint).ToArray();
    }

    /// <summary>A camera that stands still, off until a screen switches it on.</summary>
    static Camera StillCamera(string name, Vector3 eye, Vector3 look)
    {
        var go = new GameObject(name);
        go.transform.position = eye;
        go.transform.LookAt(look);
        return go.AddComponent<Camera>(c => { c.farClipPlane = 600f; c.nearClipPlane = 0.1f; c.fieldOfView = 50f; c.enabled = false; });
    }
}
