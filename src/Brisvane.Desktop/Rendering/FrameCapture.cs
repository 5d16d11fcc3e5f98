using Brisvane.Engine.Logging;
using Raylib_cs;

namespace Brisvane.Desktop.Rendering;

/// <summary>Saves what has been drawn so far this frame as a PNG (call before EndDrawing, while the back buffer holds it).</summary>
public static class FrameCapture
{
    public static bool Save(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the screenshot to {full}: {e.Message}");
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            // Export by absolute path: raylib's own screenshot writes relative to the working folder.
            if (!Raylib.ExportImage(image, full) || !File.Exists(full))
            {
                Log.Error($"Could not save the screenshot to {full}.");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Log.Info($"Saved screenshot {full} ({image.Width}x{image.Height}).");
        return true;
    }
}
