using Brisvane.Engine.Logging;
using Raylib_cs;

namespace Brisvane.Desktop.Text;

/// <summary>
/// The game's typeface (DejaVu Sans, regular and bold) rasterised at a few sizes with mipmaps; each draw picks
/// the smallest atlas at least as large as the wanted size, so text stays sharp from small labels to banners.
/// Covers Latin, Latin-1, Cyrillic and the symbols the game's texts use.
/// </summary>
/// <remarks>
/// Start-up: the glyphs are rasterised, packed and mipmapped on worker threads as soon as the library exists,
/// which needs no window yet; the main thread only uploads an atlas (with the window's GL context), when it is
/// first asked for or when <see cref="UploadNext"/> finds it ready. The mipmaps are made here rather than by
/// the driver: a software renderer compiles its mipmap pass on first use, which costs more than making them.
/// </remarks>
public sealed unsafe class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = [20, 40, 80];

    private readonly FontAtlas[] _regular = new FontAtlas[Sizes.Length];
    private readonly FontAtlas[] _bold = new FontAtlas[Sizes.Length];
    private readonly bool _loaded;
    private bool _allUploaded;

    public FontLibrary(string? fontDirectory = null)
    {
        string dir = fontDirectory ?? Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        string regular = Path.Combine(dir, "DejaVuSans.ttf");
        string bold = Path.Combine(dir, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regular) || !File.Exists(bold))
        {
            Log.Warning($"Fonts not found in {dir}; using the built-in pixel font.");
            _allUploaded = true;
            return;
        }

        int[] codepoints = Codepoints();
        byte[] regularData = File.ReadAllBytes(regular);
        byte[] boldData = File.ReadAllBytes(bold);
        for (int i = 0; i < Sizes.Length; i++)
        {
            // Largest first: it takes longest, and the loading scene's title is drawn with it.
            int s = Sizes.Length - 1 - i;
            _bold[s] = FontAtlas.Start(boldData, Sizes[s], codepoints);
            _regular[s] = FontAtlas.Start(regularData, Sizes[s], codepoints);
        }

        _loaded = true;
    }

    /// <summary>The atlas to draw <paramref name="pixelSize"/>-high text with.</summary>
    public Font Get(float pixelSize, bool bold) => _loaded ? Pick(pixelSize, bold).Font : Raylib.GetFontDefault();

    /// <summary>
    /// Uploads one atlas that is rasterised but not yet asked for, without waiting for any; call once a frame
    /// so that a size first seen in play does not cost its upload then. False once every atlas is uploaded.
    /// </summary>
    public bool UploadNext()
    {
        if (_allUploaded)
        {
            return false;
        }

        for (int i = 0; i < Sizes.Length; i++)
        {
            if (_regular[i].TryUpload() || _bold[i].TryUpload())
            {
                return true;
            }
        }

        for (int i = 0; i < Sizes.Length; i++)
        {
            if (!_regular[i].IsUploaded || !_bold[i].IsUploaded)
            {
                return true;
            }
        }

        _allUploaded = true;
        return false;
    }

    /// <summary>Width and height of zero-terminated UTF-8 text at a pixel size.</summary>
    public System.Numerics.Vector2 Measure(byte* utf8, float pixelSize, bool bold) =>
        Raylib.MeasureTextEx(_loaded ? Pick(pixelSize, bold).Metrics : Raylib.GetFontDefault(), (sbyte*)utf8, pixelSize, 0f);

    /// <summary>Draws zero-terminated UTF-8 text with its top-left at <paramref name="position"/>.</summary>
    public void Draw(byte* utf8, System.Numerics.Vector2 position, float pixelSize, bool bold, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(Get(pixelSize, bold), (sbyte*)utf8, position, pixelSize, 0f, color);

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i].Dispose();
            _bold[i].Dispose();
        }
    }

    private FontAtlas Pick(float pixelSize, bool bold)
    {
        FontAtlas[] set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize * 0.95f)
            {
                return set[i];
            }
        }

        return set[^1];
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 384; c++)
        {
            list.Add(c); // Latin-1 and Latin Extended-A
        }

        for (int c = 0x400; c < 0x460; c++)
        {
            list.Add(c); // Cyrillic
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2764, 0x25B6, 0x25C0]);
        return [.. list];
    }
}
