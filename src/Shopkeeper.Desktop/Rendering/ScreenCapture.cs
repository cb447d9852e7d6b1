using Raylib_cs;
using Shopkeeper.Desktop.Platform;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>Saves the frame being drawn as a PNG: read from the back buffer before the frame is shown, since after
/// the swap its contents are undefined. The picture is made in memory and written by <see cref="ReplacingFile"/>,
/// so a disk that fills keeps what was there and says so.</summary>
internal static class ScreenCapture
{
    /// <summary>Null when saved, else why not.</summary>
    public static unsafe string? Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var size = 0;
            byte* png;
            fixed (byte* kind = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(image, (sbyte*)kind, &size);
            }
            if (png == null || size <= 0)
            {
                return "the picture could not be made";
            }
            try
            {
                return ReplacingFile.Write(path, new ReadOnlySpan<byte>(png, size));
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
