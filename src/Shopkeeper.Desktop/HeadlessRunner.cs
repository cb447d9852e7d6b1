using Shopkeeper.Desktop.Platform;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Input;
using Shopkeeper.Game;
using Shopkeeper.Game.Autoplay;

namespace Shopkeeper.Desktop;

/// <summary>Plays the game without a window: fixed 60 Hz steps at a screen of the given size (what the UI lays out
/// for and scripted clicks land on), as fast as the machine goes, until the seconds are played or
/// <paramref name="stop"/> says so (the pause menu's Quit, a signal), its sound recorded when asked.</summary>
internal static class HeadlessRunner
{
    /// <summary>An autopilot run without a length ends here at the latest: a location that takes longer is not played well.</summary>
    public const float AutopilotLimit = 4 * 3600f;

    /// <summary>Plays <paramref name="seconds"/> of game time; with the <paramref name="autopilot"/> and no length,
    /// until the chain's last location ends (as many locations ended as the chain has: <paramref name="locations"/>),
    /// the autopilot is stuck, or <see cref="AutopilotLimit"/>. Each frame is shown to <paramref name="record"/>.
    /// Returns the autopilot that played, if one did.</summary>
    public static Autopilot? Run(GameHost host, float? seconds, WindowSize screen, bool autopilot = false, PlayRecord? record = null,
        Func<bool>? stop = null, AudioRecording? recording = null, int locations = 1)
    {
        // No window draws what the run plays, and without a recording nobody mixes its sound.
        host.Unseen = true;
        host.Audio.Unheard = recording == null;
        var devices = new Screen(screen);
        var pilot = autopilot ? new Autopilot(devices) : null;
        host.Devices = (IInputSource?)pilot ?? devices;
        var untilEnd = seconds == null && pilot != null;
        var frames = FixedSteps.FrameCount(seconds ?? (untilEnd ? AutopilotLimit : 0f));
        for (var i = 0; i < frames && stop?.Invoke() != true; i++)
        {
            host.Frame(FixedSteps.Step);
            recording?.AfterFrame();
            record?.Observe(host.Scene);
            if (untilEnd && (host.ReloadCount >= locations || !pilot!.IsPlaying))
            {
                break;
            }
        }
        return pilot;
    }

    /// <summary>Without a window there are no devices, only the size of the screen the run plays on.</summary>
    private sealed class Screen(WindowSize size) : IInputSource
    {
        public void Sample(Scene scene) => scene.Input.ScreenSize = new(size.Width, size.Height);
    }
}
