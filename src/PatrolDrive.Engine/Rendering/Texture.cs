using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Repeat, Clamp, Mirror }

/// <summary>
/// Base of the images a material or the UI can show. Pixel data conventions: texture coordinates run 0..1 with
/// v = 0 at the bottom row; pixel indexes (x, y) count y up from the bottom row; raw byte buffers hold the top row
/// first, as image files do.
/// </summary>
public abstract class Texture : EngineObject
{
    public int width { get; protected set; }
    public int height { get; protected set; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    /// <summary>Bumped whenever the pixels change in a way the GPU copy must follow.</summary>
    public int Version { get; protected set; }
}
