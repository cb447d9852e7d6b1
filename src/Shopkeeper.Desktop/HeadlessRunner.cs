using Shopkeeper.Game;

namespace Shopkeeper.Desktop;

/// <summary>Plays the game without a window: fixed 60 Hz steps at a screen of the given size (what the UI lays out
/// for and scripted clicks land on), as fast as the machine goes.</summary>
internal static class HeadlessRunner
{
    public static void Run(GameHost host, float seconds, WindowSize screen)
    {
        host.Scene.Input.ScreenSize = new(screen.Width, screen.Height);
        var frames = FixedSteps.FrameCount(seconds);
        for (var i = 0; i < frames; i++)
        {
            host.Frame(FixedSteps.Step);
        }
    }
}
