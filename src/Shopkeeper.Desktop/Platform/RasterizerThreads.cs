namespace Shopkeeper.Desktop.Platform;

/// <summary>How many threads Mesa's software rasterizer draws with, where the window is drawn without a graphics
/// card. Mesa takes one per processor, and on a machine that is busy, or where the game should leave room, most of
/// them spin and wait: at 1920×1080 on the stress level two threads already hold 60 frames a second for less
/// processor time than fifteen. A player's own LP_NUM_THREADS is kept; a graphics card ignores the setting.</summary>
internal static class RasterizerThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>A quarter of the processors, at least two (where there are two) and at most four.</summary>
    public static int For(int processors) => processors <= 2 ? Math.Max(processors, 1) : Math.Clamp(processors / 4, 2, 4);

    /// <summary>Sets the count for this process before the window opens, unless it is set already. Returns the
    /// count the rasterizer will see, or null where the setting is not ours to make (not Linux).</summary>
    public static int? Choose(Func<string, string?> getEnv)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        if (getEnv(Variable) is { } own)
        {
            return int.TryParse(own, out var n) ? n : null;
        }
        var count = For(Environment.ProcessorCount);
        return NativeEnvironment.SetUnlessSet(Variable, count.ToString(System.Globalization.CultureInfo.InvariantCulture)) ? count : null;
    }
}
