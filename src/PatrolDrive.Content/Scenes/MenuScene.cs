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

        Garage();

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

    // ------------------------------------------------------------------ the garage backdrop

    /// <summary>A police garage bay: concrete floor with bay lines, walls with shelves and tyres, lamps, an open door onto the city at dusk.</summary>
    static void Garage()
    {
        var look = new MapLook
        {
            SkyTop = Color.FromHex(0x28406E), SkyHorizon = Color.FromHex(0xF0A070), SkyGround = Color.FromHex(0x3A3A44),
            Ambient = Color.FromHex(0x807A84), Sun = Color.FromHex(0xFFC890), SunIntensity = 0.9f, SunPitch = 20f, SunYaw = 200f,
            Fog = Color.FromHex(0xD89A78), FogStart = 60f, FogEnd = 420f,
        };
        SceneKit.Lighting(look);

        var plain = new MeshBuilder();
        var glow = new MeshBuilder();
        var facade = new MeshBuilder();
        var concrete = Color.FromHex(0x8C8A86);
        const float halfW = 13f, back = 12f, front = -16f, height = 6.5f;
        plain.AddBox(new Vector3(0, -0.05f, (back + front) / 2), new Vector3(2 * halfW, 0.1f, back - front), concrete);
        // Bay lines and a painted police badge circle on the floor.
        foreach (float x in new[] { -4.5f, 4.5f })
            plain.AddBox(new Vector3(x, 0.005f, -1), new Vector3(0.18f, 0.01f, 10f), Color.FromHex(0xE8B73A));
        plain.AddBox(new Vector3(0, 0.005f, -6f), new Vector3(9.18f, 0.01f, 0.18f), Color.FromHex(0xE8B73A));
        // Walls: the back wall has a wide open door; the side walls carry shelves.
        var wall = Color.FromHex(0xB8B4AC);
        plain.AddBox(new Vector3(-halfW, height / 2, (back + front) / 2), new Vector3(0.3f, height, back - front), wall);
        plain.AddBox(new Vector3(halfW, height / 2, (back + front) / 2), new Vector3(0.3f, height, back - front), wall);
        plain.AddBox(new Vector3(-9.5f, height / 2, back), new Vector3(7f, height, 0.3f), wall);
        plain.AddBox(new Vector3(9.5f, height / 2, back), new Vector3(7f, height, 0.3f), wall);
        plain.AddBox(new Vector3(0, 5.6f, back), new Vector3(12f, 1.8f, 0.3f), wall);
        plain.AddBox(new Vector3(0, height + 0.15f, (back + front) / 2), new Vector3(2 * halfW, 0.3f, back - front), Color.FromHex(0x6A6864));
        // A blue stripe along the walls, the station's colour.
        plain.AddBox(new Vector3(-halfW + 0.2f, 1.2f, (back + front) / 2), new Vector3(0.05f, 0.4f, back - front), UiKit.Police);
        plain.AddBox(new Vector3(halfW - 0.2f, 1.2f, (back + front) / 2), new Vector3(0.05f, 0.4f, back - front), UiKit.Police);
        // The raised door with its ribs.
        for (int i = 0; i < 5; i++) plain.AddBox(new Vector3(0, 4.85f - i * 0.08f, back - 0.3f - i * 0.02f), new Vector3(12f, 0.06f, 0.06f), Color.FromHex(0x9A9690));
        for (int k = 0; k < 3; k++)
        {
            // Shelves with boxes and a stack of tyres on each side.
            float z = 6f - k * 6f;
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (halfW - 0.8f);
                for (int s = 0; s < 3; s++) plain.AddBox(new Vector3(x, 0.6f + s * 1f, z), new Vector3(1.2f, 0.06f, 3.4f), Props.Metal);
                plain.AddBox(new Vector3(x, 1.25f, z - 1.7f), new Vector3(1.2f, 2.5f, 0.06f), Props.Metal);
                plain.AddBox(new Vector3(x, 1.25f, z + 1.7f), new Vector3(1.2f, 2.5f, 0.06f), Props.Metal);
                plain.AddBox(new Vector3(x, 0.85f, z - 0.7f), new Vector3(0.8f, 0.45f, 0.9f), Color.FromHex(0xB8884E));
                plain.AddBox(new Vector3(x, 1.85f, z + 0.6f), new Vector3(0.8f, 0.45f, 1.1f), Color.FromHex(0xC8473A));
            }
        }
        for (int t = 0; t < 4; t++)
        {
            plain.ResetTransform();
            plain.AddCylinder(new Vector3(-halfW + 1.2f, t * 0.32f, -11f), 0.42f, 0.3f, 10, Color.FromHex(0x22242A));
            plain.AddCylinder(new Vector3(halfW - 1.2f, t * 0.32f, -10f), 0.42f, 0.3f, 10, Color.FromHex(0x22242A));
        }
        plain.AddCylinder(new Vector3(-halfW + 1.4f, 0, 9f), 0.35f, 0.9f, 10, Color.FromHex(0x2F6FD6));
        plain.AddCylinder(new Vector3(-halfW + 2.3f, 0, 9.4f), 0.35f, 0.9f, 10, Color.FromHex(0xC8473A));
        // Ceiling lamps: glowing strips, and warm lights that actually light the car.
        for (int k = 0; k < 3; k++)
        {
            glow.AddBox(new Vector3(-4f, height - 0.1f, 6f - k * 7f), new Vector3(0.4f, 0.08f, 3.5f), Color.FromHex(0xFFF2D0));
            glow.AddBox(new Vector3(4f, height - 0.1f, 6f - k * 7f), new Vector3(0.4f, 0.08f, 3.5f), Color.FromHex(0xFFF2D0));
        }
        foreach (var p in new[] { new Vector3(-3.5f, 5.2f, 1.5f), new Vector3(3.5f, 5.2f, -2.5f), new Vector3(0, 4.5f, -7f) })
        {
            var l = new GameObject("GarageLamp");
            l.transform.position = p;
            l.AddComponent<Light>(li => { li.type = LightType.Point; li.color = Color.FromHex(0xFFE6C0); li.intensity = 0.7f; li.range = 12f; });
        }
        // The city at dusk beyond the door.
        var rng = new Random(5);
        for (int i = 0; i < 14; i++)
        {
            float x = -70 + i * 11f + (float)rng.NextDouble() * 4, z = 40 + (float)rng.NextDouble() * 50;
            var size = new Vector3(9 + (float)rng.NextDouble() * 6, 12 + (float)rng.NextDouble() * 40, 10);
            Props.Building(facade, plain, new Vector3(x, 0, z), 180f, size, Props.WallColours[rng.Next(Props.WallColours.Length)], rng);
        }
        plain.ResetTransform();
        plain.AddBox(new Vector3(0, -0.06f, 60), new Vector3(200, 0.1f, 80), Color.FromHex(0x55585E));
        for (int i = 0; i < 6; i++) Props.StreetLight(plain, glow, new Vector3(-30 + i * 12f, 0, 24f), -90f);

        var world = new GameObject("Garage");
        SceneKit.MeshObject("Structure", plain, WorldMaterials.PlainMaterial, world.transform);
        SceneKit.MeshObject("Lamps", glow, WorldMaterials.GlowMaterial, world.transform);
        SceneKit.MeshObject("City", facade, WorldMaterials.FacadeMaterial, world.transform);

        // The patrol car on display: the first of the patrol cars, as the player will drive it.
        ShowroomCar.Build("PoliceCar", 0, Vector3.Zero, 205f);
    }
}
