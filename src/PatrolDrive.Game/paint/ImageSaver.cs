using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Game;

/// <summary>The paint screen's saver. These two operations write and read a painted car body in the preference
/// store (see <see cref="StoredCarTexture"/>).</summary>
public partial class ImageSaver : Behaviour
{
    /// <summary>Stores the texture as PNG in Base64 text under <paramref name="tag"/> and flushes the store.</summary>
    public static void WriteTextureToPlayerPrefs(string tag, Texture2D tex) => StoredCarTexture.Write(tag, tex);

    /// <summary>The texture stored under <paramref name="tag"/>, or null.</summary>
    public static Texture2D ReadTextureFromPlayerPrefs(string tag) => StoredCarTexture.Read(tag);
}
