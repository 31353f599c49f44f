using Raylib_cs;
using Verbora.Engine;

namespace Verbora.Desktop.Rendering;

/// <summary>
/// Saves what has been drawn this frame as a PNG. Call after drawing and before EndDrawing, while the
/// back buffer still holds the frame (TakeScreenshot would also drop the path's folder).
/// </summary>
internal static class ScreenshotWriter
{
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, full))
                {
                    Debug.LogError($"Screenshot could not be written to {full}.");
                    return false;
                }
            }
            finally { Raylib.UnloadImage(image); }
            Debug.Log($"Screenshot saved to {full}.");
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"Screenshot to {path} failed: {e.Message}");
            return false;
        }
    }
}
