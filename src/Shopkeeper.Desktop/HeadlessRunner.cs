using Shopkeeper.Engine;
using Shopkeeper.Game;

namespace Shopkeeper.Desktop;

/// <summary>Plays the game without a window: fixed 60 Hz steps at a screen of the given size (what the UI lays out
/// for and scripted clicks land on), as fast as the machine goes, until the seconds are played or
/// <paramref name="stop"/> says so (the pause menu's Quit, a signal), its sound recorded when asked.</summary>
internal static class HeadlessRunner
{
    public static void Run(GameHost host, float seconds, WindowSize screen, Func<bool>? stop = null, AudioRecording? recording = null)
    {
        host.Devices = new Screen(screen);
        var frames = FixedSteps.FrameCount(seconds);
        for (var i = 0; i < frames && stop?.Invoke() != true; i++)
        {
            host.Frame(FixedSteps.Step);
            recording?.AfterFrame();
        }
    }

    /// <summary>Without a window there are no devices, only the size of the screen the run plays on.</summary>
    private sealed class Screen(WindowSize size) : IInputSource
    {
        public void Sample(Scene scene) => scene.Input.ScreenSize = new(size.Width, size.Height);
    }
}
