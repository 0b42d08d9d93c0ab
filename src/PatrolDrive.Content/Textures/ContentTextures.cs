using System.Collections.Concurrent;
using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Textures;

/// <summary>
/// The painted textures and sprites, made the first time they are asked for and then shared by every scene
/// (painting a story picture takes a moment; doing it once per run keeps scene loads quick).
/// </summary>
public static class ContentTextures
{
    // Each picture is painted once, by whichever thread asks first; others asking meanwhile wait for that one.
    static readonly ConcurrentDictionary<string, Lazy<object>> cache = new(StringComparer.Ordinal);
    // One warm-up per process, also when runtimes on several threads register the content at once.
    static readonly Lazy<Task> warmUp = new(StartWarmUp);

    static T Get<T>(string name, Func<T> make) where T : class
        => (T)cache.GetOrAdd(name, _ => new Lazy<object>(() => make(), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>
    /// Paints every picture on worker threads, so that by the time the menu and the story need them they are
    /// ready (the title card shows meanwhile). Safe to call more than once.
    /// </summary>
    public static Task WarmUpInBackground() => warmUp.Value;

    static Task StartWarmUp()
    {
        return Task.Run(() =>
        {
            var jobs = new List<Action>
            {
                () => _ = Road, () => _ = Facade, () => _ = GlassFacade, () => _ = Paving, () => _ = Ground,
                () => _ = ButtonSprite, () => _ = PanelSprite, () => _ = RoundButtonSprite, () => _ = MusicOn, () => _ = MusicOff,
                () => _ = PauseIcon, () => _ = Dot,
            };
            for (int i = 0; i < UiPictures.StoryPageCount; i++) { int p = i; jobs.Add(() => _ = StoryPicture(p)); }
            for (int i = 0; i < 3; i++) { int k = i; jobs.Add(() => _ = LoadingIcon(k)); }
            try { Parallel.ForEach(jobs, job => job()); }
            catch (AggregateException e) { Log.Error($"content: painting the pictures in the background failed: {e.InnerException}"); }
        });
    }

    public static Texture2D ToTexture(PixelCanvas p, string name, TextureWrapMode wrap, bool mipmaps = false)
        => new(p.Width, p.Height, p.Pixels, name) { wrapMode = wrap, filterMode = mipmaps ? FilterMode.Trilinear : FilterMode.Bilinear, mipmaps = mipmaps };

    static Sprite SpriteOf(string name, Func<PixelCanvas> paint)
        => Get(name, () => Sprite.Create(ToTexture(paint(), name, TextureWrapMode.Clamp)));

    // ---- world
    public static Texture2D Road => Get("tex/road", () => ToTexture(WorldPictures.Road(), "road", TextureWrapMode.Repeat, true));
    public static Texture2D Facade => Get("tex/facade", () => ToTexture(WorldPictures.Facade(17), "facade", TextureWrapMode.Repeat, true));
    public static Texture2D GlassFacade => Get("tex/glass", () => ToTexture(WorldPictures.GlassFacade(29), "glass", TextureWrapMode.Repeat, true));
    public static Texture2D Paving => Get("tex/paving", () => ToTexture(WorldPictures.Paving(), "paving", TextureWrapMode.Repeat, true));
    public static Texture2D Ground => Get("tex/ground", () => ToTexture(WorldPictures.Ground(23), "ground", TextureWrapMode.Repeat, true));

    // ---- interface
    public static Sprite ButtonSprite => SpriteOf("ui/button", UiPictures.Button);
    public static Sprite PanelSprite => SpriteOf("ui/panel", UiPictures.Panel);
    public static Sprite RoundButtonSprite => SpriteOf("ui/round", UiPictures.RoundButton);
    public static Sprite MusicOn => SpriteOf("ui/music-on", () => UiPictures.MusicIcon(true));
    public static Sprite MusicOff => SpriteOf("ui/music-off", () => UiPictures.MusicIcon(false));
    public static Sprite PauseIcon => SpriteOf("ui/pause", UiPictures.PauseIcon);
    public static Sprite Dot => SpriteOf("ui/dot", UiPictures.Dot);
    public static Sprite LoadingIcon(int i) => SpriteOf("ui/loading" + i, () => UiPictures.LoadingIcon(i));
    public static Sprite StoryPicture(int page) => SpriteOf("ui/story" + page, () => UiPictures.StoryPicture(page));

    /// <summary>Lists the interface pictures (buttons, panels, icons), so a scene's can go to the GPU before it shows.</summary>
    public static void AddInterfacePictures(GpuUploadList list)
    {
        foreach (var sprite in new[] { ButtonSprite, PanelSprite, RoundButtonSprite, MusicOn, MusicOff, PauseIcon, Dot }) list.Add(sprite);
        for (int i = 0; i < 3; i++) list.Add(LoadingIcon(i));
    }

    /// <summary>Lists the pages of the illustrated story.</summary>
    public static void AddStoryPictures(GpuUploadList list)
    {
        for (int i = 0; i < UiPictures.StoryPageCount; i++) list.Add(StoryPicture(i));
    }

    /// <summary>Makes the named pictures findable through the resource registry too (scenes and tools load them by name).</summary>
    public static void RegisterResources()
    {
        Resources.RegisterFactory("Textures/road", () => Road);
        Resources.RegisterFactory("Textures/facade", () => Facade);
        Resources.RegisterFactory("Textures/paving", () => Paving);
        Resources.RegisterFactory("Textures/ground", () => Ground);
        for (int i = 0; i < UiPictures.StoryPageCount; i++)
        {
            int page = i;
            Resources.RegisterFactory("Story/page" + page, () => StoryPicture(page));
        }
        for (int i = 0; i < 3; i++)
        {
            int icon = i;
            Resources.RegisterFactory("Loading/icon" + icon, () => LoadingIcon(icon));
        }
    }
}
