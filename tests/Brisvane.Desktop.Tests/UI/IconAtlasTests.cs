/*
 * Asks an IconAtlas for the coin's cell, which must not build the atlas, then reads its Texture,
 * which must. The finished texture is copied back from the graphics card to check the coin's
 * pixels.
 */
using Brisvane.Desktop.Tests.Fixtures;
using Brisvane.Desktop.UI;
using Brisvane.Engine;
using Raylib_cs;

namespace Brisvane.Desktop.Tests.UI;

/// <summary>Icons are painted when first asked for, not at start-up, and still arrive whole.</summary>
[Collection("Display")]
public sealed class IconAtlasTests
{
    private readonly DisplayServer _display;

    public IconAtlasTests(DisplayServer display)
    {
        _display = display;
    }

    [DisplayFact]
    public unsafe void Icons_are_painted_on_first_use_into_their_cells_with_mipmaps()
    {
        using GameHost host = TestWindow.NewHost();
        using DesktopApp app = TestWindow.Open(_display, host);
        // Disposed before the app, as its texture belongs to the app's graphics context.
        using var icons = new IconAtlas();
        Rectangle coin = icons.Source("coins");
        Assert.False(icons.IsBuilt);

        Texture2D texture = icons.Texture;
        Assert.True(icons.IsBuilt);
        Assert.True(texture.Mipmaps > 1, $"{texture.Mipmaps} mip level(s)");

        Image image = Raylib.LoadImageFromTexture(texture);
        try
        {
            // Half a cell in from the cell's origin must be opaque with strong red and weak blue,
            // while two pixels in from the corner must be fully transparent. Together they show an
            // icon painted in the right cell.
            Raylib_cs.Color centre = Raylib.GetImageColor(image, (int)coin.X + (IconAtlas.Cell / 2), (int)coin.Y + (IconAtlas.Cell / 2));
            Raylib_cs.Color corner = Raylib.GetImageColor(image, (int)coin.X + 2, (int)coin.Y + 2);
            Assert.True(centre.A == 255 && centre.R > 150 && centre.B < 100, $"the coin's centre is {centre}");
            Assert.Equal(0, corner.A);
        }
        finally
        {
            // The image is unmanaged memory that the garbage collector does not free, so it is
            // released even when an assertion fails.
            Raylib.UnloadImage(image);
        }
    }
}
