using System.Runtime.InteropServices;

namespace Shopkeeper.Desktop.Platform;

/// <summary>The terminal a Windows program without a console of its own was started from.</summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    /// <summary>Writes go to the parent's console, where it has one and the output is not already going elsewhere
    /// (a pipe or a file keeps its handles).</summary>
    public static void AttachToParent()
    {
        if (!Console.IsOutputRedirected || !Console.IsErrorRedirected)
        {
            AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
