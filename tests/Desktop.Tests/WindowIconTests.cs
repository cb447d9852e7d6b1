/*
 * Checks the icon in two forms: the image WindowIcon.Make draws in memory, sampled at single
 * pixels, and the .ico and .icns files the app writes when run with --write-icon. The file test
 * takes both containers apart by byte offset and requires the same PNG inside each.
 */
using Raylib_cs;
using Shopkeeper.Desktop.Platform;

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
            // Four bytes a pixel, row after row: with a side of 64, pixel (8, 16) starts at byte
            // (16 * 64 + 8) * 4 = 4128. The format asserted above is what makes this sum valid.
            var p = (byte*)image.Data + (y * image.Width + x) * 4;
            Assert.True((p[0], p[1], p[2], p[3]) == (r, g, b, a), $"{where}: ({p[0]}, {p[1]}, {p[2]}, {p[3]})");
        }
        finally
        {
            // The pixels are unmanaged memory, so they are released even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void The_icon_files_of_the_downloads_hold_the_icon_as_a_png()
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Path, "icon");
        var (code, _, stderr) = TestPaths.RunApp("--write-icon", path);
        Assert.True(code == 0, stderr);

        var ico = File.ReadAllBytes(path + ".ico");
        var icns = File.ReadAllBytes(path + ".icns");
        // ICONDIR (reserved, type 1, one image), its entry (64 by 64, 32 bits, the PNG's size and place), the PNG.
        Assert.Equal(new byte[] { 0, 0, 1, 0, 1, 0, WindowIcon.Side, WindowIcon.Side }, ico[..8]);
        // 22 is the 6-byte header plus one 16-byte entry; the size field lies at 6 + 8 = 14 and
        // the offset field at 6 + 12 = 18.
        Assert.Equal(ico.Length - 22, BitConverter.ToInt32(ico, 14));
        Assert.Equal(22, BitConverter.ToInt32(ico, 18));
        var png = ico[22..];
        var pixels = PngPixels.Read(WritePng(temp.Path, png));
        Assert.Equal((WindowIcon.Side, WindowIcon.Side), (pixels.Width, pixels.Height));
        // "icns", its length, one "icp6" entry (a 64-pixel PNG) with its length: the same PNG.
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The length is big-endian, unlike the .ico fields, and counts the whole file with its
        // header.
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        Assert.Equal("icp6"u8.ToArray(), icns[8..12]);
        Assert.Equal(png, icns[16..]);
    }

    private static string WritePng(string folder, byte[] png)
    {
        var file = Path.Combine(folder, "icon.png");
        File.WriteAllBytes(file, png);
        return file;
    }
}
