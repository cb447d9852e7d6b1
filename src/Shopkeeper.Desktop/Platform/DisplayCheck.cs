using System.Runtime.InteropServices;
using System.Text;

namespace Shopkeeper.Desktop.Platform;

/// <summary>Whether a window can be opened at all. On Linux the window library talks to an X display and crashes
/// the process when it has none, so the display is looked for before the window is made.</summary>
internal static unsafe class DisplayCheck
{
    private const string Advice = "the window needs one; --headless --seconds S plays without a window";

    /// <summary>Why no window can be opened, or null when one can (or this system is not one that is checked).
    /// <paramref name="getEnv"/> reads environment variables.</summary>
    public static string? Problem(Func<string, string?> getEnv)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var display = getEnv("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY")) ? "" : " (a Wayland session also needs XWayland)";
            return $"no display was found: DISPLAY is not set{wayland}; {Advice}";
        }
        return CanOpenX(display) ? null : $"no display was found: DISPLAY={display} cannot be opened; {Advice}";
    }

    /// <summary>Connects to the X display and lets go at once. Without the X library the window library has no
    /// other way in either, but it says so itself: this check then stands aside.</summary>
    private static bool CanOpenX(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return true;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                return true;
            }
            var name = Encoding.UTF8.GetBytes(display + "\0");
            fixed (byte* p = name)
            {
                var connection = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(p);
                if (connection == 0)
                {
                    return false;
                }
                ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
                return true;
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
