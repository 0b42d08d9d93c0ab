/*
 * Checks how display settings are chosen and kept. A renderer name decides whether drawing is done
 * in software, that flag decides the default quality level, and Apply loads the preset of a level
 * into the settings. Later writes to single values are limited to their range and move Version on.
 * The settings object is looked up per Runtime through For.
 */
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Engine.Tests.Rendering;

public class DisplaySettingsTests
{
    /// <summary>
    /// Single words are not enough to decide: "LLVM" and "Mesa" occur in names from both groups. An
    /// empty or null name counts as a GPU.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void SoftwareRasterisersAreToldFromGpusByTheirName(string renderer, bool software)
        => Assert.Equal(software, DisplaySettings.IsSoftwareRenderer(renderer));

    [Fact]
    public void ALevelBringsItsPresetAndTheRenderScaleStaysInRange()
    {
        var d = new DisplaySettings { SoftwareRasteriser = true };
        Assert.Equal(QualityLevel.Low, d.DefaultLevel);
        Assert.Equal(QualityLevel.High, new DisplaySettings().DefaultLevel);

        d.Apply(QualityLevel.Low);
        Assert.Equal((0.75f, false, false), (d.RenderScale, d.Msaa, d.EdgeSmoothing));
        Assert.True(d.LightsPerObject is > 0 and < DisplaySettings.MaxLightsPerObject);
        int version = d.Version;
        // A value below the range is raised to MinRenderScale, while NaN, which no comparison
        // could limit, becomes the full scale of 1.
        d.RenderScale = 0.2f;
        Assert.Equal(DisplaySettings.MinRenderScale, d.RenderScale);
        d.RenderScale = float.NaN;
        Assert.Equal(1f, d.RenderScale);
        Assert.True(d.Version > version);

        // High wants multisampling; a window opened without it smooths the edges after drawing instead.
        d.Apply(QualityLevel.High);
        Assert.Equal((1f, true, DisplaySettings.MaxLightsPerObject), (d.RenderScale, d.Msaa, d.LightsPerObject));
        // EdgeSmoothing depends on both the wish (Msaa) and the fact (MsaaActive), so it turns off
        // once the window reports multisampling, without another Apply.
        Assert.True(d.EdgeSmoothing);
        d.MsaaActive = true;
        Assert.False(d.EdgeSmoothing);
    }

    [Fact]
    public void EachRuntimeHasItsOwn()
    {
        var a = new Runtime();
        var first = DisplaySettings.For(a);
        Assert.Same(first, DisplaySettings.For(a));
        // Current is compared while a is the only runtime this test has made; the next line makes
        // a second one.
        Assert.Same(first, DisplaySettings.Current);
        Assert.NotSame(first, DisplaySettings.For(new Runtime()));
    }
}
