using System.Numerics;
using PatrolDrive.Content.Loading;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Scenes;

/// <summary>
/// Scenes 2 and 4: the loading screens. A turn-about icon, the loading title, a bar and a tip. While it shows,
/// the chosen map (scene 2) or the menu (scene 4) is got ready, the bar following that work; once it is done and
/// the screen has had its moment, the loader goes on.
/// </summary>
public static class LoadingScene
{
    public const float WaitSeconds = 1.5f;

    public static void Build(Scene scene, bool backToMenu)
    {
        SceneKit.LanguageKeeper();
        SceneKit.MainCamera(new Vector3(0, 1, -10), Vector3.Zero, 100f, UiKit.Navy);

        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.transform;
        var back = UiKit.Backdrop(root, "Backdrop", UiKit.Navy);
        back.sprite = ContentTextures.StoryPicture(backToMenu ? 1 : 2);
        back.color = new Color(0.35f, 0.4f, 0.52f);

        // One icon per loading screen, in turn.
        var icons = UiKit.Element(root, "Icons", UiKit.Centre, new Vector2(0, 110), new Vector2(200, 200));
        var iconObjects = new GameObject[3];
        for (int i = 0; i < iconObjects.Length; i++)
        {
            var img = UiKit.Picture(icons.transform, "Icon" + i, ContentTextures.LoadingIcon(i), UiKit.Centre, Vector2.Zero, new Vector2(200, 200));
            iconObjects[i] = img.gameObject;
            iconObjects[i].SetActive(false);
        }
        icons.AddComponent<IconsChange>(c => c.img = iconObjects);

        var title = UiKit.Element(root, "Title", UiKit.Centre, new Vector2(0, -20), new Vector2(800, 60));
        UiKit.SetLabel(title, GameTexts.LoadingZh, GameTexts.LoadingEn, 44, Color.white);

        // The progress bar: a dark track and a filled amber bar on top.
        var track = UiKit.Element(root, "Bar", UiKit.Centre, new Vector2(0, -85), new Vector2(620, 26));
        UiKit.AddImage(track, ContentTextures.ButtonSprite, new Color(0.05f, 0.08f, 0.14f, 0.85f), sliced: true);
        var fillGo = UiKit.Fill(track.transform, "Fill", 4f);
        var fill = UiKit.AddImage(fillGo, null, UiKit.Amber);
        fill.cornerRadius = 9f;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        var pctGo = UiKit.Element(root, "Percent", UiKit.Centre, new Vector2(0, -122), new Vector2(200, 34));
        var pct = pctGo.AddComponent<Text>(t => { t.text = "0%"; t.fontSize = 22; t.color = new Color(1, 1, 1, 0.85f); t.alignment = TextAnchor.MiddleCenter; t.raycastTarget = false; });

        // Wide and narrow layouts of the tip line; the aspect check shows the right one.
        int tip = (Config.loadingIcon + (backToMenu ? 1 : 0)) % GameTexts.TipsZh.Length;
        var layouts = UiKit.Fill(root, "Layouts");
        var wide = UiKit.Element(layouts.transform, "Wide", UiKit.Bottom, new Vector2(0, 70), new Vector2(1100, 40));
        UiKit.SetLabel(wide, GameTexts.TipsZh[tip], GameTexts.TipsEn[tip], 24, new Color(1, 1, 1, 0.9f));
        var narrow = UiKit.Element(layouts.transform, "Narrow", UiKit.Bottom, new Vector2(0, 80), new Vector2(700, 80));
        UiKit.SetLabel(narrow, GameTexts.TipsZh[tip], GameTexts.TipsEn[tip], 22, new Color(1, 1, 1, 0.9f));
        wide.SetActive(false);
        narrow.SetActive(false);
        layouts.AddComponent<ScreenCheck>(s => { s.windowsLoading = new[] { wide, narrow }; s.positoChange = false; });

        var dots = new Image[3];
        var dotsRow = UiKit.Element(root, "Dots", UiKit.Centre, new Vector2(0, -160), new Vector2(90, 20));
        for (int i = 0; i < 3; i++)
            dots[i] = UiKit.Picture(dotsRow.transform, "Dot" + i, ContentTextures.Dot, UiKit.Centre, new Vector2(-30 + 30 * i, 0), new Vector2(16, 16));
        dotsRow.AddComponent<PulseDots>(p => p.dots = dots);

        var loader = new GameObject("Loader");
        loader.AddComponent<loadinInit>(l => { l.forceLoad = !backToMenu; l.garageLoading = backToMenu; });
        loader.SetActive(false);
        new GameObject("LoadingTimer").AddComponent<ScenePreparer>(s =>
        {
            s.target = loader; s.minSeconds = WaitSeconds; s.bar = fill; s.percent = pct;
            s.preparation = Preparation(backToMenu);
        });
    }

    /// <summary>The work this screen does while it shows: the chosen map's, or the menu's on the way back.</summary>
    static ScenePreparation Preparation(bool backToMenu)
    {
        if (backToMenu) return MenuPreparation.For(Runtime.Current);
        int map = Config.SelectedMap;
        if (map == GameContent.Map1 || map == GameContent.Map2) return MapPreparation.For(map, Runtime.Current);
        Log.Warning($"loading screen: scene {map} is not a map; nothing is got ready ahead of it");
        return null;
    }
}
