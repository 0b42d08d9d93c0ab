using PatrolDrive.Engine.Assets;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;
using PatrolDrive.Engine.Storage;

namespace PatrolDrive.Game;

/// <summary>
/// Painted car bodies kept in the preference store: "car" + N holds the texture as PNG in Base64 text, and
/// "car" + N + "save" = 1 says that one was stored. The paint screen and the car spawner both go through here.
/// A stored entry that cannot be read gives no texture and a warning; the player just sees an unpainted body.
/// </summary>
public static class StoredCarTexture
{
    /// <summary>Larger stored images are refused before decoding; no car canvas comes near this.</summary>
    public const int MaxSide = 4096;

    public static string TextureKey(int car) => "car" + car;
    public static string SavedFlagKey(int car) => "car" + car + "save";

    /// <summary>True once a texture for this car has been stored.</summary>
    public static bool IsSaved(int car) => Prefs.HasKey(SavedFlagKey(car));

    /// <summary>Stores <paramref name="tex"/> as PNG in Base64 under <paramref name="tag"/> and flushes the store at once.</summary>
    public static void Write(string tag, Texture2D tex)
    {
        if (tex == null) { Log.Warning($"stored car texture \"{tag}\": there is no texture to store"); return; }
        Prefs.SetString(tag, ImageCodec.ToBase64(tex.EncodeToPNG()));
        Prefs.Save();
    }

    /// <summary>The texture stored under <paramref name="tag"/>, sized as the stored image; null when there is
    /// none or it cannot be read.</summary>
    public static Texture2D Read(string tag)
    {
        var text = Prefs.GetString(tag, "");
        if (string.IsNullOrEmpty(text)) { Log.Warning($"stored car texture \"{tag}\" is missing or empty"); return null; }
        if (!ImageCodec.TryFromBase64(text, out var bytes)) { Log.Warning($"stored car texture \"{tag}\" is not valid Base64 text"); return null; }

        StbImageSharp.ImageInfo? info;
        try { info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(bytes, writable: false)); }
        catch (Exception e) when (e is not OutOfMemoryException) { info = null; Log.Debug($"stored car texture \"{tag}\": header not readable: {e.Message}"); }
        if (info == null) { Log.Warning($"stored car texture \"{tag}\" does not hold an image"); return null; }
        var size = info.Value;
        if (size.Width > MaxSide || size.Height > MaxSide)
        {
            Log.Warning($"stored car texture \"{tag}\" is {size.Width}x{size.Height}, larger than {MaxSide}x{MaxSide}; it is not loaded");
            return null;
        }

        if (!ImageCodec.TryDecode(bytes, out int w, out int h, out var rgba, out var error))
        {
            Log.Warning($"stored car texture \"{tag}\" could not be decoded: {error}");
            return null;
        }
        // A painted body is seen near and far like the liveries, so it gets their filtering.
        return new Texture2D(w, h, rgba, tag) { wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Trilinear, mipmaps = true };
    }
}
