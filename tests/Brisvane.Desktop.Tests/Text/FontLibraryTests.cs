/*
 * Measures a text in four size and weight cases before FontLibrary.Get is called, then fetches
 * each font and measures again, expecting identical results. Afterwards UploadNext is called until
 * nothing is left, and the two remaining atlases are checked for mipmaps. An open window is needed
 * throughout, as textures live in its graphics context.
 */
using System.Diagnostics;
using Brisvane.Desktop.Tests.Fixtures;
using Brisvane.Desktop.Text;
using Brisvane.Engine;
using Raylib_cs;

namespace Brisvane.Desktop.Tests.Text;

/// <summary>Fonts rasterised off the main thread and uploaded later measure the same either side of the upload, and every atlas comes with mipmaps.</summary>
[Collection("Display")]
public sealed class FontLibraryTests
{
    private readonly DisplayServer _display;

    public FontLibraryTests(DisplayServer display)
    {
        _display = display;
    }

    [DisplayFact]
    public unsafe void Fonts_measure_alike_before_and_after_upload_and_every_atlas_is_mipmapped()
    {
        using GameHost host = TestWindow.NewHost();
        using DesktopApp app = TestWindow.Open(_display, host);
        // Declared after the app and so disposed before it, while the graphics context still
        // exists.
        using var fonts = new FontLibrary();
        // Measure gets a bare pointer without a length, so the text carries its own terminating
        // zero. Dash, Cyrillic and euro sign go beyond ASCII.
        byte[] text = "Brisvane — Ёж 100% €\0"u8.ToArray();
        (float Size, bool Bold)[] cases = [(12f, false), (30f, false), (30f, true), (150f, true)];

        var before = new System.Numerics.Vector2[cases.Length];
        fixed (byte* p = text)
        {
            for (int i = 0; i < cases.Length; i++)
            {
                before[i] = fonts.Measure(p, cases[i].Size, cases[i].Bold);
                // The text has 20 characters, so at size 12 it must be wider than 60; a result of
                // zero or a few glyphs fails here.
                Assert.True(before[i].X > cases[i].Size * 5, $"{cases[i]} measures {before[i]}");
            }

            // A font that fell back to Raylib's built-in one would share this texture id.
            int defaultTexture = (int)Raylib.GetFontDefault().Texture.Id;
            for (int i = 0; i < cases.Length; i++)
            {
                Font font = fonts.Get(cases[i].Size, cases[i].Bold);
                Assert.NotEqual(defaultTexture, (int)font.Texture.Id);
                Assert.True(font.Texture.Mipmaps > 1, $"{cases[i]}: {font.Texture.Mipmaps} mip level(s)");
                Assert.Equal(before[i], fonts.Measure(p, cases[i].Size, cases[i].Bold));
            }
        }

        // The rest (20-pixel bold, 80-pixel regular) are uploaded one call at a time, then nothing is left.
        var clock = Stopwatch.StartNew();
        // The sleep leaves time for atlases still being prepared off this thread, and the clock
        // turns an endless wait into a failure.
        while (fonts.UploadNext())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the atlases never all became ready");
            Thread.Sleep(1);
        }

        Assert.True(fonts.Get(20f, true).Texture.Mipmaps > 1);
        Assert.True(fonts.Get(80f, false).Texture.Mipmaps > 1);
    }
}
