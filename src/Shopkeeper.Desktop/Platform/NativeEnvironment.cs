using System.Runtime.InteropServices;

namespace Shopkeeper.Desktop.Platform;

/// <summary>The process's own environment, as native libraries read it (Mesa, the sound server's client library):
/// Environment.SetEnvironmentVariable leaves it alone on Linux. Linux only.</summary>
internal static partial class NativeEnvironment
{
    /// <summary>Sets <paramref name="name"/> unless it is set already (a player's own setting stays); whether it now
    /// holds a value.</summary>
    public static bool SetUnlessSet(string name, string value) => SetEnv(name, value, 0) == 0;

    // The C library by its file name: "libc" alone is found only where the development files are installed.
    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
