using System.Globalization;

namespace Shopkeeper.Desktop.Platform;

/// <summary>Names for F12 screenshots in the data folder: screenshot-001.png, -002 and on, never overwriting.</summary>
internal static class ScreenshotFiles
{
    public static string Next(string dataDir)
    {
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(dataDir, string.Create(CultureInfo.InvariantCulture, $"screenshot-{n:000}.png"));
            if (!File.Exists(path))
            {
                return path;
            }
        }
    }
}
