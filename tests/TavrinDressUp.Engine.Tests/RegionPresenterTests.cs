using Microsoft.Xna.Framework;
using TavrinDressUp.Engine.Hosting;

namespace TavrinDressUp.Engine.Tests;

/// <summary>
/// What of a changed place may be copied to the window: never past the window, and nothing at
/// all while the window or the back buffer is not the size Mesa's image of it was made at.
/// </summary>
public sealed class RegionPresenterTests
{
    public static TheoryData<Rectangle, Point, Point, Point, Rectangle?> Cases => new()
    {
        // Inside a window that kept its size: copied as it is.
        { new Rectangle(10, 20, 30, 40), new Point(540, 960), new Point(540, 960), new Point(540, 960), new Rectangle(10, 20, 30, 40) },
        // A part dragged past the right and bottom edges: only what lies inside.
        { new Rectangle(500, 900, 100, 100), new Point(540, 960), new Point(540, 960), new Point(540, 960), new Rectangle(500, 900, 40, 60) },
        // Past the top left.
        { new Rectangle(-20, -10, 50, 30), new Point(540, 960), new Point(540, 960), new Point(540, 960), new Rectangle(0, 0, 30, 20) },
        // The window was squeezed since the last swap: Mesa's image is the older size.
        { new Rectangle(10, 20, 30, 40), new Point(300, 300), new Point(540, 960), new Point(540, 960), null },
        // Stretched since the last swap.
        { new Rectangle(10, 20, 30, 40), new Point(1080, 1920), new Point(540, 960), new Point(540, 960), null },
        // The back buffer has not caught up with the window.
        { new Rectangle(10, 20, 30, 40), new Point(360, 640), new Point(360, 640), new Point(540, 960), null },
        // A window with no pixels.
        { new Rectangle(0, 0, 10, 10), new Point(0, 0), new Point(0, 0), new Point(0, 0), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyWhatFitsTheWindowAsSwappedIsCopied(Rectangle region, Point window, Point swapped, Point backBuffer, Rectangle? expected) =>
        Assert.Equal(expected, RegionPresenter.Copyable(region, window, swapped, backBuffer));

    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer (swrast)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void OnlyMesasSoftwareRenderersCopyRectangles(string renderer, bool isSoftware) =>
        Assert.Equal(isSoftware, RegionPresenter.IsSoftware(renderer));
}
