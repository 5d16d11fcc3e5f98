using System.Runtime.InteropServices;
using Brisvane.Desktop.Platform;

namespace Brisvane.Desktop.Rendering;

/// <summary>
/// The two OpenGL calls raylib does not wrap: the renderer's name, and glFlush. A CPU rasteriser (llvmpipe and
/// kin) bins a frame's triangles on the calling thread and only starts its raster threads when the commands are
/// flushed; flushing after each batch lets those threads fill pixels while the next batch is being binned.
/// </summary>
public static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlSamples = 0x80A9;

    private static readonly delegate* unmanaged<void> FlushFn;
    private static readonly delegate* unmanaged<uint, byte*> GetStringFn;
    private static readonly delegate* unmanaged<uint, int*, void> GetIntegervFn;
    private static string? _renderer;
    private static bool? _software;
    private static int? _samples;

    static GlDriver()
    {
        if (TryLoad(out nint library))
        {
            if (NativeLibrary.TryGetExport(library, "glFlush", out nint flush))
            {
                FlushFn = (delegate* unmanaged<void>)flush;
            }

            if (NativeLibrary.TryGetExport(library, "glGetString", out nint getString))
            {
                GetStringFn = (delegate* unmanaged<uint, byte*>)getString;
            }

            if (NativeLibrary.TryGetExport(library, "glGetIntegerv", out nint getIntegerv))
            {
                GetIntegervFn = (delegate* unmanaged<uint, int*, void>)getIntegerv;
            }
        }
    }

    /// <summary>GL_RENDERER of the current context ("" before a window exists or when it cannot be read).</summary>
    public static string Renderer
    {
        get
        {
            if (_renderer is null && GetStringFn != null)
            {
                byte* name = GetStringFn(GlRenderer);
                if (name != null)
                {
                    _renderer = Marshal.PtrToStringUTF8((nint)name) ?? "";
                }
            }

            return _renderer ?? "";
        }
    }

    /// <summary>The current context rasterises on the CPU (read once, after the window is open).</summary>
    public static bool IsSoftware => _software ??= SoftwareRenderer.IsSoftwareName(Renderer);

    /// <summary>Whether the default framebuffer is multisampled (read once, after the window is open).</summary>
    public static bool IsMultisampled
    {
        get
        {
            if (_samples is null)
            {
                int samples = 0;
                if (GetIntegervFn != null)
                {
                    GetIntegervFn(GlSamples, &samples);
                }

                _samples = samples;
            }

            return _samples > 1;
        }
    }

    /// <summary>Hands what was drawn so far to the rasteriser without waiting for it.</summary>
    public static void Flush()
    {
        if (FlushFn != null)
        {
            FlushFn();
        }
    }

    private static bool TryLoad(out nint library)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out library))
            {
                return true;
            }
        }

        library = 0;
        return false;
    }
}
