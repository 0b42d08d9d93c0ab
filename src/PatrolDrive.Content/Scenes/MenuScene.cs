using System.Numerics;
using PatrolDrive.Content.Maps;
using PatrolDrive.Content.Meshes;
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
/// Scene 1: the menu, over a police garage at dusk with the patrol car parked in it. Each screen is one panel
/// under the canvas ("MenuPanel", "StoryPanel", and the "LoadingOverlay"), so later screens (character,
/// difficulty, garage, map choice) can be added beside them.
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
        cam.gameObject.AddComponent<OrbitShowcase>(o => { o.centre = Vector3.Zero; o.radius = 8.2f; o.height = 2.4f; o.startAngle = 150f; o.sweep = 60f; o.speed = 5f; o.lookShift = 1.9f; });

        var flow = new GameObject("MenuFlow").AddComponent<MenuFlow>();
        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.transform;

        var menu = MenuPanel(root, flow);
        var (storyPanel, storyComp) = StoryPanel(root, flow, sfx, click);
        var loading = LoadingOverlay(root);
        MusicButton(root);
        SettingsUi.OpenButton(root, SettingsUi.Build(root, sfx, click), UiKit.TopRight, new Vector2(-150, -56), 76);

        flow.loadingScene = GameContent.Loading;
        flow.firstMap = GameContent.Map1;
        flow.secondMap = GameContent.Map2;
        flow.testGround = SandboxScene.BuildIndex;
        flow.panels = new[] { menu, storyPanel };
        flow.menuPanel = menu;
        flow.storyPanel = storyPanel;
        flow.loadingOverlay = loading;
        flow.storyPages = storyComp;
        flow.sfx = sfx;
        flow.click = click;
        flow.delay = 1f;
        storyComp.loading = loading;
    }

    // ------------------------------------------------------------------ screens

    static GameObject MenuPanel(Transform root, MenuFlow flow)
    {
        var panel = UiKit.Fill(root, "MenuPanel");
        var group = panel.AddComponent<CanvasGroup>();
        panel.AddComponent<FadeIn>(f => { f.group = group; f.duration = 0.4f; });

        var title = UiKit.Element(panel.transform, "Title", UiKit.TopLeft, new Vector2(60, -50), new Vector2(640, 80), new Vector2(0, 1));
        UiKit.SetLabel(title, GameTexts.TitleZh, GameTexts.TitleEn, 64, Color.white, TextAnchor.MiddleLeft);
        var tag = UiKit.Element(panel.transform, "Tagline", UiKit.TopLeft, new Vector2(64, -128), new Vector2(640, 36), new Vector2(0, 1));
        UiKit.SetLabel(tag, GameTexts.TaglineZh, GameTexts.TaglineEn, 24, UiKit.Amber, TextAnchor.MiddleLeft);

        // The choices sit in a card on the right, away from the car.
        var card = UiKit.Panel(panel.transform, "Card", UiKit.Right, new Vector2(-250, -20), new Vector2(420, 440));
        // Buttons are direct children of the panel, laid over the card.
        var p = panel.transform;
        UiKit.Button(p, "PlayMap1", GameTexts.PlayMap1Zh, GameTexts.PlayMap1En, UiKit.Right, new Vector2(-250, 130), new Vector2(360, 76), UiKit.Police, flow, nameof(MenuFlow.PlayMap1), 28);
        Note(p, "Map1Note", GameTexts.Map1NoteZh, GameTexts.Map1NoteEn, new Vector2(-250, 72));
        UiKit.Button(p, "PlayMap2", GameTexts.PlayMap2Zh, GameTexts.PlayMap2En, UiKit.Right, new Vector2(-250, 0), new Vector2(360, 76), UiKit.Teal, flow, nameof(MenuFlow.PlayMap2), 28);
        Note(p, "Map2Note", GameTexts.Map2NoteZh, GameTexts.Map2NoteEn, new Vector2(-250, -58));
        UiKit.Button(p, "StoryButton", GameTexts.StoryZh, GameTexts.StoryEn, UiKit.Right, new Vector2(-342, -150), new Vector2(176, 70), UiKit.Amber, flow, nameof(MenuFlow.OpenStory), 28, UiKit.Ink);
        UiKit.Button(p, "TestDrive", GameTexts.TestDriveZh, GameTexts.TestDriveEn, UiKit.Right, new Vector2(-158, -150), new Vector2(176, 70), new Color(0.45f, 0.5f, 0.6f), flow, nameof(MenuFlow.TestDrive), 26);
        card.GetComponent<Image>().raycastTarget = false;
        PursuitEntry.Add(p);
        return panel;
    }

    static void Note(Transform parent, string name, string zh, string en, Vector2 pos)
    {
        var go = UiKit.Element(parent, name, UiKit.Right, pos, new Vector2(380, 30));
        UiKit.SetLabel(go, zh, en, 18, new Color(1, 1, 1, 0.75f), TextAnchor.MiddleCenter, shadow: false);
    }

    static (GameObject panel, story comp) StoryPanel(Transform root, MenuFlow flow, sfxPlay sfx, AudioClip click)
    {
        var panel = UiKit.Fill(root, "StoryPanel");
        UiKit.Backdrop(panel.transform, "Backdrop", UiKit.Navy.WithAlpha(0.97f));
        var comp = panel.AddComponent<story>();
        var pagesRoot = UiKit.Fill(panel.transform, "Pages");
        int n = UiPictures.StoryPageCount;
        var pages = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            var page = UiKit.Fill(pagesRoot.transform, "Page" + i);
            var frame = UiKit.Element(page.transform, "Frame", UiKit.Centre, new Vector2(0, 70), new Vector2(816, 466));
            UiKit.AddImage(frame, ContentTextures.PanelSprite, new Color(1, 1, 1, 0.9f), sliced: true);
            UiKit.Picture(frame.transform, "Picture", ContentTextures.StoryPicture(i), UiKit.Centre, Vector2.Zero, new Vector2(800, 450));
            var caption = UiKit.Element(page.transform, "Caption", UiKit.Centre, new Vector2(0, -230), new Vector2(1000, 90));
            UiKit.SetLabel(caption, GameTexts.StoryPagesZh[i], GameTexts.StoryPagesEn[i], 26, Color.white);
            var count = UiKit.Element(page.transform, "PageNumber", UiKit.TopLeft, new Vector2(110, -40), new Vector2(120, 40));
            count.AddComponent<Text>(t => { t.text = $"{i + 1} / {n}"; t.fontSize = 24; t.color = new Color(1, 1, 1, 0.7f); t.alignment = TextAnchor.MiddleLeft; t.raycastTarget = false; });
            page.SetActive(i == 0);
            pages[i] = page;
        }
        var next = UiKit.Button(panel.transform, "Next", GameTexts.NextZh, GameTexts.NextEn, UiKit.BottomRight, new Vector2(-150, 50), new Vector2(220, 64), UiKit.Police, comp, nameof(story.NextPage), 26);
        next.gameObject.AddComponent<StoryNextLabel>(l =>
        {
            l.pages = comp;
            l.label = next.transform.Find("Label").gameObject.GetComponent<LanguageTextComponent>();
            l.nextZh = GameTexts.NextZh; l.nextEn = GameTexts.NextEn; l.lastZh = GameTexts.StartZh; l.lastEn = GameTexts.StartEn;
        });
        UiKit.Button(panel.transform, "Back", GameTexts.BackZh, GameTexts.BackEn, UiKit.BottomLeft, new Vector2(130, 50), new Vector2(180, 60), new Color(0.45f, 0.5f, 0.6f), flow, nameof(MenuFlow.CloseStory), 24);
        comp.text = pages;
        comp.currentPage = 0;
        comp.Story = panel;
        comp.sfx = sfx;
        comp.click = click;
        panel.SetActive(false);
        return (panel, comp);
    }

    static GameObject LoadingOverlay(Transform root)
    {
        var overlay = UiKit.Fill(root, "LoadingOverlay");
        UiKit.Backdrop(overlay.transform, "Backdrop", UiKit.Navy.WithAlpha(0.92f));
        UiKit.Picture(overlay.transform, "Badge", ContentTextures.LoadingIcon(0), UiKit.Centre, new Vector2(0, 70), new Vector2(140, 140));
        var label = UiKit.Element(overlay.transform, "Label", UiKit.Centre, new Vector2(0, -40), new Vector2(600, 60));
        UiKit.SetLabel(label, GameTexts.LoadingZh, GameTexts.LoadingEn, 40, Color.white);
        var dots = new Image[3];
        var row = UiKit.Element(overlay.transform, "Dots", UiKit.Centre, new Vector2(0, -100), new Vector2(90, 20));
        for (int i = 0; i < 3; i++) dots[i] = UiKit.Picture(row.transform, "Dot" + i, ContentTextures.Dot, UiKit.Centre, new Vector2(-30 + 30 * i, 0), new Vector2(16, 16));
        row.AddComponent<PulseDots>(p => p.dots = dots);
        overlay.SetActive(false);
        return overlay;
    }

    static GameObject MusicButton(Transform root)
    {
        var musicGo = new GameObject("Music");
        var src = musicGo.AddComponent<AudioSource>(s => { s.playOnAwake = false; s.loop = false; s.volume = 0.6f; });
        var manager = musicGo.AddComponent<musicManager>();
        musicGo.AddComponent<MusicLevel>(m => m.source = src);
        var button = UiKit.IconButton(root, "MusicButton", ContentTextures.MusicOn, UiKit.TopRight, new Vector2(-60, -56), 76, manager, nameof(musicManager.onMus), out var icon);
        manager.audio = src;
        manager.clips = Enumerable.Range(0, Synth.MusicTrackCount).Select(Synth.Music).ToArray();
        manager.buttonPlay = button.gameObject;
        manager.img = icon;
        manager.img2 = icon;
        manager.onImg = ContentTextures.MusicOn;
        manager.offImg = ContentTextures.MusicOff;
        return button.gameObject;
    }
}
