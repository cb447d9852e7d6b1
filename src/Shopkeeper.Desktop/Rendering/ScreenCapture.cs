using Raylib_cs;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>Saves the frame being drawn as a PNG: read from the back buffer before the frame is shown, since after
/// the swap its contents are undefined.</summary>
internal static class ScreenCapture
{
    public static bool Save(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        if (File.Exists(path))
        {
            File.Delete(path);
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, path) && File.Exists(path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
