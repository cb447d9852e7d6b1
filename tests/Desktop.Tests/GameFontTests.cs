/*
 * Ties three things together through GameFont.Codepoints: the shipped font files must have a glyph
 * for each codepoint in it, and the texts found in content and src must use no printable character
 * outside it. A new character in a text therefore needs adding there, and both Inter files must
 * then cover it. The tests share no state; the font tests read the build output, the text test the
 * repository.
 */
using System.Text.RegularExpressions;
using Shopkeeper.Desktop.Rendering;
using SkiaSharp;

namespace Shopkeeper.Desktop.Tests;

public sealed partial class GameFontTests
{
    [Theory]
    [InlineData("Inter-Regular.ttf")]
    [InlineData("Inter-Bold.ttf")]
    public void Every_character_the_window_draws_has_a_glyph_in_the_shipped_font(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "fonts", file);
        using var typeface = SKTypeface.FromFile(path);
        Assert.True(typeface != null, $"{path} is not a font");
        Assert.Equal(GameFont.Family, typeface.FamilyName);
        // Glyph 0 is the font's "missing" glyph, so a zero here means the character has no shape
        // of its own.
        var missing = GameFont.Codepoints.Where(c => typeface.GetGlyph(c) == 0).Select(c => char.ConvertFromUtf32(c)).ToList();
        Assert.True(missing.Count == 0, $"{file} has no glyph for: {string.Join(" ", missing)}");
    }

    [Fact]
    public void The_font_licence_is_shipped_beside_the_font()
    {
        var licence = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fonts", "Inter-LICENSE.txt"));
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", licence);
        Assert.Contains("Copyright 2020 The Inter Project Authors", licence);
    }

    /// <summary>The game's texts are the level's and the code's string literals: a character in them that the font
    /// atlas does not hold draws as "?".</summary>
    [Fact]
    public void Every_character_of_the_game_s_texts_is_in_the_font_atlas()
    {
        var root = ShippedLevel.RepoRoot;
        var texts = Directory.EnumerateFiles(Path.Combine(root, "content"), "*.json", SearchOption.AllDirectories)
            .Select(f => (f, File.ReadAllText(f)))
            .Concat(Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
                .Select(f => (f, string.Join("\n", File.ReadLines(f)
                    .Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal))
                    .SelectMany(l => Literal().Matches(l).Select(m => m.Value))))));
        var atlas = GameFont.Codepoints.ToHashSet();
        // Runes join surrogate pairs into one codepoint, comparable with the atlas's numbers;
        // those below 32, such as line breaks, are control characters and need no glyph.
        var missing = texts
            .SelectMany(t => t.Item2.EnumerateRunes().Where(r => !atlas.Contains(r.Value) && r.Value >= 32).Select(r => $"{r} in {Path.GetRelativePath(root, t.Item1)}"))
            .Distinct()
            .ToList();
        Assert.True(missing.Count == 0, "not in the font atlas: " + string.Join(", ", missing));
    }

    /// <summary>
    /// A backslash takes the next character with it, so "a\"b" matches whole instead of ending at
    /// the inner quote.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\\\n]|\\\\.)*\"")]
    private static partial Regex Literal();
}
