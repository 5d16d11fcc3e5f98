using Brisvane.Engine.Logging;
using Raylib_cs;

namespace Brisvane.Desktop.Text;

/// <summary>
/// One size of one weight: rasterised on a worker thread (CPU only, no GL), uploaded on the main thread.
/// The worker owns the glyph data until <see cref="_done"/> is set; the main thread owns it after.
/// </summary>
internal sealed unsafe class FontAtlas : IThreadPoolWorkItem, IDisposable
{
    /// <summary>Pixels around each glyph in the atlas, as the library's own loader leaves them.</summary>
    private const int Padding = 4;

    private readonly ManualResetEventSlim _done = new();
    private readonly byte[] _data;
    private readonly int _size;
    private readonly int[] _codepoints;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _image;
    private Font _font;
    private bool _uploaded;
    private bool _disposed;

    private FontAtlas(byte[] data, int size, int[] codepoints)
    {
        _data = data;
        _size = size;
        _codepoints = codepoints;
    }

    public bool IsUploaded => _uploaded;

    /// <summary>The uploaded font; waits for the rasterisation the first time if it has not finished yet.</summary>
    public Font Font
    {
        get
        {
            if (!_uploaded)
            {
                _done.Wait();
                Upload();
            }

            return _font;
        }
    }

    /// <summary>
    /// The font for measuring: the uploaded one, or before the upload the same glyph data around a stand-in
    /// texture (measuring reads only the glyphs and wants a loaded texture), so that laying out text that
    /// is not drawn yet, as on a first frame, costs no upload.
    /// </summary>
    public Font Metrics
    {
        get
        {
            if (!_uploaded)
            {
                _done.Wait();
                if (_glyphs != null)
                {
                    return Assemble(Raylib.GetFontDefault().Texture);
                }

                Upload();
            }

            return _font;
        }
    }

    public static FontAtlas Start(byte[] data, int size, int[] codepoints)
    {
        var atlas = new FontAtlas(data, size, codepoints);
        ThreadPool.UnsafeQueueUserWorkItem(atlas, preferLocal: false);
        return atlas;
    }

    /// <summary>Uploads the atlas if it is rasterised and not uploaded yet; true if it did.</summary>
    public bool TryUpload()
    {
        if (_uploaded || !_done.IsSet)
        {
            return false;
        }

        Upload();
        return true;
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            fixed (byte* data = _data)
            fixed (int* codepoints = _codepoints)
            {
                _glyphs = Raylib.LoadFontData(data, _data.Length, _size, codepoints, _codepoints.Length, FontType.Default);
            }

            if (_glyphs != null)
            {
                Rectangle* recs;
                _image = Raylib.GenImageFontAtlas(_glyphs, &recs, _codepoints.Length, _size, Padding, 0);
                _recs = recs;
                if (_image.Data == null)
                {
                    Raylib.UnloadFontData(_glyphs, _codepoints.Length);
                    Raylib.MemFree(_recs);
                    _glyphs = null;
                    _recs = null;
                }
                else
                {
                    Image image = _image;
                    Raylib.ImageMipmaps(&image);
                    _image = image;
                }
            }
        }
        finally
        {
            _done.Set();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // A worker still rasterising owns the glyph data: let it finish before freeing anything.
        _disposed = true;
        _done.Wait();
        if (_uploaded)
        {
            if (_glyphs != null)
            {
                Raylib.UnloadFont(_font);
            }
        }
        else if (_glyphs != null)
        {
            Raylib.UnloadImage(_image);
            Raylib.UnloadFontData(_glyphs, _codepoints.Length);
            Raylib.MemFree(_recs);
        }

        _glyphs = null;
        _uploaded = true;
        _done.Dispose();
    }

    private void Upload()
    {
        _uploaded = true;
        if (_glyphs == null)
        {
            Log.Warning($"The {_size}-pixel font could not be rasterised; using the built-in pixel font.");
            _font = Raylib.GetFontDefault();
            return;
        }

        Texture2D texture = Raylib.LoadTextureFromImage(_image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.UnloadImage(_image);
        _image = default;
        _font = Assemble(texture);
    }

    private Font Assemble(Texture2D texture) => new()
    {
        BaseSize = _size,
        GlyphCount = _codepoints.Length,
        GlyphPadding = Padding,
        Texture = texture,
        Recs = _recs,
        Glyphs = _glyphs,
    };
}
