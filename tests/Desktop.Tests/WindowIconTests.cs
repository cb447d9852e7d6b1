/*
 * Checks the icon by sampling single pixels of the image that WindowIcon.Make returns, once its
 * size and pixel format have been pinned.
 */
using Raylib_cs;

namespace Shopkeeper.Desktop.Tests;

public sealed class WindowIconTests
{
    [Theory]
    // where, x, y, red, green, blue, alpha
    [InlineData("a corner, clear", 1, 1, 0, 0, 0, 0)]
    [InlineData("the awning's first stripe", 8, 16, 192, 57, 43, 255)]
    [InlineData("the awning's second stripe", 17, 16, 250, 250, 250, 255)]
    [InlineData("the door", 31, 50, 138, 90, 53, 255)]
    [InlineData("the wall", 14, 40, 239, 227, 207, 255)]
    [InlineData("the coin", 50, 46, 242, 194, 48, 255)]
    public unsafe void The_icon_is_a_shop_front_under_an_awning_with_a_coin(string where, int x, int y, byte r, byte g, byte b, byte a)
    {
        var image = WindowIcon.Make();
        try
        {
            Assert.Equal((WindowIcon.Side, WindowIcon.Side, PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
            // Rows follow one another at 4 bytes a pixel, so x = 8, y = 16 lies at byte (16 *
            // Width + 8) * 4; the format checked above is what makes this arithmetic valid.
            var p = (byte*)image.Data + (y * image.Width + x) * 4;
            Assert.True((p[0], p[1], p[2], p[3]) == (r, g, b, a), $"{where}: ({p[0]}, {p[1]}, {p[2]}, {p[3]})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
