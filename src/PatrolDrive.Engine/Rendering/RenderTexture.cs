using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

/// <summary>
/// An image that cameras render into. The GPU holds the real image; <see cref="pixels"/> is a CPU copy (RGBA8,
/// top row first) that is refreshed by a read-back: at once when a texture reads from it
/// (<see cref="Texture2D.ReadPixels(Rect,int,int,RenderTexture)"/>), or after every render while
/// <see cref="readbackEveryFrame"/> is set. Without a GPU (headless runs) the CPU copy is painted by the software
/// compositor, which draws what an orthographic camera sees of sprites and flat textured meshes.
/// </summary>
public sealed class RenderTexture : Texture
{
    public readonly int depth;
    public byte[] pixels { get; private set; }
    /// <summary>Read back after every render of a camera into this texture (costly; for debugging and tests).</summary>
    public bool readbackEveryFrame;

    // Both belong to the current runtime: the active target is a runtime's drawing state, and the read-back is the
    // hook of the renderer that draws that runtime (the desktop has one; headless runtimes have none).
    sealed class Targets
    {
        public RenderTexture active;
        public Func<RenderTexture, bool> gpuReadback;
    }

    static Targets S => RuntimeState<Targets>.Current;

    /// <summary>The target that <see cref="Texture2D.ReadPixels(Rect,int,int)"/> reads from.</summary>
    public static RenderTexture active { get => S.active; set => S.active = value; }

    /// <summary>Set by the desktop renderer: copies the GPU image into <see cref="pixels"/>. False when it could not.</summary>
    public static Func<RenderTexture, bool> GpuReadback { get => S.gpuReadback; set => S.gpuReadback = value; }

    /// <summary>Frame count of the last render into this texture (0 = never rendered).</summary>
    public int lastRenderedFrame { get; set; }

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} must be positive");
        this.width = width;
        this.height = height;
        this.depth = depth;
        pixels = new byte[width * height * 4];
    }

    /// <summary>Brings <see cref="pixels"/> up to date with what was last rendered.</summary>
    public void UpdateCpuCopy()
    {
        var readback = GpuReadback;
        if (readback != null)
        {
            if (!readback(this)) Log.Warning($"render texture \"{name}\" could not be read back; its CPU copy is stale");
            return;
        }
        SoftwareCompositor.RenderInto(this);
    }

    /// <summary>The CPU copy's pixel at (x, y), y up from the bottom row.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = ((height - 1 - y) * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    /// <summary>Clears the CPU copy (the GPU image is cleared by the next camera that renders into it).</summary>
    public void ClearCpuCopy(Color c)
    {
        byte r = c.R8, g = c.G8, b = c.B8, a = c.A8;
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
    }
}
