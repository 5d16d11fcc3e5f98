using Brisvane.Engine.Logging;
using Raylib_cs;

namespace Brisvane.Desktop.Text;

/// <summary>
/// The game's typeface (DejaVu Sans, regular and bold) rasterised at a few sizes with mipmaps; each draw picks
/// the smallest atlas at least as large as the wanted size, so text stays sharp from small labels to banners.
/// Covers Latin, Latin-1, Cyrillic and the symbols the game's texts use.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = [20, 40, 80];
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private readonly bool _loaded;

    public FontLibrary(string? fontDirectory = null)
    {
        string dir = fontDirectory ?? Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        string regular = Path.Combine(dir, "DejaVuSans.ttf");
        string bold = Path.Combine(dir, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regular) || !File.Exists(bold))
        {
            Log.Warning($"Fonts not found in {dir}; using the built-in pixel font.");
            Font fallback = Raylib.GetFontDefault();
            Array.Fill(_regular, fallback);
            Array.Fill(_bold, fallback);
            return;
        }

        int[] codepoints = Codepoints();
        byte[] regularData = File.ReadAllBytes(regular);
        byte[] boldData = File.ReadAllBytes(bold);
        for (int i = 0; i < Sizes.Length; i++)
        {
            _regular[i] = Load(regularData, Sizes[i], codepoints);
            _bold[i] = Load(boldData, Sizes[i], codepoints);
        }

        _loaded = true;
    }

    /// <summary>The atlas to draw <paramref name="pixelSize"/>-high text with.</summary>
    public Font Get(float pixelSize, bool bold)
    {
        Font[] set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize * 0.95f)
            {
                return set[i];
            }
        }

        return set[^1];
    }

    /// <summary>Width and height of zero-terminated UTF-8 text at a pixel size.</summary>
    public System.Numerics.Vector2 Measure(byte* utf8, float pixelSize, bool bold) =>
        Raylib.MeasureTextEx(Get(pixelSize, bold), (sbyte*)utf8, pixelSize, 0f);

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
            Raylib.UnloadFont(_regular[i]);
            Raylib.UnloadFont(_bold[i]);
        }
    }

    private static Font Load(byte[] data, int size, int[] codepoints)
    {
        Font font = Raylib.LoadFontFromMemory(".ttf", data, size, codepoints, codepoints.Length);

        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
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
