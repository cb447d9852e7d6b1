using Shopkeeper.Game;

namespace Shopkeeper.Desktop;

/// <summary>Plays the game without a window: fixed 60 Hz steps at a 1280×720 screen, as fast as the machine goes.</summary>
internal static class HeadlessRunner
{
    public static void Run(GameHost host, float seconds)
    {
        var frames = FixedSteps.FrameCount(seconds);
        for (var i = 0; i < frames; i++)
        {
            host.Frame(FixedSteps.Step);
        }
    }
}
