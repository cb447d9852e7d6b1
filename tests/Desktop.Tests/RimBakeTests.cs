using Shopkeeper.Desktop.Rendering;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The rim baked into the outlined font: each texel counts the eight shifted copies of the glyphs over it,
/// as the nine draws it replaces would lay them.</summary>
public class RimBakeTests
{
    private const int Side = 21;
    private const int Mid = Side / 2;

    /// <summary>A square of full coverage, <paramref name="half"/> texels out from the middle of the map each way.</summary>
    private static byte[] Square(int half)
    {
        var map = new byte[Side * Side];
        for (var y = Mid - half; y <= Mid + half; y++)
        {
            for (var x = Mid - half; x <= Mid + half; x++)
            {
                map[y * Side + x] = 255;
            }
        }
        return map;
    }

    private static int Copies(byte[] copies, int x, int y) => (int)Math.Round(copies[y * Side + x] * 8 / 255.0);

    [Theory]
    // A dot: each copy lands whole a whole number of texels away along the axes, never on the dot itself.
    [InlineData(0, 4f, Mid, Mid, 0)]
    [InlineData(0, 4f, Mid + 4, Mid, 1)]
    [InlineData(0, 4f, Mid, Mid - 4, 1)]
    [InlineData(0, 4f, Mid + 2, Mid, 0)]
    // A glyph 7 texels wide, copies 2 out: deep inside all eight cover, just past its right side the three shifted
    // right, past a corner only the one shifted that way, farther than the rim reaches none.
    [InlineData(3, 2f, Mid, Mid, 8)]
    [InlineData(3, 2f, Mid + 4, Mid, 3)]
    [InlineData(3, 2f, Mid + 4, Mid + 4, 1)]
    [InlineData(3, 2f, Mid + 6, Mid, 0)]
    [InlineData(3, 2f, Mid - 6, Mid, 0)]
    public void A_texel_counts_the_copies_of_the_glyph_over_it(int half, float offset, int x, int y, int expected)
    {
        var copies = RimBake.Copies(Square(half), Side, Side, offset);

        Assert.Equal(expected, Copies(copies, x, y));
    }

    [Theory]
    [InlineData(0, 4f)]
    [InlineData(0, 2.5f)]
    [InlineData(3, 6.72f)]
    public void The_copies_together_hold_eight_times_the_glyph_s_coverage_spread_round_it(int half, float offset)
    {
        var square = Square(half);

        var copies = RimBake.Copies(square, Side, Side, offset);

        // Each texel holds its copies over eight: summed, that is the glyph's own coverage, whatever share of a
        // texel the shifts land on (a shift moves coverage, it neither makes nor loses any), give or take rounding.
        var total = copies.Sum(c => (double)c);
        Assert.InRange(total, square.Sum(c => (double)c) - Side * Side * 0.5, square.Sum(c => (double)c) + Side * Side * 0.5);
        // Four-fold symmetric, as the eight directions are.
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var c = copies[y * Side + x];
                Assert.Equal(c, copies[y * Side + (Side - 1 - x)], 1f);
                Assert.Equal(c, copies[x * Side + y], 1f);
            }
        }
    }

    [Fact]
    public void A_map_that_does_not_match_its_size_is_refused() =>
        Assert.Throws<ArgumentException>(() => RimBake.Copies(new byte[10], 4, 4, 1f));

    [Fact]
    public void The_atlas_leaves_room_round_each_glyph_for_its_whole_rim()
    {
        // The rim reaches this far past the glyph's ink, plus a texel of soft edge: a glyph's rectangle in the atlas
        // is its ink plus the padding, so anything past the padding would be cut off.
        var reach = FontLoader.AtlasSize * TextPainter.RimWidth + 1f;

        Assert.True(OutlinedFont.Padding >= reach + 2f, $"padding {OutlinedFont.Padding} for a rim reaching {reach} texels");
    }
}
