using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shopkeeper.Engine.Diagnostics;

namespace Shopkeeper.Desktop.Platform;

/// <summary>Sends Raylib's own messages (warnings and worse) to the game's log, so they reach the log file as well
/// as stderr instead of going to stdout alone.</summary>
internal static unsafe class RaylibLog
{
    private static ILog? _log;

    /// <summary>From now on Raylib writes to <paramref name="log"/>; <see cref="Detach"/> before the log is closed.</summary>
    public static void Attach(ILog log)
    {
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Later messages go to stderr only.</summary>
    public static void Detach() => _log = null;

    public static string Line(TraceLogLevel level, string message) => level switch
    {
        TraceLogLevel.Fatal => "raylib fatal: ",
        TraceLogLevel.Error => "raylib error: ",
        TraceLogLevel.Warning => "raylib warning: ",
        _ => "raylib: ",
    } + message;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        // Nothing may be thrown back into native code.
        try
        {
            var line = Line((TraceLogLevel)level, Logging.GetLogMessage((nint)format, (nint)args));
            if (_log is { } log)
            {
                log.Error(line);
            }
            else
            {
                Console.Error.WriteLine(line);
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("raylib message lost: " + e.Message);
        }
    }
}
