/*
 * Checks that FrameSmoothing.IsSoftware tells software renderers from graphics hardware by the
 * renderer string alone.
 */
namespace Kiva.Engine.Raylib.Tests;

public class FrameSmoothingTests
{
    /// <summary>
    /// "Mesa" and "LLVM" each occur in both true and false cases, so neither word alone can decide;
    /// an empty name must give false.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    public void OnlyARendererOnTheProcessorIsSoftware(string renderer, bool software) =>
        Assert.Equal(software, FrameSmoothing.IsSoftware(renderer));
}
