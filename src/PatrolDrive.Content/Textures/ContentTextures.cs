using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Content.Textures;

/// <summary>
/// The painted textures and sprites, made the first time they are asked for and then shared by every scene
/// (painting a story picture takes a moment; doing it once per run keeps scene loads quick).
/// </summary>
public static class ContentTextures
{
    static readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
    static readonly object gate = new();

    static T Get<T>(string name, Func<T> make) where T : class
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var o)) return (T)o;
            var made = make();
            cache[name] = made;
            return made;
        }
    }

    public static Texture2D ToTexture(PixelCanvas p, string name, TextureWrapMode wrap, bool mipmaps = false)
        => new(p.Width, p.Height, p.Pixels, name) { wrapMode = wrap, filterMode = mipmaps ? FilterMode.Trilinear : FilterMode.Bilinear, mipmaps = mipmaps };

    static Sprite SpriteOf(string name, Func<PixelCanvas> paint)
        => Get(name, () => Sprite.Create(ToTexture(paint(), name, TextureWrapMode.Clamp)));

    // ---- world
    public static Texture2D Road => Get("tex/road", () => ToTexture(WorldPictures.Road(), "road", TextureWrapMode.Repeat, true));
    public static Texture2D Facade => Get("tex/facade", () => ToTexture(WorldPictures.Facade(17), "facade", TextureWrapMode.Repeat, true));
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
