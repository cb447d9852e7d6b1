namespace Shopkeeper.Desktop.Rendering;

/// <summary>The game's one font, Inter, in fonts/ beside the program (taken out of its package at build time, with its
/// licence beside it): the window's interface draws the bold face, the report picture both. Nothing is asked of the
/// system, so every machine draws the same glyphs, with or without fontconfig or fonts of its own.</summary>
internal static class GameFont
{
    public const string Family = "Inter";

    public static string Regular => Path.Combine(AppContext.BaseDirectory, "fonts", "Inter-Regular.ttf");

    public static string Bold => Path.Combine(AppContext.BaseDirectory, "fonts", "Inter-Bold.ttf");

    /// <summary>Printable ASCII and the few other characters the game's texts use (the arrow of "Carry 3 → 4"); every
    /// other character draws as "?".</summary>
    public static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), '→', '×', '…', '·'];
}
