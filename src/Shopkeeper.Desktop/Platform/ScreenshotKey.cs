using System.Globalization;
using Raylib_cs;
using Shopkeeper.Engine.Diagnostics;

namespace Shopkeeper.Desktop.Platform;

/// <summary>F12 screenshots. Raylib itself saves "screenshotNNN.png" into the working directory on F12 (counting
/// from 000 each run); the window runs inside the data folder, so that file lands there, and this class renames it
/// to the next free "screenshot-NNN.png" so earlier screenshots are never overwritten.</summary>
internal sealed class ScreenshotKey
{
    private readonly string _dataDir;
    private readonly ILog _log;
    private int _raylibCounter;
    private int _framesToWatch;

    public ScreenshotKey(string dataDir, ILog log)
    {
        _dataDir = dataDir;
        _log = log;
    }

    /// <summary>Call once a frame, after the frame was drawn.</summary>
    public void AfterFrame()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            // Raylib writes during the frame end, before or after this poll depending on its build: watch a few frames.
            _framesToWatch = 3;
        }
        if (_framesToWatch == 0)
        {
            return;
        }
        _framesToWatch--;
        var written = Path.Combine(_dataDir, string.Create(CultureInfo.InvariantCulture, $"screenshot{_raylibCounter:000}.png"));
        if (!File.Exists(written))
        {
            return;
        }
        _raylibCounter++;
        _framesToWatch = 0;
        var target = ScreenshotFiles.Next(_dataDir);
        try
        {
            File.Move(written, target);
            _log.Write("screenshot saved to " + target);
        }
        catch (IOException e)
        {
            _log.Error($"screenshot {written} cannot be renamed: {e.Message}");
        }
    }
}
