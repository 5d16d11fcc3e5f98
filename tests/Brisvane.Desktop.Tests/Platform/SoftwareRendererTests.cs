/*
 * Pins down which driver-reported names SoftwareRenderer.IsSoftwareName takes for a CPU
 * rasteriser, one theory row per name.
 */
using Brisvane.Desktop.Platform;

namespace Brisvane.Desktop.Tests.Platform;

/// <summary>The rasterisers the renderer recognises as running on the CPU, by the name the driver gives.</summary>
public sealed class SoftwareRendererTests
{
    /// <summary>
    /// The upper-case row shows that letter case does not matter, and the radeonsi row that a
    /// mention of LLVM alone is not enough; an empty or null name is not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("LLVMPIPE", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa DRI swrast", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7)", false)]
    [InlineData("Apple M1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_rasterisers_are_recognised_by_name(string? renderer, bool software) =>
        Assert.Equal(software, SoftwareRenderer.IsSoftwareName(renderer));
}
