using PatrolDrive.Content.Cars;
using PatrolDrive.Content.Scenes;
using PatrolDrive.Content.Textures;
using PatrolDrive.Content.Sounds;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Physics;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Game;

namespace PatrolDrive.Content.Loading;

/// <summary>
/// What the title card and the loading screen back get ready before the menu: the garage with its car and
/// livery, the story pictures and the click, then all of it on the GPU, so the menu's first frame follows at once.
/// </summary>
public static class MenuPreparation
{
    static readonly Lazy<Task> click = new(() => Task.Run(() => Synth.Click()));

    public static ScenePreparation For(Runtime runtime)
        => new ScenePreparation("the menu", runtime)
            .WaitFor("the garage", GarageBackdrop.PrepareAhead(), 2f)
            .WaitFor("the pictures", ContentTextures.WarmUpInBackground(), 2f)
            .WaitFor("the click", click.Value, 0.5f)
            .WaitFor("the paint screen", Paint.PaintDecals.PrepareAhead(), 1f)
            .Then("the paint screen's bases", FillPaintBases, 0.5f)
            // The garage's first start drops paint jobs stored before "update1" and writes the store; done here, the
            // menu's wake only finds it done.
            .Then("the old paint jobs' drop", () => ImageSaver.WipeOldSavesOnce(GarageBackdrop.CarCount), 0.2f)
            .Upload("the meshes and pictures", Uploads, 3f)
            // Last, the menu's objects themselves, built now and woken when the menu loads: the switch then only
            // removes the old scene and wakes the new one, within the frame.
            .Then("the menu's objects", () => runtime.PrepareScene(GameContent.Menu), 1f)
            .Then("the menu's physics world", () => runtime.GetSystem<PhysicsWorld>()?.PrepareNextWorld(), 0.2f);

    /// <summary>
    /// The paint screen fills the clear pixels of the garage cars' liveries when it wakes; done here, before they
    /// are uploaded, its wake finds them filled and they do not go up again in the menu's first frame.
    /// </summary>
    static void FillPaintBases()
    {
        for (int i = 0; i < GarageBackdrop.CarCount; i++) ImageSaver.FillInClear(CarLiveries.Texture(i), Color.white);
    }

    /// <summary>Every mesh and picture the menu shows, its story pages included.</summary>
    public static GpuUploadList Uploads()
    {
        var list = new GpuUploadList();
        GarageBackdrop.AddTo(list);
        ContentTextures.AddInterfacePictures(list);
        ContentTextures.AddStoryPictures(list);
        list.Add(Ui.SettingsUi.GearIcon);
        Paint.PaintScreen.AddTo(list);
        return list;
    }
}
