using System.Numerics;
using PatrolDrive.Content.Loading;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Ui;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.UI;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Scenes;

/// <summary>
/// Scene 0: the title card. While it shows, the menu is got ready; after a short moment its loader takes the
/// player there.
/// </summary>
public static class StartScene
{
    public const float TitleSeconds = 1.5f;
    const float FadeSeconds = 0.6f;

    public static void Build(Scene scene)
    {
        SceneKit.LanguageKeeper();
        SceneKit.MainCamera(new Vector3(0, 1, -10), Vector3.Zero, 100f, UiKit.Navy);

        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.transform;
        var back = UiKit.Backdrop(root, "Backdrop", UiKit.Navy);
        back.sprite = ContentTextures.StoryPicture(0);
        back.color = new Color(0.55f, 0.6f, 0.75f);
        var card = UiKit.Fill(root, "Title");
        var group = card.AddComponent<CanvasGroup>();
        card.AddComponent<FadeIn>(f => { f.group = group; f.duration = FadeSeconds; });
        UiKit.Picture(card.transform, "Badge", ContentTextures.LoadingIcon(0), UiKit.Centre, new Vector2(0, 120), new Vector2(170, 170));
        var name = UiKit.Element(card.transform, "Name", UiKit.Centre, new Vector2(0, -10), new Vector2(1000, 90));
        UiKit.SetLabel(name, GameTexts.TitleZh, GameTexts.TitleEn, 72, Color.white);
        var tag = UiKit.Element(card.transform, "Tagline", UiKit.Centre, new Vector2(0, -80), new Vector2(1000, 40));
        UiKit.SetLabel(tag, GameTexts.TaglineZh, GameTexts.TaglineEn, 26, UiKit.Amber);
        VersionLabel.Add(root);

        // The loader acts as soon as it exists, so it waits inactive until the title has been seen and the menu is
        // ready: its garage, car and pictures made and on the GPU, so the menu follows without a stall.
        var loader = new GameObject("Loader");
        loader.AddComponent<loadinInit>(l => { l.forceLoad = false; l.garageLoading = false; });
        loader.SetActive(false);
        var menu = MenuPreparation.For(Runtime.Current);
        // The menu's meshes and pictures go to the GPU once the title has faded in, so the fade does not stutter.
        new GameObject("TitleTimer").AddComponent<ScenePreparer>(s => { s.target = loader; s.minSeconds = TitleSeconds; s.startAfter = FadeSeconds; s.preparation = menu; });
    }
}
