using PatrolDrive.Engine.Core;

namespace PatrolDrive.Engine.Rendering;

public enum QualityLevel { Low = 0, Medium = 1, High = 2 }

/// <summary>
/// What one quality level spends on a frame: the share of the window's width and height the 3D view is drawn
/// at (the UI is always drawn at full size), 4× multisampling, a post-process smoothing of edges, how many
/// point and spot lights may shine on one object, and the size in pixels (radius of the bounding sphere)
/// below which a mesh is not drawn at all. Low is what holds 60 fps on a software rasteriser: there the
/// smoothing costs about half a frame more processor time and multisampling more still, while the bilinear
/// upscale of the smaller view already softens the edges; every draw call costs the CPU, so the wheels and
/// trim of a car a few pixels tall are left out.
/// </summary>
public readonly record struct QualityPreset(QualityLevel level, float renderScale, bool msaa, bool edgeSmoothing, int lightsPerObject, float detailCullPixels)
{
    public static QualityPreset For(QualityLevel level) => level switch
    {
        QualityLevel.Low => new(level, 0.75f, msaa: false, edgeSmoothing: false, lightsPerObject: 4, detailCullPixels: 1.5f),
        QualityLevel.Medium => new(level, 1f, msaa: false, edgeSmoothing: true, lightsPerObject: 4, detailCullPixels: 1f),
        _ => new(QualityLevel.High, 1f, msaa: true, edgeSmoothing: false, lightsPerObject: DisplaySettings.MaxLightsPerObject, detailCullPixels: 0f),
    };
}

/// <summary>
/// How this run draws its picture. The desktop host fills in what it found (the GL renderer, and whether it is a
/// software rasteriser), the game's settings choose the quality level, the render scale and full screen, and the
/// renderer and the window read them every frame. One per runtime, so headless tests that run several games
/// side by side do not share it; headless runs keep it too, so settings can be chosen and tested without a window.
/// </summary>
public sealed class DisplaySettings : IRuntimeSystem
{
    /// <summary>The lit shader's light array; no level passes more lights to one draw.</summary>
    public const int MaxLightsPerObject = 8;
    public const float MinRenderScale = 0.5f, MaxRenderScale = 1f;

    QualityPreset preset = QualityPreset.For(QualityLevel.High);
    float renderScale = 1f;
    bool fullScreen;

    /// <summary>The settings of a runtime, added on first use.</summary>
    public static DisplaySettings For(Runtime rt)
    {
        var s = rt.GetSystem<DisplaySettings>();
        if (s == null) { s = new DisplaySettings(); rt.AddSystem(s); }
        return s;
    }

    /// <summary>The settings of the current runtime (null outside one).</summary>
    public static DisplaySettings Current => Runtime.Current is { } rt ? For(rt) : null;

    /// <summary>The GL renderer's name as the driver reports it; empty in a headless run.</summary>
    public string Renderer { get; set; } = "";

    /// <summary>The picture is rasterised on the CPU (no GPU): every pixel and every light costs processor time.</summary>
    public bool SoftwareRasteriser { get; set; }

    /// <summary>The level a player who chose none gets: one that holds 60 fps on a software rasteriser, the best on a GPU.</summary>
    public QualityLevel DefaultLevel => DefaultLevelFor(SoftwareRasteriser);

    public static QualityLevel DefaultLevelFor(bool softwareRasteriser) => softwareRasteriser ? QualityLevel.Low : QualityLevel.High;

    /// <summary>A level given on the command line; it wins over what the player stored, for this run only.</summary>
    public QualityLevel? ForcedLevel { get; set; }

    /// <summary>Full screen was asked for on the command line; it wins over the stored choice at start.</summary>
    public bool ForcedFullScreen { get; set; }

    /// <summary>The window has multisampling now; it can only change when the window opens, so at the next start.</summary>
    public bool MsaaActive { get; set; }

    public QualityLevel Level => preset.level;
    /// <summary>The level wants 4× multisampling (the window has it only if it was opened with it: <see cref="MsaaActive"/>).</summary>
    public bool Msaa => preset.msaa;
    /// <summary>The view is smoothed after drawing: when the level asks, and in place of multisampling the window lacks.</summary>
    public bool EdgeSmoothing => preset.edgeSmoothing || (preset.msaa && !MsaaActive);
    public int LightsPerObject => preset.lightsPerObject;
    /// <summary>Meshes that would look smaller than this radius in pixels are not drawn (0 draws everything).</summary>
    public float DetailCullPixels => preset.detailCullPixels;

    /// <summary>Share of the window's size the 3D view is drawn at, <see cref="MinRenderScale"/> to 1.</summary>
    public float RenderScale
    {
        get => renderScale;
        set { float v = Clamp(value); if (v != renderScale) { renderScale = v; Version++; } }
    }

    /// <summary>The window covers the whole screen (F11 switches it too).</summary>
    public bool FullScreen
    {
        get => fullScreen;
        set { if (value != fullScreen) { fullScreen = value; Version++; } }
    }

    /// <summary>Changes whenever a value here changes, so readers can tell cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>Takes a level with everything its preset sets, the render scale included.</summary>
    public void Apply(QualityLevel level)
    {
        preset = QualityPreset.For(level);
        renderScale = preset.renderScale;
        Version++;
    }

    /// <summary>A render scale that a stored or typed value may take: within range, a finite number, else null.</summary>
    public static float? ValidRenderScale(float v) => float.IsFinite(v) && v >= MinRenderScale && v <= MaxRenderScale ? v : null;

    static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, MinRenderScale, MaxRenderScale) : MaxRenderScale;

    /// <summary>Tells whether a GL renderer name is a software rasteriser (Mesa's llvmpipe and softpipe, SwiftShader, Windows' fallbacks).</summary>
    public static bool IsSoftwareRenderer(string renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var name in SoftwareRendererNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static readonly string[] SoftwareRendererNames =
        { "llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "gdi generic", "basic render driver" };
}
