/*
 * Checks that GlRenderer.IsSoftware tells software rasterisers from graphics hardware by the
 * renderer name alone, so no window or GL context is opened here.
 */
using Korvane.Platform.Raylib;

namespace Korvane.Desktop.Tests;

public sealed class GlRendererTests
{
    /// <summary>
    /// Seeing "LLVM" is not enough to answer true: the SVGA3D and radeonsi names contain it and
    /// must give false.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa DRI swrast", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("zink Vulkan 1.3(llvmpipe (LLVM 17.0.6, 256 bits) (MESA_LLVMPIPE))", true)]
    [InlineData("SVGA3D; build: RELEASE;  LLVM;", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49, 6.1.0-18-amd64)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_from_their_name(string renderer, bool software)
    {
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));
    }
}
